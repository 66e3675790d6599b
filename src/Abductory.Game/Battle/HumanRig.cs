// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>One wandering human: walks between random points, idles, runs, falls and is caught.</summary>
public class HumanRig : Component
{
    public AnimationClip idle = null!;
    public AnimationClip walk = null!;
    public AnimationClip fall = null!;
    public AnimationClip run = null!;
    public bool isCarriered;
    public float walkSpeed;
    public int idClothes = -1;
    public List<GameObject> _clothes = new();
    public NavAgent? ai;
    public bool isAtDestination;
    public Vector3 DestantionPoint;
    public float idleTimer;
    public float maxIdleTime;
    internal bool isTimerIdleActive;
    internal bool isMoveUp;
    internal CharacterWalker? _characterMover;
    public GameObject mainModel = null!;
    public GameObject morphModel = null!;

    public void SetDestantionToPoint(Vector3 pointToWay)
    {
    }

    public void SetDestantionToPointRun(Vector3 pointToWay)
    {
    }

    public void SetCarrier()
    {
    }

    public void MoveUp()
    {
    }

    public void DestroyAnimation()
    {
    }

    public void SetIdleTimer()
    {
    }
}
