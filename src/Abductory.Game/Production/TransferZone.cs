/*
 * Moves goods between the player and one conveyor while the player is on the pad. Entering sets
 * isEnter and may show an advert or a refusal; after that Update does the work, with isGet
 * choosing the direction. Both directions check that a transfer is possible before asking Filled,
 * and hand over only when it returns true.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Engine.Tweening;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;

namespace Abductory.Game.Production;

/// <summary>A conveyor's transfer zone: input (carrier to conveyor) or output (conveyor to carrier).</summary>
public class TransferZone : CarrierPad
{
    public required GameManager gameManager;

    private const float PulseScale = 1.5f;
    private const float PulseSeconds = 0.1f;

    public bool isGet;
    public int getID;
    public required Conveyor myConveyor;
    public required Transform scaleComponent;
    /// <summary>Shows the carrier that this pad does not take what it holds; optional.</summary>
    public ZoneRefusal? refusal;

    public TransferZone()
    {
        maxtime = 1f;
    }

    /// <summary>
    /// The collider is ignored; the carrier is the game manager's, or null without a manager.
    /// </summary>
    protected override PlayerController? FindCarrier(Collider other) => gameManager?.carrier;

    protected override void OnTriggerEnter(Collider other)
    {
        // This must come first, because _playerController is used below without a null check.
        if (!CarrierEntered(other))
        {
            return;
        }
        if (_playerController!.isCanDrop(getID))
        {
            Log.Info("ShowInter");
            if ((gameManager?.adverts?.ShowInterIfLoaded(AdvertPlacements.DropItemToContainer) ?? false))
            {
                gameManager?.PlayerUIController?.GetComponent<Joystick>()?.Release();
            }
        }
        else if (isGet && _playerController.pickedUp > 0)
        {
            // Needs an input pad and a loaded carrier, so arriving empty-handed brings no refusal.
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
        if (isGet)
        {
            // Input pads with any other getID do nothing per frame.
            if (getID == ItemKind.CapturedHuman || getID == ItemKind.BaggedHuman)
            {
                Unload(carrier);
            }
            return;
        }
        if (myConveyor.setStack.Count == 0)
        {
            HideProgress();
            return;
        }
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
        // Update admits only two kinds, so else means BaggedHuman; a third kind needs its own
        // branch here.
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
        // Grows to 1.5 in 0.1 s, then returns to scale one, not to the starting scale, in another
        // 0.1 s.
        scaleComponent?.DOScale(PulseScale, PulseSeconds)
            .OnComplete(static t => t.DOScale(Vector3.One, PulseSeconds), scaleComponent);
    }
}
