namespace Abductory.Engine;

/// <summary>Base of every collider shape. Triggers report overlaps; solid colliders block bodies.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();
}
