/*
 * Guides the first run by testing, on each Update, whether the current route point has been
 * reached. The stored tutorial stage picks the mode: the first route advances point by point and
 * triggers the display's prompts, while the upgrade stage only leads to the pad. Some points hide
 * the arrow until ShowArrow brings it back, but the route goes on being tested meanwhile. Progress
 * lives in currentTutorialPoint, which Start restores from the preferences.
 */
namespace Abductory.Game;

/// <summary>
/// The first run's guide: an arrow on the carrier that leads along a route of points through the production
/// chain, and later to the upgrade pad.
/// </summary>
public class Tutorial : Component
{
    public UIController hud = null!;

    /// <summary>The route point at the upgrade pad; reaching point 10 stores it so a restart aims there.</summary>
    public const int UpgradePoint = 11;

    public GameObject _playerTutorial = null!;
    public int currentTutorialPoint;
    public List<Transform> tutorialPoints = new();
    public int CurrentState;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute)
        {
            _playerTutorial?.SetActive(true);
        }
        currentTutorialPoint = PlayerPrefs.GetInt(PrefKeys.Point);
    }

    /// <summary>
    /// Moves on only from point 0, so a call after the route has passed it changes nothing. The
    /// step is not stored.
    /// </summary>
    public void CloseTutorCath()
    {
        if (currentTutorialPoint == 0)
        {
            currentTutorialPoint = 1;
        }
    }

    public void PlusPoint()
    {
        currentTutorialPoint++;
        PlayerPrefs.SetInt(PrefKeys.Point, currentTutorialPoint);
    }

    /// <summary>Shows the arrow when the display prompts the next move.</summary>
    public void ShowArrow() => _playerTutorial?.SetActive(true);

    protected override void Update()
    {
        if (_playerTutorial is null)
        {
            return;
        }
        var stage = PlayerPrefs.GetInt(PrefKeys.Tutorial);
        if (stage == TutorialStage.FirstRoute)
        {
            FollowRoute();
        }
        else if (stage == TutorialStage.Upgrade)
        {
            LeadToUpgrade();
        }
    }

    private void FollowRoute()
    {
        if (currentTutorialPoint >= tutorialPoints.Count)
        {
            _playerTutorial.SetActive(false);
            return;
        }
        // The negative test comes first so the list is not indexed with it; such a point leaves
        // the route standing still.
        if (currentTutorialPoint < 0
            || !TutorialArrowRule.Apply(_playerTutorial.transform, tutorialPoints[currentTutorialPoint].position, Time.deltaTime))
        {
            return;
        }
        // Points not listed, such as 1 and 3, just advance with the arrow left as it is.
        switch (currentTutorialPoint)
        {
            case 0:
                _playerTutorial.SetActive(false);
                hud?.OpenChatch3Human();
                break;
            case 2:
                _playerTutorial.SetActive(false);
                hud?.DropAllToConveyer1();
                break;
            case 5:
            case 9:
                _playerTutorial.SetActive(false);
                break;
            case 6:
                _playerTutorial.SetActive(false);
                hud?.DropAllToConveyer2();
                break;
            case 10:
                _playerTutorial.SetActive(false);
                // Stores 11 while the counter still holds 10; the increment below then brings the
                // counter level with the stored value.
                PlayerPrefs.SetInt(PrefKeys.Point, UpgradePoint);
                break;
            case 11:
                _playerTutorial.SetActive(false);
                hud?.textWalkToUpgrade?.SetActive(false);
                break;
        }
        currentTutorialPoint++;
    }

    /// <summary>
    /// Unlike FollowRoute, this leaves the point unchanged, so the hiding at point 11 repeats on
    /// each frame that Apply returns true.
    /// </summary>
    private void LeadToUpgrade()
    {
        if (currentTutorialPoint < 0 || currentTutorialPoint >= tutorialPoints.Count)
        {
            return;
        }
        if (TutorialArrowRule.Apply(_playerTutorial.transform, tutorialPoints[currentTutorialPoint].position, Time.deltaTime)
            && currentTutorialPoint == UpgradePoint)
        {
            _playerTutorial.SetActive(false);
            hud?.textWalkToUpgrade?.SetActive(false);
        }
    }
}
