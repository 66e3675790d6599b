using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Engine.UI;

namespace Abductory.Game.Production;

/// <summary>
/// A pad the carrier stands on to hand something over or take it: while the carrier stays and the pad can act, a
/// timer runs and the carrier's progress ring fills; a full ring acts once and starts again. Leaving resets the
/// timer and hides the ring. The carrier's own hand-over delay and ring are adopted on its first visit.
/// </summary>
public abstract class CarrierPad : Component
{
    public float dropTimer;
    public float maxtime = 0.3f;
    public bool isEnter;
    internal PlayerController? _playerController;
    public GameObject? progressUI;
    public Image? progressFill;

    /// <summary>
    /// True once the carrier is known; false when the entering object is no carrier or none is found. Only the
    /// carrier's visits count.
    /// </summary>
    protected bool CarrierEntered(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return false;
        }
        if (_playerController is null)
        {
            var carrier = FindCarrier(other);
            if (carrier is null)
            {
                return false;
            }
            _playerController = carrier;
            maxtime = carrier.pickUpDelay;
            progressUI = carrier.progressUI;
            progressFill = carrier.progressFill;
        }
        return true;
    }

    protected virtual PlayerController? FindCarrier(Collider other) => other.GetComponentInParent<PlayerController>();

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }
        isEnter = false;
        dropTimer = 0f;
        HideProgress();
    }

    /// <summary>Runs the timer one frame on and shows it on the ring; true (and the timer back at zero) once it is full.</summary>
    protected bool Filled()
    {
        if (dropTimer >= maxtime)
        {
            dropTimer = 0f;
            return true;
        }
        dropTimer += Time.deltaTime;
        if (progressFill is not null)
        {
            progressFill.fillAmount = maxtime > 0f ? dropTimer / maxtime : 1f;
        }
        if (progressUI is not null && !progressUI.activeSelf)
        {
            progressUI.SetActive(true);
        }
        return false;
    }

    /// <summary>The pad cannot act now: the ring goes, the timer keeps its value.</summary>
    protected void HideProgress()
    {
        if (progressUI is not null && progressUI.activeSelf)
        {
            progressUI.SetActive(false);
        }
    }
}
