/*
 * Moves one human around the field in a loop: walk to a random point, stand idle for a random
 * time, draw the next point. Update watches the agent's end-of-path report to begin a pause, and
 * draws a new point when the pause runs out or a falling human is grounded. HumanSpawner gives a
 * new or revived human its first destination at once, while the outfit is settled in the first
 * frame that follows. SetCarrier and DestroyAnimation switch parts of the rig off; Revive switches
 * them back on so the object can be used again.
 */
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Navigation;
using Abductory.Engine.Physics;
using Random = Abductory.Engine.Core.Random;

namespace Abductory.Game.Battle;

/// <summary>One wandering human: walks between random points, idles, runs, falls and is caught.</summary>
public class HumanRig : Component
{
    public HumanSpawner? spawner;

    // The wandering field is the same in every level.
    public const float WanderMinX = -125f;
    public const float WanderMaxX = 0f;
    public const float WanderMinZ = -30f;
    public const float WanderMaxZ = 50f;
    public const float RunSpeed = 10f;

    public required AnimationClip idle;
    public required AnimationClip walk;
    public required AnimationClip fall;
    public required AnimationClip run;
    public bool isCarried;
    public float walkSpeed;
    /// <summary>
    /// With -1, FirstFrame draws both an outfit and a wander point, which replaces a destination
    /// given before it. A value set earlier, as SpawnHumanAfterShooting does, keeps outfit and
    /// destination as given.
    /// </summary>
    public int idClothes = -1;
    public List<GameObject> clothes = new();
    public NavAgent? ai;
    /// <summary>
    /// Holds the agent's report from the previous frame, so that Update acts on the change to
    /// "reached" and not on every frame spent standing there.
    /// </summary>
    public bool isAtDestination;
    public Vector3 DestinationPoint;
    public float idleTimer;
    public float maxIdleTime;
    internal bool isTimerIdleActive;
    internal bool isMoveUp;
    internal CharacterWalker? _characterMover;
    public required GameObject mainModel;
    public required GameObject morphModel;

    private AnimationPlayer? animator;

    private bool startAgain;

    protected override void Start() => FirstFrame();

    // A new human's first frame: a revived one runs it again, so the field cannot tell the two apart.
    private void FirstFrame()
    {
        ai ??= GetComponent<NavAgent>();
        if (ai is not null)
        {
            ai.speed = walkSpeed;
        }
        _characterMover = GetComponent<CharacterWalker>();
        if (idClothes == -1)
        {
            SetDestinationToPoint(GetRandomPoint());
            idClothes = Random.Range(0, clothes.Count);
        }
        for (var i = 0; i < clothes.Count; i++)
        {
            clothes[i].SetActive(false);
        }
        // An index outside the list, for example from an empty list, leaves all outfits off
        // instead of failing.
        if (idClothes >= 0 && idClothes < clothes.Count)
        {
            clothes[idClothes].SetActive(true);
        }
    }

    protected override void Update()
    {
        // Revive defers the restart to here, which leaves its caller time to set idClothes first.
        if (startAgain)
        {
            startAgain = false;
            FirstFrame();
        }
        if (ai is not null)
        {
            var reached = ai.reachedEnd;
            if (reached && !isAtDestination)
            {
                OnTargetReached();
            }
            isAtDestination = reached;
        }
        // A fall takes precedence over the idle timer. Without a CharacterWalker the human counts
        // as landed at once, and landing leads straight to a new wander point.
        if (isMoveUp)
        {
            if (_characterMover is not null && !_characterMover.isGrounded)
            {
                return;
            }
            isMoveUp = false;
        }
        else if (isTimerIdleActive)
        {
            // With maxIdleTime 2 and frames of 0.5 seconds, four frames add up to 2 and the fifth
            // falls through to walk on.
            if (idleTimer < maxIdleTime)
            {
                idleTimer += Time.deltaTime;
                return;
            }
            idleTimer = 0f;
            isTimerIdleActive = false;
        }
        else
        {
            // Neither falling nor pausing means the human is still on its way, so its destination
            // must stay.
            return;
        }
        SetDestinationToPoint(GetRandomPoint());
    }

    private Vector3 GetRandomPoint()
    {
        var x = Random.Range(WanderMinX, WanderMaxX);
        var z = Random.Range(WanderMinZ, WanderMaxZ);
        // The height comes from the spawner's start point, or is 0 without a spawner; x and z
        // alone are random.
        var start = spawner?.spawnStartPoint;
        var y = start is not null ? start.position.Y : 0f;
        DestinationPoint = new Vector3(x, y, z);
        return DestinationPoint;
    }

    public void SetDestinationToPoint(Vector3 pointToWay) => Go(pointToWay, walk, walkSpeed);

    public void SetDestinationToPointRun(Vector3 pointToWay) => Go(pointToWay, run, RunSpeed);

    private void Go(Vector3 point, AnimationClip clip, float speed)
    {
        // The spawner may call this before FirstFrame has looked the agent up, so the lookup is
        // repeated here.
        ai ??= GetComponent<NavAgent>();
        if (ai is not null)
        {
            ai.SetDestination(point);
            ai.isStopped = false;
            ai.speed = speed;
        }
        PlayClip(clip);
    }

    private void OnTargetReached()
    {
        PlayClip(idle);
        SetIdleTimer();
    }

    public void SetIdleTimer()
    {
        maxIdleTime = Random.Range(1f, 3f);
        // idleTimer is not reset here: Update zeroes it when a pause ends, and Revive zeroes it
        // for a pause that was cut short.
        isTimerIdleActive = true;
    }

    public void SetCarrier()
    {
        mainModel?.SetActive(false);
        morphModel?.SetActive(true);
        ai ??= GetComponent<NavAgent>();
        if (ai is not null)
        {
            ai.enabled = false;
        }
    }

    /// <summary>Back in the field after the spawner kept it: unclaimed, whole, walking, in a fresh outfit.</summary>
    internal void Revive()
    {
        isCarried = false;
        isMoveUp = false;
        isTimerIdleActive = false;
        idleTimer = 0f;
        isAtDestination = false;
        mainModel?.SetActive(true);
        morphModel?.SetActive(false);
        ai ??= GetComponent<NavAgent>();
        if (ai is not null)
        {
            ai.enabled = true;
            // The spawner moves the transform before it calls Revive, and the agent has to be told
            // of that place once it is enabled again.
            ai.Warp(transform.position);
        }
        var player = Animator();
        if (player is not null)
        {
            player.enabled = true;
        }
        // The outfit and first wander point are drawn next frame, as for a new human, unless the spawner's
        // caller gives them first (a knocked-off human keeps its clothes).
        idClothes = -1;
        startAgain = true;
    }

    public void MoveUp()
    {
        isMoveUp = true;
        // Must come after SetDestinationToPoint, whose walk clip would otherwise replace the fall.
        PlayClip(fall);
    }

    public void DestroyAnimation()
    {
        var player = Animator();
        if (player is not null)
        {
            player.enabled = false;
        }
    }

    private void PlayClip(AnimationClip? clip)
    {
        if (clip is not null)
        {
            Animator()?.Play(clip, 0.25f);
        }
    }

    /// <summary>
    /// A found player is cached; a failed lookup stores nothing and is tried again on the next
    /// call.
    /// </summary>
    private AnimationPlayer? Animator() => animator ??= GetComponentInChildren<AnimationPlayer>(true);
}
