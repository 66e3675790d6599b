using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;

namespace Abductory.Game.Tutorial;

/// <summary>The trash guide: points the carrier to the trash while it holds parts the builder does not need.</summary>
public class TrashGuide : Component
{
    public required GameManager gameManager;
    public required UIController hud;

    public required GameObject TutorialArrow;
    public required Transform pointTrash;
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
        var carrier = gameManager?.carrier;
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
