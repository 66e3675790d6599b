namespace Abductory.Game.Platform;

/// <summary>The advert SDK's record that the user has given consent to personalised advertising.</summary>
public interface IAdvertConsent
{
    bool HasUserConsent { get; set; }
}
