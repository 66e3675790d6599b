namespace Abductory.Game.Adverts;

/// <summary>
/// What the advert facade needs of a booster: the placement its offer is shown under and a way to open its
/// offer panel. Each booster's controller is one; the facade's tests put small stand-ins in its list.
/// </summary>
public interface IBoosterOffer
{
    string eventName { get; }

    /// <summary>Opens the offer panel; the panel sets <see cref="AdvertFacade.IsPopUpOpen"/> while it is open.</summary>
    void OpenPanelBooster();
}
