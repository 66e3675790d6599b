using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Engine.Tweening;

namespace Abductory.Game.Production;

/// <summary>The sensor on the carrier that picks up every loose metal part close enough, while there is room.</summary>
public class MetalPartTrigger : Component
{
    public const float Radius = 6f;

    public int layerMask;

    private PlayerController? carrier;

    // Room for every part the source lets lie at once, so one sweep sees them all.
    private readonly Collider[] found = new Collider[MetalParts.DefaultMaxLooseParts + MetalParts.TutorialThrowCount + 8];

    protected override void Start()
    {
        carrier = GetComponentInParent<PlayerController>();
    }

    protected override void FixedUpdate()
    {
        var count = Physics.OverlapSphere(transform.position, Radius, found, layerMask);
        for (var i = 0; i < count; i++)
        {
            var part = found[i];
            // A taken part has its physics switched off at once, so a later sweep never offers it again.
            if (part is null || !part.enabled)
            {
                continue;
            }
            carrier = GetComponentInParent<PlayerController>();
            if (carrier is null)
            {
                break;
            }
            if (carrier.isCanGet())
            {
                // A part still tumbling to rest stops, so the stacking move has the part to itself.
                part.transform.DOKill();
            }
            carrier.SetToPointCarrierAfterConveyor(ItemKind.MetalPart, part.gameObject);
        }
        // The buffer keeps no part alive past its sweep.
        Array.Clear(found, 0, count);
    }
}
