using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Navigation;
using Abductory.Engine.UI;
using Abductory.Game.Battle;
using Abductory.Game.Flow;

namespace Abductory.Game.Production;

/// <summary>
/// A hired worker walking the production chain by itself: in carrier mode it shuttles one conveyor's output
/// (bags to conveyors 2 and 3 in turn, or parts to the builder); in catcher mode it hunts wandering humans and
/// delivers them to conveyor 1. The catching monster is a catcher with two trips per working cycle.
/// This file holds what every role shares (walking, arms, capacity); each role's steps have a file of their own.
/// </summary>
public partial class Worker : Component, IWorkerCarrier
{
    public const float CrossFade = 0.25f;
    public const float Reach = 4f;
    public const float MonsterReach = 8f;
    public const int MonsterCapacity = 15;
    public const float MonsterSpeed = 10f;
    public const int MonsterTrips = 2;
    public const float StackArrival = 3.5f;
    public const float ConveyorArrival = 1.5f;
    public const float BuilderArrival = 2.5f;
    public const float SearchRange = 300f;
    private const float DropSeconds = 0.3f;
    private const float EndOfWorkSeconds = 1f;

    // The engine's own zero test for "the same point".
    private const float HeadedSquared = 9.9999994e-11f;


    public required GameManager gameManager;
    public bool isCatchAI;
    public bool isMonster;
    public required AnimationPlayer animator;
    public required AnimationClip idle;
    public required AnimationClip walk;
    public bool isCarrier;
    public float walkSpeed;
    public required NavAgent ai;
    public bool isAtDestination;
    public Conveyor? myConveyor;
    public int state;
    public required Transform PointCarrier;
    public float lastPointUp;
    public int maxCapacity;
    public List<GameObject> carried = new();
    public List<Transform> setPoints = new();
    public bool isTwoConveyors;
    public int idConveyor;
    public int partID;
    public LimbIK? leftHand;
    public LimbIK? rightHand;
    public MonsterBuilder? monsterBuilder;
    internal bool isIdle;
    public List<GameObject> foundHuman = new();
    public List<GameObject> carriedHuman = new();
    public GameObject? CurrentHuman;
    public int maxPickUpCount;
    public int pickedUp;
    public float lastPointUpHuman;
    internal float distanceMag = Reach;
    internal int countCatch;
    public Label? pickUpCountText;
    internal Vector3 startPos;
    internal Vector3 startRot;
    public bool isWait;

    private Coroutine? endOfWork;

    int IWorkerCarrier.maxCapacity => maxCapacity;

    /// <summary>Walking speed of a worker handed an upgrade level: 6, 7 and 8 at levels 2 to 4, else 9.</summary>
    public static float SpeedForLevel(int level) => level switch
    {
        2 => 6f,
        3 => 7f,
        4 => 8f,
        _ => 9f,
    };

    protected override void Start()
    {
        ai ??= GetComponent<NavAgent>()!;
        if (ai is not null)
        {
            ai.speed = walkSpeed;
        }
        Play(idle);
        distanceMag = Reach;
        if (isMonster)
        {
            SetUpgrade(MonsterCapacity, MonsterSpeed);
            distanceMag = MonsterReach;
            startPos = transform.position;
            startRot = transform.eulerAngles;
        }
        pickUpCountText?.PrepareCounts(maxPickUpCount);
        RefreshCounter();
    }

    // ---- Interfaces ----

    public void SetUpgrade(int capacity, float speed)
    {
        maxCapacity = capacity;
        maxPickUpCount = capacity;
        walkSpeed = speed;
        ai ??= GetComponent<NavAgent>()!;
        if (ai is not null)
        {
            ai.speed = speed;
        }
        // The counter would otherwise show the old capacity until the next catch.
        pickUpCountText?.PrepareCounts(capacity);
        RefreshCounter();
    }

    /// <summary>Capacity and speed for an upgrade level, as the hiring hands them over.</summary>
    public void SetUpgradeLevel(int level) => SetUpgrade(level, SpeedForLevel(level));

    public bool isCanGet() => pickedUp < maxPickUpCount;

    public void SetWait(bool _isWait) => isWait = _isWait;

    public void SetDestinationToPoint(Vector3 pointToWay)
    {
        isIdle = false;
        if (ai is not null)
        {
            ai.isStopped = false;
            ai.SetDestination(pointToWay);
        }
        Play(walk);
    }

    private void Stop()
    {
        Play(idle);
        if (ai is not null)
        {
            ai.isStopped = true;
        }
    }

    private bool IsHeadedFor(Vector3 point) =>
        ai is not null && Vector3.DistanceSquared(ai.destination, point) < HeadedSquared;

    private float DistanceTo(Vector3 point) => Vector3.Distance(transform.position, point);

    private void SetArms(bool on)
    {
        if (leftHand is null)
        {
            return;
        }
        leftHand.enabled = on;
        if (rightHand is not null)
        {
            rightHand.enabled = on;
        }
    }

    private void RefreshCounter() => pickUpCountText?.SetCount(pickedUp, maxPickUpCount);

    private void Play(AnimationClip? clip)
    {
        if (clip is not null && animator is not null)
        {
            animator.Play(clip, CrossFade);
        }
    }

    protected override void Update()
    {
        isAtDestination = ai is null || ai.reachedEnd;
        if (isCatchAI)
        {
            CatcherStep();
        }
        else if (isCarrier)
        {
            LoadedStep();
        }
        else
        {
            EmptyHandedStep();
        }
    }

    private static Conveyor? ConveyorOf(Transform point)
    {
        var zone = point.gameObject.GetComponentInParent<TransferZone>();
        if (zone?.myConveyor is null)
        {
            Log.Warning($"Delivery point '{point.name}' is in no conveyor zone; the load is dropped.");
            return null;
        }
        return zone.myConveyor;
    }
}
