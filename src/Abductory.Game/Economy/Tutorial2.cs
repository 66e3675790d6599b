/*
 * Leads the carrier from the metal parts to the builder once SetActive finds the stored stage at
 * MetalParts. Update then tests one point at a time, and running past the last one stores the
 * tutorial as finished and stops the guide. Reaching point 0 hides the arrow, and ActiveArrow
 * brings it back for the next leg.
 */
namespace Abductory.Game;

/// <summary>The metal-parts guide: from the metal parts to the builder, ending the tutorial.</summary>
public class Tutorial2 : Component
{
    public UIController hud = null!;
    public Tutorial1 trashGuide = null!;
    public AnalyticsEventSender? analytics;

    public GameObject _playerTutorial = null!;
    public int currentTutorialPoint;
    public List<Transform> tutorialPoints = new();
    public bool isActive;

    /// <summary>
    /// While this is set, Update does not bring a hidden arrow back at point 0. Showing or hiding
    /// the arrow through this class's own methods clears it.
    /// </summary>
    private bool gaveWayToTrash;

    protected override void Start()
    {
        currentTutorialPoint = PlayerPrefs.GetInt(PrefKeys.PointT2);
        // SetActive must come after Start, or this line switches the guide off again.
        isActive = false;
    }

    public void SetActive()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.MetalParts)
        {
            isActive = true;
            gaveWayToTrash = false;
            _playerTutorial?.SetActive(true);
            // The arrow alone does not say what the metal is for.
            hud?.ActiveTakeMetallpart(true);
        }
    }

    public void ActiveArrow()
    {
        gaveWayToTrash = false;
        _playerTutorial?.SetActive(true);
        hud?.ActiveTakeMetallpart(false);
        if (isActive)
        {
            hud?.textWalkToMonster?.SetActive(true);
        }
    }

    private void HideArrow()
    {
        gaveWayToTrash = false;
        _playerTutorial.SetActive(false);
    }

    protected override void Update()
    {
        if (!isActive || _playerTutorial is null)
        {
            return;
        }
        // Tested before the list is indexed. With three points, reaching point 2 makes the counter
        // 3 and the next Update ends the guide; clearing isActive keeps the ending from repeating.
        if (currentTutorialPoint >= tutorialPoints.Count)
        {
            PlayerPrefs.SetInt(PrefKeys.Tutorial, TutorialStage.Finished);
            analytics?.SendEventTutorial(TutorialSteps.DropMetalParts);
            HideArrow();
            isActive = false;
            hud?.ActiveTakeMetallpart(false);
            hud?.textWalkToMonster?.SetActive(false);
            return;
        }
        if (currentTutorialPoint < 0)
        {
            currentTutorialPoint = 0;
        }
        if (currentTutorialPoint == 0 && !_playerTutorial.activeSelf && !gaveWayToTrash)
        {
            _playerTutorial.SetActive(true);
        }
        TutorialArrowRule.GiveWayToTrash(_playerTutorial, trashGuide, ref gaveWayToTrash);
        if (!TutorialArrowRule.Apply(_playerTutorial.transform, tutorialPoints[currentTutorialPoint].position, Time.deltaTime))
        {
            return;
        }
        switch (currentTutorialPoint)
        {
            case 0:
                HideArrow();
                hud?.ActiveTakeMetallpart(true);
                break;
            case 2:
                HideArrow();
                break;
        }
        currentTutorialPoint++;
    }
}
