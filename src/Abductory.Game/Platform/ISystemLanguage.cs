namespace Abductory.Game.Platform;

/// <summary>The language the player's system is set to.</summary>
public interface ISystemLanguage
{
    /// <summary>The language's English name without region: "English", "Russian", "Ukrainian".</summary>
    string Name { get; }
}
