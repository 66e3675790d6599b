namespace Abductory.Game;

/// <summary>Turns one object about the vertical so its back faces a target (labels read from behind).</summary>
public class LoockAtTarget : Component
{
    public required Transform loockGO;
    public required Transform target;

    protected override void LateUpdate()
    {
        if (!loockGO.gameObject.activeInHierarchy)
        {
            return;
        }
        var toTarget = Mathf.Flat(target.position - loockGO.position);
        if (toTarget.LengthSquared() < 1e-8f)
        {
            return;
        }
        // Facing away from the target is facing the target turned half round.
        loockGO.rotation = Rotation.LookRotation(-toTarget, Vector3.UnitY);
    }
}
