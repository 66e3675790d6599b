/*
 * Steers an arrow through a list of points, one at a time, and marks the tutorial finished once
 * the list is used up. SetActive starts the run only in the metal-parts stage; Update then turns
 * the arrow each frame and advances the index when a point is reached. The arrow yields to the
 * trash guide while that one runs.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;

namespace Abductory.Game.Tutorial;

/// <summary>The metal-parts guide: from the metal parts to the builder, ending the tutorial.</summary>
public class MetalGuide : Component
{
    public required UIController hud;
    public required TrashGuide trashGuide;
    public AnalyticsEventSender? analytics;

    public required GameObject playerTutorial;
    public int currentTutorialPoint;
    public List<Transform> tutorialPoints = new();
    public bool isActive;

    /// <summary>
    /// True only while the trash guide is why the arrow is hidden; HideArrow clears it so
    /// GiveWayToTrash won't bring back an arrow hidden on purpose.
    /// </summary>
    private bool gaveWayToTrash;

    protected override void Start()
    {
        currentTutorialPoint = PlayerPrefs.GetInt(PrefKeys.MetalGuidePoint);
        // Undoes any earlier SetActive call, so activation has to come after Start.
        isActive = false;
    }

    public void SetActive()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.MetalParts)
        {
            isActive = true;
            gaveWayToTrash = false;
            playerTutorial?.SetActive(true);
            // The arrow alone does not say what the metal is for.
            hud?.ActiveTakeMetalPart(true);
        }
    }

    public void ActiveArrow()
    {
        gaveWayToTrash = false;
        playerTutorial?.SetActive(true);
        hud?.ActiveTakeMetalPart(false);
        if (isActive)
        {
            hud?.textWalkToMonster?.SetActive(true);
        }
    }

    private void HideArrow()
    {
        gaveWayToTrash = false;
        playerTutorial.SetActive(false);
    }

    protected override void Update()
    {
        if (!isActive || playerTutorial is null)
        {
            return;
        }
        // With three points, reaching index 2 makes the index 3, and the next frame ends here; an
        // empty list ends at once.
        if (currentTutorialPoint >= tutorialPoints.Count)
        {
            PlayerPrefs.SetInt(PrefKeys.Tutorial, TutorialStage.Finished);
            analytics?.SendEventTutorial(TutorialSteps.DropMetalParts);
            HideArrow();
            isActive = false;
            hud?.ActiveTakeMetalPart(false);
            hud?.textWalkToMonster?.SetActive(false);
            return;
        }
        if (currentTutorialPoint < 0)
        {
            currentTutorialPoint = 0;
        }
        // Without the flag check, this would show the arrow again each frame while the trash guide
        // runs.
        if (currentTutorialPoint == 0 && !playerTutorial.activeSelf && !gaveWayToTrash)
        {
            playerTutorial.SetActive(true);
        }
        TutorialArrowRule.GiveWayToTrash(playerTutorial, trashGuide, ref gaveWayToTrash);
        // Runs even while the arrow is hidden, so a point can be reached unseen.
        if (!TutorialArrowRule.Apply(playerTutorial.transform, tutorialPoints[currentTutorialPoint].position, Time.deltaTime))
        {
            return;
        }
        switch (currentTutorialPoint)
        {
            case 0:
                HideArrow();
                hud?.ActiveTakeMetalPart(true);
                break;
            case 2:
                HideArrow();
                break;
        }
        currentTutorialPoint++;
    }
}
