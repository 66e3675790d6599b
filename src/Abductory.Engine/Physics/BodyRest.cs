using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

/// <summary>
/// What a body's last step was worked out from, kept when that step left it where it was with the speed it had.
/// While every one of these still holds, the next step would come out the same, so it is not worked out again.
/// </summary>
internal sealed class BodyRest
{
    // Taken when the body joins the world, so coming to rest in play never allocates; bigger bodies or crowds just never rest.
    public const int MaxOwn = 4;
    public const int MaxNeighbours = 32;

    internal struct Neighbour
    {
        public Collider collider;
        public GameObject? owner;
        public int shapeStamp;
        public int layer;
        public bool isTrigger;
        public bool blocker;
        // Its shape was looked at: a blocker of another owner on a layer the body's solid colliders meet.
        public bool blocks;
    }

    public Rigidbody? body;
    public bool active;
    public Vector3 velocity;
    public Vector3 gravity;
    public float deltaTime;
    public float drag;
    public float friction;
    public bool useGravity;
    public bool groundEnabled;
    public int transformVersion;
    public int ownersVersion;

    // The body's own colliders, in the order the step met them, with their shapes' stamps, trigger flags and the ignore mask of each one's layer.
    public readonly Collider?[] own = new Collider?[MaxOwn];
    public readonly int[] ownShape = new int[MaxOwn];
    public readonly bool[] ownTrigger = new bool[MaxOwn];
    public readonly uint[] ownIgnore = new uint[MaxOwn];
    public int ownCount;

    // The cells the step searched and everything found there, the body's own colliders among them.
    public int minX;
    public int minZ;
    public int maxX;
    public int maxZ;
    public int gridStamp;
    public int presentCells;
    public readonly Neighbour[] neighbours = new Neighbour[MaxNeighbours];
    public int neighbourCount;

    public void Forget() => active = false;

    /// <summary>Lets go of everything it held, for the next body to use it.</summary>
    public void Release()
    {
        active = false;
        body = null;
        Array.Clear(own);
        Array.Clear(neighbours, 0, neighbourCount);
        neighbourCount = 0;
        ownCount = 0;
    }
}
