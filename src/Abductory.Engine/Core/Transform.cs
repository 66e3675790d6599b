/*
 * Keeps the parent and child links of objects and turns each node's local position, rotation and
 * scale into world values, worked out only when read. Setters change the local values, converting
 * world input through the parent first, and then mark the node and its subtree stale through
 * MarkDirty. A world read goes through Refresh, which brings the ancestors up to date and caches
 * the result. This rests on one rule: a node with fresh world values has no stale ancestor. Code
 * that writes the local fields directly must therefore call MarkDirty itself.
 */
using System.Numerics;

namespace Abductory.Engine.Core;

/// <summary>Position, rotation and scale of an object relative to its parent; world values are cached.</summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;
    private readonly List<Transform> children = new(0);

    /// <summary>
    /// Starts true so that the first world read computes the values below instead of returning
    /// their initial ones.
    /// </summary>
    private bool worldDirty = true;
    private Vector3 worldPos;
    private Quaternion worldRot = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;

    /// <summary>
    /// Changes whenever this transform or an ancestor has moved since its world values were last read; lets
    /// caches know they are stale.
    /// </summary>
    public int version { get; private set; }

    internal void AttachTransform(GameObject go) => Attach(go);

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null)
            {
                t = t.parentTransform;
            }
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Room for this many children ahead, for a stack point that fills and empties all game long.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    /// <summary>
    /// A linear search of the parent's list; a transform without a parent answers 0.
    /// </summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            // Normalized because repeated products, as in Rotate, drift from unit length, and the
            // inverses and matrices here expect a unit quaternion.
            localRot = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRot);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return worldPos;
        }
        // With an unrotated parent at x = 10 and scale 2, setting world x = 14 stores local x =
        // (14 - 10) / 2 = 2.
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRot;
        }
        // World rotation is parent * local, so local is the parent's inverse * world: under a
        // parent turned 30 degrees about Y, a world turn of 90 about Y is stored as 60.
        set => localRotation = parentTransform is null
            ? value
            : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>
    /// Multiplied axis by axis down the chain, whatever the rotations between: a parent of (2, 1,
    /// 1) and a child of (3, 1, 1) give (6, 1, 1).
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>
    /// With worldPositionStays the local values are recomputed to hold the world pose; without it
    /// they stay as they are, and the object moves to the same offset under its new parent. It
    /// joins the end of the new parent's children.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
        {
            return;
        }
        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would leave the upward walks and the recursive calls without an end.
        for (var t = newParent; t is not null; t = t.parentTransform)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"Cannot parent '{name}' under its own child.");
            }
        }
        var go = gameObject;
        var wasActive = go.activeInHierarchy;
        // Read before the links change: afterwards a refresh would compute them from the new
        // parent.
        var keepPos = position;
        var keepRot = rotation;
        var keepScale = lossyScale;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPos = newParent is null ? keepPos : newParent.InverseTransformPoint(keepPos);
            localRot = newParent is null ? keepRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * keepRot);
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(
                SafeDivide(keepScale.X, parentScale.X),
                SafeDivide(keepScale.Y, parentScale.Y),
                SafeDivide(keepScale.Z, parentScale.Z));
        }
        MarkDirty();
        if (newParent is not null)
        {
            // The flag is dropped under any parent, and moving back to the root does not restore
            // it.
            go.persistent = false;
        }
        var nowActive = go.activeInHierarchy;
        // Runtime hears of the move only if it changed the object's active state, and only once
        // links and local values are final.
        if (wasActive != nowActive)
        {
            Runtime.OnHierarchyActiveChanged(go, nowActive);
        }
    }

    /// <summary>
    /// A scale near zero can't be undone, so the value passes through undivided, which avoids
    /// infinity or NaN: 6 over 2 gives 3, but 6 over 0 gives 6.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Looks at direct children only; the first match in sibling order wins, and null means none.
    /// </summary>
    public Transform? Find(string childName)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.name == childName)
            {
                return children[i];
            }
        }
        return null;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string childName)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.gameObject.name == childName)
            {
                return child;
            }
            // A child's whole subtree is searched before its next sibling, so a match under the
            // first child beats the second child itself.
            var found = child.FindDeep(childName);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // Undoes the world transform in reverse order: translation, then rotation, then scale.
        var offset = Vector3.Transform(world - worldPos, Quaternion.Inverse(worldRot));
        return new Vector3(SafeDivide(offset.X, worldScale.X), SafeDivide(offset.Y, worldScale.Y),
            SafeDivide(offset.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(rotation));

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is kept.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        rotation = Rotation.LookRotation(direction, worldUp);
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = Rotation.Euler(eulerDegrees);
        if (worldSpace)
        {
            // In a product the right-hand rotation applies first: delta on the left turns about
            // the world axes, on the right about the object's own.
            rotation = delta * rotation;
        }
        else
        {
            localRotation = localRot * delta;
        }
    }

    /// <summary>
    /// A local offset is rotated but not scaled, so the distance moved in world units is the
    /// offset's length whatever the object's scale.
    /// </summary>
    public void Translate(Vector3 offset, bool worldSpace = false) =>
        position += worldSpace ? offset : TransformDirection(offset);

    private void MarkDirty()
    {
        version++;
        // A dirty transform's whole subtree is dirty already (a child refreshes its parent first), so a second
        // move before anything reads the world values stops here.
        if (worldDirty)
        {
            return;
        }
        worldDirty = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }
        if (parentTransform is null)
        {
            worldPos = localPos;
            worldRot = localRot;
            worldScale = localScl;
            worldMatrix = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot)
                * Matrix4x4.CreateTranslation(localPos);
        }
        else
        {
            // This read refreshes the parent, so it must come before the direct uses of its
            // worldRot and worldScale fields below.
            var parentMatrix = parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.worldRot * localRot);
            worldScale = parentTransform.worldScale * localScl;
            // Vectors are rows here, so the leftmost matrix applies first: scale, rotation,
            // translation, then the parent.
            worldMatrix = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot)
                * Matrix4x4.CreateTranslation(localPos) * parentMatrix;
            worldPos = Vector3.Transform(localPos, parentMatrix);
        }
        worldDirty = false;
    }

    /// <summary>
    /// Writes the fields directly so that one MarkDirty covers all three; the parent and children
    /// of both transforms stay as they are.
    /// </summary>
    internal void CopyLocalFrom(Transform source)
    {
        localPos = source.localPos;
        localRot = source.localRot;
        localScl = source.localScl;
        MarkDirty();
    }

    /// <summary>
    /// Only unlinks: local values, cached world values and version are left alone, and Runtime
    /// isn't told of any change in active state.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }
}
