/*
 * Shows the current level on a map and leads into its scene behind a fading curtain. The save
 * loader calls SetLevelText, which keeps the number OpenLevel later uses and moves the marker one
 * stop when the level differs from the last one shown. The last level and stop live in
 * PlayerPrefs, so the marker resumes where it was.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Engine.Tweening;
using Abductory.Engine.UI;
using Abductory.Game.Presentation;

namespace Abductory.Game.Flow;

/// <summary>The main menu between levels: level number, map marker and the play button.</summary>
public class MainMenu : Component
{
    public required Label currentTextLevel;
    public int CurrentLevel;
    public required Image fadeImage;
    public Color fadeIn;
    public Color fadeOut;
    public List<Transform> ufoPoints = new();
    public required Transform Ufo;

    public const float UfoFlightSeconds = 1f;

    protected override void Start()
    {
        StartCoroutine(Fades.ColorTo(fadeImage, fadeOut, Fades.CurtainSeconds, HideCurtain));
    }

    private void HideCurtain() => fadeImage.gameObject.SetActive(false);

    public void SetLevelText(string level, int intLevel)
    {
        currentTextLevel.text = level;
        CurrentLevel = intLevel;
        if (ufoPoints.Count == 0)
        {
            Log.Warning("The menu map has no stops; the marker stays where it is.");
            return;
        }

        var stop = StopIndex(PlayerPrefs.GetInt(PrefKeys.LastPosition));
        // The same level as last time only places the marker, so reopening the menu does not
        // advance it.
        if (intLevel == PlayerPrefs.GetInt(PrefKeys.LastLevel))
        {
            Ufo.position = ufoPoints[stop].position;
            return;
        }

        PlayerPrefs.SetInt(PrefKeys.LastLevel, intLevel);
        Ufo.position = ufoPoints[stop].position;
        var next = stop + 1;
        // Wraps round: with four stops, stop 3 is followed by 0.
        if (next >= ufoPoints.Count)
        {
            next = 0;
        }
        // Stored before the flight starts, so leaving the menu midway still counts the move.
        PlayerPrefs.SetInt(PrefKeys.LastPosition, next);
        Ufo.DOKill();
        Ufo.DOMove(ufoPoints[next].position, UfoFlightSeconds);
    }

    public void OpenGame()
    {
        // HideCurtain switched this object off, so it must be on again for the fade to show. The
        // level opens only from the fade's callback.
        fadeImage.gameObject.SetActive(true);
        StartCoroutine(Fades.ColorTo(fadeImage, fadeIn, Fades.CurtainSeconds, OpenLevel));
    }

    private void OpenLevel() => LevelScenes.LoadLevel(CurrentLevel);

    // A stop index stored by an older map with more stops would point past the end.
    private int StopIndex(int stored) => stored >= 0 && stored < ufoPoints.Count ? stored : 0;
}
