using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Flow;

/// <summary>
/// What the loaded save shows to be done, and so what must be open at a level's start. The first run's steps
/// are marked in preferences and opened by one-time events (a monster's first walk, a camera flight); neither
/// survives every quit, and preferences can be lost while the save is kept. The save is the truth: a missing
/// or stale preference is raised to what it shows, never the save lowered to a preference.
/// </summary>
public readonly struct SavedProgress
{
    /// <summary>Some part has reached the monster builder: the upgrade pad has been shown.</summary>
    public bool PartDelivered { get; init; }

    /// <summary>A monster has been built: every later one needs heads, so the heads line is open.</summary>
    public bool MonsterBuilt { get; init; }

    /// <summary>The level's first monster has fallen at the base (metal parts may be thrown).</summary>
    public bool FirstMonsterFell { get; init; }

    /// <summary>The upgrade step is behind: the station is open and adverts and boosters are allowed.</summary>
    public bool StationOpened { get; init; }

    /// <summary>Reads the game state the save has just been loaded into.</summary>
    public static SavedProgress Of(GameManager manager)
    {
        var builder = manager.monsterBuilder;
        var laterLevel = manager.CurrentLevel > 1;
        // The cost step leaves 0 at the first completion and never returns to it; a hurt base has met a monster.
        var built = laterLevel
            || builder is { costID: > 0 }
            || manager.humanBase is { Health: < SaveTable.FullBase };
        var delivered = built || builder is { bodyPartCount: > 0 } or { headPartsCount: > 0 } or { metalPartCount: > 0 };
        // The station's monster and a running booster both come only after the station's introduction.
        var stationOpened = manager.GetAssistantActiveIDMonster() != 0
            || manager.GetAssistantActiveIDMonsterInLevel() != 0
            || AnyBoosterRunning(manager);
        return new SavedProgress
        {
            PartDelivered = delivered,
            MonsterBuilt = built,
            FirstMonsterFell = laterLevel || manager.humanBase is { healthCount: > 0 },
            StationOpened = stationOpened,
        };
    }

    /// <summary>Raises the first-run preferences to what the save shows; none is ever lowered.</summary>
    public void RepairPreferences()
    {
        var stage = StationOpened ? TutorialStage.MetalParts
            : MonsterBuilt ? TutorialStage.Upgrade
            : PartDelivered ? TutorialStage.WaitingForFirstMonster
            : TutorialStage.FirstRoute;
        Raise(PrefKeys.Tutorial, stage);
        if (MonsterBuilt)
        {
            // Monsters are not saved: a first monster still waiting for its death scene is gone for good.
            Raise(PrefKeys.FirstMonster, FirstMonsterStage.Introduced);
            Raise(PrefKeys.Point, TutorialRoute.UpgradePoint);
        }
        if (StationOpened)
        {
            // The game manager replays the station's introduction, which allows adverts and boosters.
            Raise(PrefKeys.CatcherHired, 1);
        }
    }

    /// <summary>Opens in the scene what the finished steps opened.</summary>
    public void Open(GameManager manager)
    {
        if (MonsterBuilt)
        {
            manager.monsterBuilder?.OpenHeadsLine();
        }
        // The first delivery showed the pad once; a restart in any later stage must show it again.
        if (PartDelivered || PlayerPrefs.GetInt(PrefKeys.Tutorial) >= TutorialStage.WaitingForFirstMonster)
        {
            manager.upgradeZone?.RevealPad();
        }
        if (FirstMonsterFell)
        {
            manager.isCanSpawnParts = true;
        }
    }

    private static void Raise(string key, int atLeast)
    {
        var stored = PlayerPrefs.GetInt(key);
        if (stored >= atLeast)
        {
            return;
        }
        Log.Info($"Preference \"{key}\" was {stored}; the save shows that step is done, so it is now {atLeast}.");
        PlayerPrefs.SetInt(key, atLeast);
    }

    private static bool AnyBoosterRunning(GameManager manager)
    {
        var boosters = manager.boosterControllers;
        for (var i = 0; i < boosters.Count; i++)
        {
            if (boosters[i] is { IsBoosterActive: true })
            {
                return true;
            }
        }
        return false;
    }
}
