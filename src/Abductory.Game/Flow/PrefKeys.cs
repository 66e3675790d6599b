using System.Globalization;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Flow;

/// <summary>
/// Every key the game keeps in the preference store. All hold integers with default 0; the texts are what
/// earlier installs wrote, so they never change.
/// </summary>
public static class PrefKeys
{
    /// <summary>The first start has begun copying the save template.</summary>
    public const string FirstStart = "FirstStart";

    /// <summary>Prefix of "that level's start was reported to analytics"; see <see cref="IsStartLevelFor"/>.</summary>
    public const string IsStartLevel = "IsStartLevel";

    /// <summary>The menu map marker's level.</summary>
    public const string LastLevel = "LastLevel";

    /// <summary>The menu map marker's stop.</summary>
    public const string LastPosition = "LastPosition";

    /// <summary>Non-zero: tutorial prompts hidden (the admin panel's toggle).</summary>
    public const string HideText = "HideText";

    /// <summary>1 once the monster-view button has been used.</summary>
    public const string CameraButton = "CameraButton";

    /// <summary>1 once the rate prompt has been shown.</summary>
    public const string RatePanel = "RatePanel";

    /// <summary>1 once the assistant monster station has been introduced.</summary>
    public const string CatcherHired = "CathAssistant";

    /// <summary>1: music off.</summary>
    public const string MusicGame = "musicGame";

    /// <summary>1: sound effects off.</summary>
    public const string SoundGame = "soundGame";

    /// <summary>The tutorial stage, a <see cref="TutorialStage"/> value.</summary>
    public const string Tutorial = "Tutorial";

    /// <summary>The route point of the first-run guide to resume at.</summary>
    public const string Point = "Point";

    /// <summary>The start point of the metal-parts guide.</summary>
    public const string MetalGuidePoint = "PointT2";

    /// <summary>The trash guide's state, a <see cref="TrashGuideStage"/> value.</summary>
    public const string TutorialTrash = "TutorialTrash";

    /// <summary>The first monster's introduction, a <see cref="FirstMonsterStage"/> value.</summary>
    public const string FirstMonster = "FirstMonster";

    /// <summary>1: adverts and boosters allowed.</summary>
    public const string IsShowAds = "IsShowAds";

    /// <summary>1 once the player gave advertising consent.</summary>
    public const string GDPR = "GDPR";

    /// <summary>"IsStartLevel" followed by the level number in decimal ("IsStartLevel3").</summary>
    public static string IsStartLevelFor(int level) => IsStartLevel + level.ToString(CultureInfo.InvariantCulture);
}
