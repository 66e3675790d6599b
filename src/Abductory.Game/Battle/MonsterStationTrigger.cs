/*
 * Moves parts of the one kind named by getID from a carrier standing in the zone to the station:
 * entry shows the progress display, and Update drops a part whenever Filled() reports true.
 */
using Abductory.Engine.Effects;
using Abductory.Engine.Physics;
using Abductory.Game.Production;

namespace Abductory.Game.Battle;

/// <summary>A delivery zone of the assistant monster station, for body parts or heads.</summary>
public class MonsterStationTrigger : CarrierPad
{
    public int getID;
    public required MonsterStation monsterStation;
    public required ParticleEffect beamParticle;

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
        var station = monsterStation;
        // Both sides are checked again every frame ahead of Filled(), so progress hides as soon as
        // the station has enough or the carrier cannot drop this kind.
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
