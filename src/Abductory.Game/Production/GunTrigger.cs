/*
 * Claims a touched human by marking it as carried and passing it to the carrier, with the enter
 * and stay events sharing one guarded path.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Game.Battle;

namespace Abductory.Game.Production;

/// <summary>A plain catching volume: claims humans that touch it without the beam's look.</summary>
public class GunTrigger : Component
{
    public PlayerController? carrier;

    protected override void OnTriggerEnter(Collider other) => TryClaim(other);

    /// <summary>
    /// Repeating the attempt lets a human touched while the carrier was full be taken once there is
    /// room.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => TryClaim(other);

    private void TryClaim(Collider other)
    {
        if (!other.CompareTag("HumanRig"))
        {
            return;
        }
        var human = other.GetComponentInParent<HumanRig>();
        if (human is null || human.isCarried || carrier is null || !carrier.isCanGet())
        {
            return;
        }
        human.isCarried = true;
        carrier.Carry(human.transform, ItemKind.CapturedHuman);
    }
}
