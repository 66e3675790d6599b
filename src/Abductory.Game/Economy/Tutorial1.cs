namespace Abductory.Game;

/// <summary>The trash guide: points the carrier to the trash while it holds parts the builder does not need.</summary>
public class Tutorial1 : Component
{
    public GameManager gameManager = null!;
    public UIController hud = null!;

    public GameObject TutorialArrow = null!;
    public Transform pointTrash = null!;
    private bool isStartTutor;

    /// <summary>The guide is running.</summary>
    public bool IsRunning => isStartTutor;

    public void SetTutorial2()
    {
        isStartTutor = true;
        TutorialArrow?.SetActive(true);
        hud?.textMoveToTrash?.SetActive(true);
    }

    protected override void Update()
    {
        if (!isStartTutor || PlayerPrefs.GetInt(PrefKeys.TutorialTrash) != TrashGuideStage.Running || TutorialArrow is null)
        {
            return;
        }
        var carrier = gameManager?._PlayerController;
        if (carrier is null || !carrier.IsPartCountNotNull())
        {
            // Empty hands cancel the guide; the next spare part starts it again.
            End(TrashGuideStage.Waiting);
            return;
        }
        if (pointTrash is not null && TutorialArrowRule.Apply(TutorialArrow.transform, pointTrash.position, Time.deltaTime))
        {
            End(TrashGuideStage.Done);
        }
    }

    private void End(int state)
    {
        isStartTutor = false;
        TutorialArrow.SetActive(false);
        hud?.textMoveToTrash?.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.TutorialTrash, state);
    }
}
