namespace Abductory.Game;

/// <summary>A conveyor's transfer zone: input (carrier to conveyor) or output (conveyor to carrier).</summary>
public class ConteinerGetSet : Component
{
    private const float PulseScale = 1.5f;
    private const float PulseSeconds = 0.1f;

    public bool isGet;
    public int getID;
    public Conveyor1 myConveyor = null!;
    public float dropTimer;
    public float maxtime = 1f;
    internal bool isEnter;
    internal PlayerController? _playerController;
    public Transform _scaleComponent = null!;
    public GameObject progressUI = null!;
    public Image progressFill = null!;
    /// <summary>Shows the carrier that this pad does not take what it holds; optional.</summary>
    public ZoneRefusal? refusal;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }
        if (_playerController is null)
        {
            var carrier = GameManager.instance?._PlayerController;
            if (carrier is null)
            {
                return;
            }
            _playerController = carrier;
            maxtime = carrier.pickUpDelay;
            progressUI = carrier.progressUI;
            progressFill = carrier.progressFill;
        }
        if (_playerController.isCanDrop(getID))
        {
            Log.Info("ShowInter");
            if (AdsShow.ShowInterIfLoaded(AdvertPlacements.DropItemToConteiner))
            {
                GameManager.instance?.PlayerUIController?.GetComponent<Joystick>()?.Release();
            }
        }
        else if (isGet && _playerController.pickUped > 0)
        {
            refusal?.Refuse();
        }
        isEnter = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }
        progressUI?.SetActive(false);
        isEnter = false;
        dropTimer = 0f;
    }

    protected override void Update()
    {
        var carrier = _playerController;
        if (carrier is null || !isEnter)
        {
            return;
        }
        if (isGet)
        {
            if (getID == ItemKind.CapturedHuman || getID == ItemKind.BaggedHuman)
            {
                Unload(carrier);
            }
            return;
        }
        if (myConveyor.setStak.Count == 0)
        {
            progressUI?.SetActive(false);
            return;
        }
        if (!carrier.isCanGet())
        {
            return;
        }
        if (dropTimer < maxtime)
        {
            ZoneProgress.Advance(ref dropTimer, maxtime, progressFill, progressUI);
            return;
        }
        dropTimer = 0f;
        myConveyor.DropToPlayer(carrier);
        Pulse();
    }

    private void Unload(PlayerController carrier)
    {
        if (!carrier.isCanDrop(getID))
        {
            progressUI?.SetActive(false);
            return;
        }
        if (dropTimer < maxtime)
        {
            ZoneProgress.Advance(ref dropTimer, maxtime, progressFill, progressUI);
            return;
        }
        dropTimer = 0f;
        if (getID == ItemKind.CapturedHuman)
        {
            carrier.DropHumanRigToConveyor(myConveyor);
        }
        else
        {
            carrier.DropInBagToConveyor(myConveyor);
        }
        Pulse();
    }

    private void Pulse()
    {
        _scaleComponent?.DOScale(PulseScale, PulseSeconds)
            .OnComplete(static t => t.DOScale(Vector3.One, PulseSeconds), _scaleComponent);
    }
}
