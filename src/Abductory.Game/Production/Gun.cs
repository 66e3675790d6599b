/*
 * Turns contact with the capture beam into a catch: a collider tagged HumanRig leads to its
 * HumanRig parent, which is marked as carried and handed to the carrier while the beam effect
 * plays. SetRadius keeps the contact zone and the visible effect at one size.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Physics;
using Abductory.Game.Battle;

namespace Abductory.Game.Production;

/// <summary>The capture beam's contact zone; its uniform scale is the beam radius.</summary>
public class Gun : Component
{
    public required PlayerController carrier;
    public required ParticleEffect beamParticle;
    public required Transform particle;

    public void SetRadius(float value)
    {
        var scale = new Vector3(value, value, value);
        transform.localScale = scale;
        if (particle is not null)
        {
            particle.localScale = scale;
        }
    }

    protected override void OnTriggerEnter(Collider other)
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
        // Marked before the hand-over, so another contact during the pull fails the guard above.
        human.isCarried = true;
        human.SetCarrier();
        carrier.Carry(human.transform, ItemKind.CapturedHuman);
        beamParticle?.Play();
    }
}
