/*
 * Hands body parts or heads from the carrier to the assistant station while the carrier stands on
 * the pad. Entering sets isEnter; from then on Update checks each frame that a delivery is
 * possible and makes the drop when Filled reports true.
 */
namespace Abductory.Game;

/// <summary>A delivery zone of the assistant monster station, for body parts or heads.</summary>
public class BuildMonsterAssistentTrigger : CarrierPad
{
    public int getID;
    public AssistantChachBodyes _AssistantChachBodyes = null!;
    public ParticleEffect beamParticle = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CarrierEntered(other))
        {
            return;
        }
        progressUI?.SetActive(true);
        isEnter = true;
    }

    protected override void Update()
    {
        if (!isEnter || _playerController is not { } carrier)
        {
            return;
        }
        var station = _AssistantChachBodyes;
        // The station is tested for null before it is asked, and any other getID ends the check
        // first.
        var canDeliver = getID is ItemKind.BodyPart or ItemKind.Head
            && station is not null && station.CheckNeedPart(getID) && carrier.CanDropPart(getID);
        if (!canDeliver)
        {
            HideProgress();
            return;
        }
        if (Filled())
        {
            beamParticle?.Play();
            carrier.DropPartAssistant(getID, station!, transform.position);
        }
    }
}
