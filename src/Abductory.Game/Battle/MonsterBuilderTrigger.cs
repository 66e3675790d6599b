namespace Abductory.Game;

/// <summary>A delivery zone of the monster builder, or its trash zone.</summary>
public class MonsterBuilderTrigger : Component
{
    public int getID;
    public MonsterBuilder _MonsterBuilder = null!;
    public float dropTimer;
    public float maxtime = 0.3f;
    public bool isEnter;
    internal PlayerController? _playerController;
    public GameObject? progressUI;
    public Image? progressFill;
    public ParticleEffect beamParticle = null!;
    public bool isTrash;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }
        if (_playerController is null)
        {
            var carrier = other.GetComponentInParent<PlayerController>();
            if (carrier is null)
            {
                return;
            }
            _playerController = carrier;
            maxtime = carrier.pickUpDelay;
            progressUI = carrier.progressUI;
            progressFill = carrier.progressFill;
        }
        if (!isTrash && _playerController.CanDropPart(getID) && AdsShow.ShowInterIfLoaded(AdvertPlacements.DropItemToConteiner))
        {
            GameManager.instance?.PlayerUIController?.GetComponent<Joystick>()?.Release();
        }
        progressUI?.SetActive(true);
        isEnter = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }
        isEnter = false;
        dropTimer = 0f;
        if (progressUI is not null && progressUI.activeSelf)
        {
            progressUI.SetActive(false);
        }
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
        if (dropTimer >= maxtime)
        {
            dropTimer = 0f;
            carrier.DropAllPart(transform.position);
            return;
        }
        ZoneProgress.Advance(ref dropTimer, maxtime, progressFill, progressUI);
    }

    private void UpdateBuilder(PlayerController carrier)
    {
        if (_MonsterBuilder is null || !_MonsterBuilder.CheckNeedPart(getID))
        {
            if (PlayerPrefs.GetInt(PrefKeys.TutorialTrash) == TrashGuideStage.Waiting && carrier.CanDropPart(getID))
            {
                PlayerPrefs.SetInt(PrefKeys.TutorialTrash, TrashGuideStage.Running);
                Tutorial1.instance?.SetTutorial2();
                AnalyticsEventSender.instance?.SendEventTutorial(TutorialSteps.WalkToTrash);
            }
            HideProgress();
            return;
        }
        if (!carrier.CanDropPart(getID))
        {
            HideProgress();
            return;
        }
        if (dropTimer >= maxtime)
        {
            dropTimer = 0f;
            beamParticle?.Play();
            carrier.DropPart(getID, _MonsterBuilder, transform.position);
            if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.FirstRoute)
            {
                PlayerPrefs.SetInt(PrefKeys.Tutorial, TutorialStage.WaitingForFirstMonster);
                UIController.instance?.textWalkToMonster?.SetActive(false);
                UpgradeZone.instance?.RevealPad();
            }
            return;
        }
        ZoneProgress.Advance(ref dropTimer, maxtime, progressFill, progressUI);
    }

    private void HideProgress()
    {
        if (progressUI is not null && progressUI.activeSelf)
        {
            progressUI.SetActive(false);
        }
    }
}
