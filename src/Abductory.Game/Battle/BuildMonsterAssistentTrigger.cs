namespace Abductory.Game;

/// <summary>A delivery zone of the assistant monster station, for body parts or heads.</summary>
public class BuildMonsterAssistentTrigger : Component
{
    public int getID;
    public float dropTimer;
    public float maxtime = 0.3f;
    public bool isEnter;
    internal PlayerController? _playerController;
    public AssistantChachBodyes _AssistantChachBodyes = null!;
    public GameObject? progressUI;
    public Image? progressFill;
    public ParticleEffect beamParticle = null!;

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
        if (!isEnter || _playerController is not { } carrier)
        {
            return;
        }
        var station = _AssistantChachBodyes;
        var canDeliver = getID is ItemKind.BodyPart or ItemKind.Head
            && station is not null && station.CheckNeedPart(getID) && carrier.CanDropPart(getID);
        if (!canDeliver)
        {
            // The timer keeps its value; only the ring goes.
            if (progressUI is not null && progressUI.activeSelf)
            {
                progressUI.SetActive(false);
            }
            return;
        }
        if (dropTimer >= maxtime)
        {
            dropTimer = 0f;
            beamParticle?.Play();
            carrier.DropPartAssistant(getID, station!, transform.position);
            return;
        }
        ZoneProgress.Advance(ref dropTimer, maxtime, progressFill, progressUI);
    }
}
