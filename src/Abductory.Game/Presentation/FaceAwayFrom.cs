using Abductory.Engine.Core;

namespace Abductory.Game.Presentation;

/// <summary>Turns one object about the vertical so its back faces a target (labels read from behind).</summary>
public class FaceAwayFrom : Component
{
    public required Transform turned;
    public required Transform target;

    protected override void LateUpdate()
    {
        if (!turned.gameObject.activeInHierarchy)
        {
            return;
        }
        var toTarget = Mathf.Flat(target.position - turned.position);
        if (toTarget.LengthSquared() < 1e-8f)
        {
            return;
        }
        // Facing away from the target is facing the target turned half round.
        turned.rotation = Rotation.LookRotation(-toTarget, Vector3.UnitY);
    }
}
