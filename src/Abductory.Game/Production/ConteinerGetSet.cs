/*
 * Works the transfer pads of a conveyor, asking for one item to move each time the progress fills
 * while the carrier is in the zone. Entry records the carrier, may show an interstitial, and sets
 * isEnter; Update does the transfers from then on. With isGet set, the carrier unloads captured or
 * bagged humans through Unload; otherwise the conveyor hands its output to the carrier. Both
 * directions end in Pulse.
 */
namespace Abductory.Game;

/// <summary>A conveyor's transfer zone: input (carrier to conveyor) or output (conveyor to carrier).</summary>
public class ConteinerGetSet : CarrierPad
{
    public GameManager gameManager = null!;

    private const float PulseScale = 1.5f;
    private const float PulseSeconds = 0.1f;

    public bool isGet;
    public int getID;
    public Conveyor1 myConveyor = null!;
    public Transform _scaleComponent = null!;
    /// <summary>Shows the carrier that this pad does not take what it holds; optional.</summary>
    public ZoneRefusal? refusal;

    public ConteinerGetSet()
    {
        maxtime = 1f;
    }

    protected override PlayerController? FindCarrier(Collider other) => gameManager?._PlayerController;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CarrierEntered(other))
        {
            return;
        }
        if (_playerController!.isCanDrop(getID))
        {
            Log.Info("ShowInter");
            if ((gameManager?._AdsShow?.ShowInterIfLoaded(AdvertPlacements.DropItemToConteiner) ?? false))
            {
                gameManager?.PlayerUIController?.GetComponent<Joystick>()?.Release();
            }
        }
        else if (isGet && _playerController.pickUped > 0)
        {
            refusal?.Refuse();
        }
        isEnter = true;
    }

    protected override void Update()
    {
        var carrier = _playerController;
        if (carrier is null || !isEnter)
        {
            return;
        }
        // An input pad serves the two human kinds; with another getID, such as 3, it returns here
        // without touching the progress.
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
            HideProgress();
            return;
        }
        // Room is tested first, so for a full carrier the condition short-circuits and Filled is
        // not called.
        if (!carrier.isCanGet() || !Filled())
        {
            return;
        }
        myConveyor.DropToPlayer(carrier);
        Pulse();
    }

    private void Unload(PlayerController carrier)
    {
        if (!carrier.isCanDrop(getID))
        {
            HideProgress();
            return;
        }
        if (!Filled())
        {
            return;
        }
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
        // The transform travels as the callback's state because a static lambda cannot capture it.
        // The pad swells to 1.5 in 0.1 s and then returns to scale one.
        _scaleComponent?.DOScale(PulseScale, PulseSeconds)
            .OnComplete(static t => t.DOScale(Vector3.One, PulseSeconds), _scaleComponent);
    }
}
