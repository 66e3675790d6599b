/*
 * Runs one worker as a state machine stepped once per Update, where isCatchAI picks the catcher
 * branch and otherwise isCarrier picks between fetching and delivering. Both branches share the
 * state field, but its numbers mean different things in each. A catcher searches, chases, stacks
 * and unloads humans, and a monster also walks home after its trips. A carrier walks to its
 * conveyor's stack, receives items through SetToPointCarrierAfterConveyor, then unloads at a
 * conveyor or the builder. Arrival needs both closeness and the matching agent destination, so a
 * walk must be ordered through SetDestantionToPoint before its arrival can count.
 */
namespace Abductory.Game;

/// <summary>
/// A hired worker walking the production chain by itself: in carrier mode it shuttles one conveyor's output
/// (bags to conveyors 2 and 3 in turn, or parts to the builder); in catcher mode it hunts wandering humans and
/// delivers them to conveyor 1. The catching monster is a catcher with two trips per working cycle.
/// </summary>
public class AssistentAI : Component, IAssistentCarrier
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


    public bool isCatchAI;
    public bool isMonster;
    public AnimationPlayer _animator = null!;
    public AnimationClip idle = null!;
    public AnimationClip walk = null!;
    public bool isCarrier;
    public float walkSpeed;
    public NavAgent ai = null!;
    public bool isAtDestination;
    public Conveyor1? myConveyr;
    /// <summary>
    /// Catcher: 0 restarts the hunt, 1 hunts, 2 delivers, 3 walks home, 4 lasts only while
    /// FindHumans chooses. Carrier with empty hands: 0 has no walk ordered, 1 is walking to the
    /// stack, 2 has asked for the hand-over. Loaded carrier: 2 must choose a destination, 1 is on
    /// its way.
    /// </summary>
    public int state;
    public Transform PointCarrier = null!;
    /// <summary>
    /// Height at which the next conveyor item is stacked. It grows with each item's upPoint and
    /// must return to zero whenever the column is handed over, or the next load would start in
    /// mid-air.
    /// </summary>
    public float lastPointUp;
    public int maxCapacity;
    public List<GameObject> _carriered = new();
    /// <summary>
    /// Delivery points. Catchers and builder suppliers use only index 0; a worker with
    /// isTwoConveyer uses indexes 0 and 1, selected by idConveyer.
    /// </summary>
    public List<Transform> setPoints = new();
    public bool isTwoConveyer;
    public int idConveyer;
    public int partID;
    public LimbIK? lHend;
    public LimbIK? rHend;
    public MonsterBuilder? monsterBuilder;
    internal bool isIdle;
    public List<GameObject> _findedHuman = new();
    public List<GameObject> _carrieredHuman = new();
    public GameObject? CurrentHuman;
    public int maxPickUpCount;
    /// <summary>
    /// Humans caught since the last unloading. This count, not the length of _carrieredHuman, is
    /// compared with maxPickUpCount to decide when the worker is full.
    /// </summary>
    public int pickUped;
    public float lastPointUpHuman;
    /// <summary>
    /// Distance within which a catcher grabs a human, unloads or counts as home: 4 for a worker, 8
    /// for a monster. Carriers use the separate arrival constants instead.
    /// </summary>
    internal float distanceMag = Reach;
    /// <summary>
    /// Monster deliveries in the current cycle. UnloadHumans raises it, and EndOfWork sets it back
    /// to zero once the cycle closes.
    /// </summary>
    internal int countCatch;
    public Label? pickUpCountText;
    internal Vector3 startPos;
    internal Vector3 startRot;
    public bool isWait;

    private Coroutine? endOfWork;

    int IAssistentCarrier.maxCapacity => maxCapacity;

    /// <summary>Walking speed of a worker handed an upgrade level: 6, 7 and 8 at levels 2 to 4, else 9.</summary>
    public static float SpeedForLevel(int level) => level switch
    {
        2 => 6f,
        3 => 7f,
        4 => 8f,
        _ => 9f,
    };

    /// <summary>
    /// Applies walkSpeed again because it may have been set before the agent was known. A monster
    /// then overrides capacity and speed with its own constants, and records its pose here, so it
    /// must already stand at its home spot.
    /// </summary>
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
        // Both limits move together: maxCapacity is what IAssistentCarrier exposes, while
        // maxPickUpCount is what the catching code checks.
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

    public bool isCanGet() => pickUped < maxPickUpCount;

    public void SetWait(bool _isWait) => isWait = _isWait;

    public void SetDestantionToPoint(Vector3 pointToWay)
    {
        // Clearing isIdle lets a later wait stop the worker again, since the waiting branches call
        // Stop only while isIdle is false.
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

    /// <summary>
    /// Guards against false arrivals: a worker that merely passes near a point, or whose target has
    /// since moved, is not headed for it. The tolerance is about 0.00001 units. Without an agent
    /// this is false, so no unloading or homecoming happens.
    /// </summary>
    private bool IsHeadedFor(Vector3 point) =>
        ai is not null && Vector3.DistanceSquared(ai.destination, point) < HeadedSquared;

    private float DistanceTo(Vector3 point) => Vector3.Distance(transform.position, point);

    private void SetArms(bool on)
    {
        // The left limb decides for both: when it is missing, the right one is left untouched.
        if (lHend is null)
        {
            return;
        }
        lHend.enabled = on;
        if (rHend is not null)
        {
            rHend.enabled = on;
        }
    }

    private void RefreshCounter() => pickUpCountText?.SetCount(pickUped, maxPickUpCount);

    private void Play(AnimationClip? clip)
    {
        if (clip is not null && _animator is not null)
        {
            _animator.Play(clip, CrossFade);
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

    // ---- Catcher ----

    private void CatcherStep()
    {
        // The checks are separate ifs rather than a chain, so one frame can pass through several
        // states: 0 falls straight into the hunt, and a hunt that turns to delivery can unload in
        // the same frame if the worker is already there.
        if (state == 0)
        {
            Stop();
            // State 0 can come round again during the coroutine's one-second wait, while
            // countCatch is still 2. The IsRunning test keeps a second end of work from starting.
            if (isMonster && countCatch == MonsterTrips && endOfWork is not { IsRunning: true })
            {
                endOfWork = StartCoroutine(EndOfWork());
            }
            state = 1;
        }
        if (state == 1)
        {
            Hunt();
        }
        if (state == 2 && setPoints.Count > 0)
        {
            var point = setPoints[0].position;
            if (DistanceTo(point) < distanceMag && IsHeadedFor(point))
            {
                UnloadHumans(setPoints[0]);
            }
        }
        // ArriveHome leaves state at 3 and sets isWait, which is what stops the arrival from
        // repeating every frame.
        if (state == 3 && !isWait)
        {
            if (DistanceTo(startPos) < distanceMag && IsHeadedFor(startPos))
            {
                ArriveHome();
            }
        }
    }

    private void Hunt()
    {
        if (pickUped >= maxPickUpCount)
        {
            GoDeliver();
            return;
        }
        // Being inactive counts as gone too, because a parked human may still exist as an object.
        if (!GameObject.Exists(CurrentHuman) || !CurrentHuman!.activeInHierarchy)
        {
            state = 4;
            FindHumans();
            return;
        }
        var human = CurrentHuman!;
        var rig = human.GetComponent<HumanRig>();
        if (rig is null || rig.isCarriered)
        {
            // Claimed by another catcher: kept until its object is gone.
            return;
        }
        if (DistanceTo(human.transform.position) < distanceMag)
        {
            // Claimed before the catch is processed, so other catchers skip this human in their
            // searches and triggers.
            rig.isCarriered = true;
            rig.SetCarrier();
            CarrierGO(human.transform, ItemKind.CapturedHuman);
        }
        else
        {
            // Ordered anew each frame because the human wanders and the old destination would go
            // stale.
            SetDestantionToPoint(human.transform.position);
        }
    }

    private void GoDeliver()
    {
        state = 2;
        if (setPoints.Count > 0)
        {
            SetDestantionToPoint(setPoints[0].position);
        }
    }

    private void FindHumans()
    {
        var spawner = HumansSpawner.instance;
        var list = spawner is null ? _findedHuman : spawner._spawnedHumans;
        // This is the spawner's own list, not a copy, so the pruning below also removes dead
        // entries for the spawner and anyone else reading it.
        _findedHuman = list;
        // An empty list sends the worker to deliver whatever it holds, even a partial load. If
        // humans exist but all are claimed or out of range, state returns to 0 and the search
        // repeats next frame.
        if (list.Count == 0)
        {
            GoDeliver();
            return;
        }
        // Compacts in place, keeping the order: for A, gone, B the loop writes A and B to slots 0
        // and 1, kept ends at 2, and RemoveRange(2, 1) cuts the leftover tail.
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (GameObject.Exists(entry))
            {
                list[kept++] = entry;
            }
        }
        list.RemoveRange(kept, list.Count - kept);

        GameObject? best = null;
        var bestDistance = SearchRange;
        var here = transform.position;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            var rig = entry.GetComponent<HumanRig>();
            if (rig is null || rig.isCarriered)
            {
                continue;
            }
            var d = Vector3.Distance(here, entry.transform.position);
            // Strictly nearer wins, so the first of two equally distant humans is kept and one at
            // exactly 300 is not chosen.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = entry;
            }
        }
        if (best is not null)
        {
            CurrentHuman = best;
            state = 1;
        }
        else
        {
            state = 0;
        }
    }

    public void CarrierGO(Transform go, int goID)
    {
        if (pickUped >= maxPickUpCount)
        {
            return;
        }
        if (goID == ItemKind.CapturedHuman)
        {
            var rig = go.gameObject.GetComponent<HumanRig>();
            AddToColumn(rig?.idClothes ?? 0);
            // Gone from the field at once: a destroyed object would only go at the end of the frame, and the
            // top-up below would still count it and make no one. The spawner keeps the object for that top-up.
            var spawner = HumansSpawner.instance;
            if (spawner is not null)
            {
                spawner.ParkHuman(go.gameObject);
            }
            else
            {
                Destroy(go.gameObject);
            }
            // Dropping the reference makes the next Hunt search for a new target instead of
            // examining the human just caught.
            if (ReferenceEquals(CurrentHuman, go.gameObject))
            {
                CurrentHuman = null;
            }
        }
        pickUped += 1;
        RefreshCounter();
        HumansSpawner.instance?.RemoveHuman(true);
    }

    private void AddToColumn(int clothes)
    {
        var template = GameManager.instance?.humanCarriered;
        if (template is null || PointCarrier is null)
        {
            Log.Warning($"Worker '{name}' has no captured-human template or anchor; the caught human is not shown.");
            return;
        }
        CarriedColumn.AddCaughtHuman(template, PointCarrier, clothes, ref lastPointUpHuman, _carrieredHuman);
        SetArms(true);
    }

    private void UnloadHumans(Transform point)
    {
        // With no conveyor found, the humans go back to the pool, so the load is cleared and the
        // worker moves on either way.
        var conveyor = ConveyorOf(point);
        for (var i = 0; i < _carrieredHuman.Count; i++)
        {
            var human = _carrieredHuman[i];
            if (conveyor is not null)
            {
                conveyor.DropToConveyorStak(human);
            }
            else
            {
                ItemPool.Release(human);
            }
        }
        lastPointUpHuman = 0f;
        if (isMonster)
        {
            countCatch += 1;
        }
        _carrieredHuman.Clear();
        SetArms(false);
        state = 0;
        pickUped = 0;
        isCarrier = false;
        RefreshCounter();
        Stop();
    }

    /// <summary>
    /// The worker keeps stepping through its states during the wait; only afterwards does state 3
    /// take over and send it home.
    /// </summary>
    private System.Collections.IEnumerator EndOfWork()
    {
        var station = Station();
        if (station is not null)
        {
            station.isMonsterActive = false;
        }
        yield return new WaitForSeconds(EndOfWorkSeconds);
        countCatch = 0;
        state = 3;
        station?.SetTriggerActive(true);
        SetDestantionToPoint(startPos);
    }

    private void ArriveHome()
    {
        if (ai is not null)
        {
            ai.isStopped = true;
        }
        isWait = true;
        Play(idle);
        // Arrival counts from up to 8 units away, so the recorded pose is restored exactly.
        transform.rotation = Rotation.Euler(startRot);
        transform.position = startPos;
        var station = Station();
        if (station is not null)
        {
            station.isMonsterActive = false;
        }
    }

    private static IAssistentMonsterStation? Station() =>
        GameManager.instance?.CatchAssistantMonster?.GetComponent<IAssistentMonsterStation>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isCatchAI || !other.CompareTag("HumanRig") || pickUped >= maxPickUpCount)
        {
            return;
        }
        var rig = other.gameObject.GetComponent<HumanRig>();
        if (rig is null || rig.isCarriered)
        {
            return;
        }
        // A human touched on the way replaces the target only when strictly nearer. This just
        // redirects the chase; the catch itself is made by Hunt.
        var here = transform.position;
        if (GameObject.Exists(CurrentHuman) && CurrentHuman!.activeInHierarchy
            && Vector3.Distance(here, CurrentHuman!.transform.position) <= Vector3.Distance(here, other.transform.position))
        {
            return;
        }
        CurrentHuman = other.gameObject;
    }

    // ---- Carrier ----

    private void EmptyHandedStep()
    {
        var conveyor = myConveyr;
        if (conveyor is null)
        {
            return;
        }
        if (conveyor.setStak.Count == 0)
        {
            if (state == 0 || state == 1)
            {
                Stop();
                state = 0;
            }
            return;
        }
        var stack = conveyor.pointSetStak.position;
        if (state == 0)
        {
            // Bags are fetched without asking, whereas parts are fetched only while the builder
            // needs that kind. Otherwise the worker stops once and waits, asking again each frame.
            if (partID == ItemKind.BaggedHuman || NeedsPart(partID))
            {
                SetDestantionToPoint(stack);
                state = 1;
            }
            else
            {
                if (!isIdle)
                {
                    Stop();
                    isIdle = true;
                }
                return;
            }
        }
        // DropPart empties the hands logically before its items have landed. Waiting for
        // _carriered to clear keeps a new load from mixing with parts still in flight.
        if (state != 1 || _carriered.Count > 0)
        {
            return;
        }
        // The stack point is not where the walk was aimed, so state 0 orders a fresh walk next
        // frame.
        if (!IsHeadedFor(stack))
        {
            state = 0;
            return;
        }
        if (DistanceTo(stack) <= StackArrival)
        {
            conveyor.DropToAI(this);
            SetArms(true);
            state = 2;
        }
    }

    private bool NeedsPart(int kind) => monsterBuilder is not null && monsterBuilder.CheckNeedPart(kind);

    public void SetToPointCarrierAfterConveyor(int id, GameObject go)
    {
        var kept = id is ItemKind.BaggedHuman or ItemKind.BodyPart or ItemKind.Head;
        if (kept && PointCarrier is not null)
        {
            CarriedColumn.Stack(go, id, PointCarrier, ref lastPointUp, _carriered);
        }
        // Going back to state 2 makes the next LoadedStep choose the destination for this load.
        // Kinds outside the three listed are recorded in partID but never join the column.
        partID = id;
        isCarrier = true;
        state = 2;
    }

    private void LoadedStep()
    {
        if (state == 2)
        {
            if (isTwoConveyer)
            {
                // Only normalises the index to 0 or 1; the alternation happens in
                // UnloadToConveyor. After serving 0 the index is 1, and if that conveyor is closed
                // the load goes to 0 again, so the closed one is retried on every trip.
                idConveyer = idConveyer != 0 ? 1 : 0;
                // A conveyor still switched off (the head line before the first monster) would swallow the load
                // out of sight until it opens; the other one is served instead.
                if (!IsOpen(idConveyer) && IsOpen(1 - idConveyer))
                {
                    idConveyer = 1 - idConveyer;
                }
                if (idConveyer < setPoints.Count)
                {
                    SetDestantionToPoint(setPoints[idConveyer].position);
                }
            }
            else if ((partID is ItemKind.BaggedHuman or ItemKind.BodyPart or ItemKind.Head) && setPoints.Count > 0)
            {
                SetDestantionToPoint(setPoints[0].position);
            }
            state = 1;
            return;
        }
        if (_carriered.Count == 0)
        {
            return;
        }
        if (isTwoConveyer)
        {
            if (idConveyer >= setPoints.Count)
            {
                return;
            }
            var target = setPoints[idConveyer];
            var point = target.position;
            if (DistanceTo(point) <= ConveyorArrival && IsHeadedFor(point))
            {
                UnloadToConveyor(target);
            }
            return;
        }
        if (setPoints.Count == 0)
        {
            return;
        }
        var builderPoint = setPoints[0].position;
        if (DistanceTo(builderPoint) > BuilderArrival || !IsHeadedFor(builderPoint))
        {
            return;
        }
        // Asked each frame while standing at the builder, so a load that is not needed yet stays
        // in hand until it is.
        if (NeedsPart(partID))
        {
            DropPart();
            SetArms(false);
            state = 0;
            isCarrier = false;
        }
        else if (!isIdle)
        {
            Stop();
            isIdle = true;
        }
    }

    private bool IsOpen(int point) => point < setPoints.Count && setPoints[point].gameObject.activeInHierarchy;

    private void UnloadToConveyor(Transform point)
    {
        var conveyor = ConveyorOf(point);
        for (var i = 0; i < _carriered.Count; i++)
        {
            var item = _carriered[i];
            if (conveyor is not null)
            {
                conveyor.DropToConveyorStak(item);
            }
            else
            {
                ItemPool.Release(item);
            }
        }
        _carriered.Clear();
        lastPointUp = 0f;
        SetArms(false);
        state = 0;
        isCarrier = false;
        idConveyer = idConveyer == 0 ? 1 : 0;
    }

    public void DropPart()
    {
        var point = setPoints.Count > 0 ? setPoints[0].position : transform.position;
        var last = _carriered.Count - 1;
        for (var i = 0; i <= last; i++)
        {
            // The item and the last-item flag travel in the state tuple, so the static callback
            // captures nothing. The column is cleared only when the final item lands, not here.
            _carriered[i].transform.DOMove(point, DropSeconds)
                .OnComplete(static s => s.worker.PartLanded(s.item, s.isLast), (worker: this, item: _carriered[i], isLast: i == last));
        }
        lastPointUp = 0f;
    }

    private void PartLanded(GameObject item, bool isLast)
    {
        // Relies on partID still naming the landed load, which holds because no new pickup is
        // requested until _carriered is empty. Each item is reported to the builder separately.
        if (partID == ItemKind.BodyPart)
        {
            monsterBuilder?.SetBodyes();
        }
        else if (partID == ItemKind.Head)
        {
            monsterBuilder?.SetHeads();
        }
        ItemPool.Release(item);
        if (isLast)
        {
            _carriered.Clear();
        }
    }

    private static Conveyor1? ConveyorOf(Transform point)
    {
        // The zone is looked up through the parents, so a delivery point may sit anywhere beneath
        // its ConteinerGetSet. Callers must handle null by releasing the load themselves.
        var zone = point.gameObject.GetComponentInParent<ConteinerGetSet>();
        if (zone?.myConveyor is null)
        {
            Log.Warning($"Delivery point '{point.name}' is in no conveyor zone; the load is dropped.");
            return null;
        }
        return zone.myConveyor;
    }
}
