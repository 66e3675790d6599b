using Abductory.Engine.Core;
using Abductory.Game.Adverts;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Production;

namespace Abductory.Game.Autoplay;

// The autopilot and the advert offers: it opens a booster's offer from its button and takes every other one,
// and walks onto the station's pad to wake a resting catching monster. It also follows the metal-parts guide's
// arrow, as a first-time player would.
public sealed partial class Autopilot
{
    private static readonly string[] BoosterNames = { "Speed", "Capacity", "Shield" };

    private int offersSeen;
    private BoosterController? openedOffer;
    private bool offerAnswered;
    private bool stationPanelPressed;

    /// <summary>Boosters the autopilot has accepted, and declined, this run (for tests and the closing report).</summary>
    public int boostersTaken { get; private set; }

    public int boostersDeclined { get; private set; }

    // True while an offer or the station's panel is being answered: the carrier stands still meanwhile.
    private bool HandleOffers(GameManager manager)
    {
        var boosters = manager.boosterControllers;
        for (var i = 0; i < boosters.Count; i++)
        {
            var booster = boosters[i];
            if (booster.canvasGroup is not { blocksRaycasts: true } group || group.alpha < 0.99f)
            {
                continue;
            }
            if (openedOffer != booster)
            {
                openedOffer = booster;
                offersSeen++;
                offerAnswered = false;
            }
            // Every other offer is taken, while an advert is there to watch; the rest are declined.
            var take = offersSeen % 2 == 1 && !booster.IsBoosterActive
                && manager.adverts is { } ads && ads.isAdsLoad(EAdType.REWARDED);
            var name = (take ? "ButtonWatch" : "ButtonClose") + BoosterNames[i % BoosterNames.Length];
            if (pressPhase == 0 && pressCooldown <= 0f)
            {
                TryPress(name);
                if (pressPhase != 0 && !offerAnswered)
                {
                    offerAnswered = true;
                    if (take)
                    {
                        boostersTaken++;
                    }
                    else
                    {
                        boostersDeclined++;
                    }
                }
            }
            return true;
        }
        openedOffer = null;

        var station = manager.CatchAssistantMonster?.GetComponent<MonsterStation>();
        if (station?.canvasGroup is { blocksRaycasts: true } panel && panel.alpha >= 0.99f)
        {
            if (!stationPanelPressed || pressCooldown <= 0f)
            {
                TryPress("ButtonWatchMonster");
                stationPanelPressed = pressPhase != 0 || stationPanelPressed;
            }
            return true;
        }
        stationPanelPressed = false;

        // An offered booster is opened from its display button, one offer at a time.
        for (var i = 0; i < boosters.Count; i++)
        {
            var booster = boosters[i];
            if (!booster.IsBoosterActive && booster.boosterTrigger is { } pad && pad.gameObject.activeInHierarchy
                && booster.buttonBooster is { } button && button.gameObject.activeInHierarchy && pressCooldown <= 0f)
            {
                TryPress(button.gameObject.name);
                return pressPhase != 0;
            }
        }
        return false;
    }

    // To the guide's first point where the metal lies, then, with metal in hand, along its points to the builder.
    private static bool FollowMetalGuide(GameManager manager, PlayerController carrier, out Vector3 goal)
    {
        goal = default;
        var guide = manager.tutorMetalSharp;
        if (guide is not { isActive: true } || guide.currentTutorialPoint < 0
            || guide.currentTutorialPoint >= guide.tutorialPoints.Count)
        {
            return false;
        }
        // To the first point with nothing else to deliver; its own plan then carries the metal past the others.
        if (guide.currentTutorialPoint != 0 || carrier.pickedUp > 0)
        {
            return false;
        }
        goal = guide.tutorialPoints[guide.currentTutorialPoint].position;
        return true;
    }

    private static bool HoldsMetal(PlayerController carrier)
    {
        var parts = carrier.carriedPart;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i] is { } part && GameObject.Exists(part) && part.GetComponent<CarriedItem>()?.id == ItemKind.MetalPart)
            {
                return true;
            }
        }
        return false;
    }

    // A resting catching monster is woken while the carrier has nothing to deliver.
    private static bool WakeCatchingMonster(GameManager manager, PlayerController carrier, out Vector3 goal)
    {
        goal = default;
        var station = manager.CatchAssistantMonster is { activeInHierarchy: true } stationObject
            ? stationObject.GetComponent<MonsterStation>()
            : null;
        if (station?.adsTrigger is not { activeInHierarchy: true } pad || carrier.pickedUp > 0
            || manager.adverts is not { } ads || !ads.isAdsLoad(EAdType.REWARDED))
        {
            return false;
        }
        goal = pad.transform.position;
        return true;
    }
}
