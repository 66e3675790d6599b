namespace Abductory.Game;

/// <summary>A delivery zone of the monster builder, or its trash zone.</summary>
public class MonsterBuilderTrigger : CarrierPad
{
    public GameManager gameManager = null!;
    public UIController hud = null!;
    public AnalyticsEventSender? analytics;

    public int getID;
    public MonsterBuilder _MonsterBuilder = null!;
    public ParticleEffect beamParticle = null!;
    public bool isTrash;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CarrierEntered(other))
        {
            return;
        }
        if (!isTrash && _playerController!.CanDropPart(getID) && (gameManager?._AdsShow?.ShowInterIfLoaded(AdvertPlacements.DropItemToConteiner) ?? false))
        {
            gameManager?.PlayerUIController?.GetComponent<Joystick>()?.Release();
        }
        progressUI?.SetActive(true);
        isEnter = true;
    }

    protected override void Update()
    {
        if (!isEnter || _playerController is null)
        {
            return;
        }
        if (isTrash)
        {
            UpdateTrash(_playerController);
        }
        else
        {
            UpdateBuilder(_playerController);
        }
    }

    private void UpdateTrash(PlayerController carrier)
    {
        if (!carrier.IsPartCountNotNull())
        {
            HideProgress();
            return;
        }
        if (Filled())
        {
            carrier.DropAllPart(transform.position);
        }
    }

    private void UpdateBuilder(PlayerController carrier)
    {
        if (_MonsterBuilder is null || !_MonsterBuilder.CheckNeedPart(getID))
        {
            if (PlayerPrefs.GetInt(PrefKeys.TutorialTrash) == TrashGuideStage.Waiting && carrier.CanDropPart(getID))
            {
                PlayerPrefs.SetInt(PrefKeys.TutorialTrash, TrashGuideStage.Running);
                gameManager?._Tutorial1?.SetTutorial2();
                analytics?.SendEventTutorial(TutorialSteps.WalkToTrash);
            }
            HideProgress();
            return;
        }
        if (!carrier.CanDropPart(getID))
        {
            HideProgress();
            return;
        }
        if (Filled())
        {
            beamParticle?.Play();
            carrier.DropPart(getID, _MonsterBuilder, transform.position);
            if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute)
            {
                PlayerPrefs.SetInt(PrefKeys.Tutorial, TutorialStage.WaitingForFirstMonster);
                hud?.textWalkToMonster?.SetActive(false);
                gameManager?._UpgradeZone?.RevealPad();
            }
        }
    }
}
