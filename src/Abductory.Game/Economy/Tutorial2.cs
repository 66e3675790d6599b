namespace Abductory.Game;

/// <summary>The metal-parts guide: from the metal parts to the builder, ending the tutorial.</summary>
public class Tutorial2 : Component
{
    public UIController hud = null!;
    public AnalyticsEventSender? analytics;

    public GameObject _playerTutorial = null!;
    public int currentTutorialPoint;
    public List<Transform> tutorialPoints = new();
    public bool isActive;

    protected override void Start()
    {
        currentTutorialPoint = PlayerPrefs.GetInt(PrefKeys.PointT2);
        isActive = false;
    }

    public void SetActive()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.MetalParts)
        {
            isActive = true;
            _playerTutorial?.SetActive(true);
        }
    }

    public void ActiveArrow()
    {
        _playerTutorial?.SetActive(true);
        hud?.ActiveTakeMetallpart(false);
    }

    protected override void Update()
    {
        if (!isActive || _playerTutorial is null)
        {
            return;
        }
        if (currentTutorialPoint >= tutorialPoints.Count)
        {
            PlayerPrefs.SetInt(PrefKeys.Tutorial, TutorialStage.Finished);
            analytics?.SendEventTutorial(TutorialSteps.DropMetalParts);
            _playerTutorial.SetActive(false);
            isActive = false;
            return;
        }
        if (currentTutorialPoint < 0)
        {
            currentTutorialPoint = 0;
        }
        if (currentTutorialPoint == 0 && !_playerTutorial.activeSelf)
        {
            _playerTutorial.SetActive(true);
        }
        if (!TutorialArrowRule.Apply(_playerTutorial.transform, tutorialPoints[currentTutorialPoint].position, Time.deltaTime))
        {
            return;
        }
        switch (currentTutorialPoint)
        {
            case 0:
                _playerTutorial.SetActive(false);
                hud?.ActiveTakeMetallpart(true);
                break;
            case 2:
                _playerTutorial.SetActive(false);
                break;
        }
        currentTutorialPoint++;
    }
}
