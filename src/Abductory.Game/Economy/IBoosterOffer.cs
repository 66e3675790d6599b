namespace Abductory.Game;

/// <summary>
/// What the advert facade needs of a booster: the placement its offer is shown under and a way to open its
/// offer panel. The boosters implement it when they arrive; until then the facade's list stays empty.
/// </summary>
public interface IBoosterOffer
{
    string eventName { get; }

    /// <summary>Opens the offer panel; the panel sets <see cref="AdsShow.IsPopUpOpen"/> while it is open.</summary>
    void OpenPanelBooster();
}
