/*
 * Takes one monster from its opening idle to its death or victory, steered by Update and by events
 * in its animation clips. SetStart plays the idle, whose end event sends the monster to basePoint,
 * and arrival begins the fight. From then on the hit event does the damage, the attack's end event
 * returns to idle, and Update starts the next blow, on a pointer press if the camera is on the
 * monster and by itself otherwise. Missiles wear down its health until the death clip plays, and
 * that clip's event hands the object to the MonsterBuilder on its parent.
 */
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Navigation;
using Abductory.Engine.Physics;
using Abductory.Engine.UI;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;

namespace Abductory.Game.Battle;

/// <summary>One built monster: walks to the base, strikes it, takes bullet hits and dies.</summary>
public class MonsterController : Component, IAnimationEventReceiver
{
    public required GameManager gameManager;
    public required UIController hud;
    public required HumanSpawner humansSpawner;
    public required JuiceFx juice;

    /// <summary>Event names the scene's clips carry.</summary>
    public const string HitEvent = "Attack";
    public const string AttackEndEvent = "AttackEnd";
    public const string IdleEndEvent = "IdleEnd";
    public const string DeadEndEvent = "SetDead";

    private const float CrossFade = 0.25f;

    public required AnimationClip idle;
    public required AnimationClip walk;
    public AnimationClip? win;
    public required AnimationClip attack;
    public required AnimationClip dead;
    public float walkSpeed;
    public Transform? basePoint;
    public NavAgent? ai;
    public bool isAtDestination;
    public float monsterHealth;
    public float damageBullet;
    /// <summary>
    /// Taken from monsterHealth in Start, as the full value the health bar is measured against.
    /// </summary>
    internal float startHealth;
    public required GameObject HealthUI;
    public required Image healthFill;
    public bool isDead;
    public bool isWin;
    /// <summary>
    /// Set on arrival; until then a pointer press cannot trigger a blow.
    /// </summary>
    public bool isAttacking;
    /// <summary>
    /// Permission for one blow: PlayIdle gives it and Blow uses it up. SetStart plays the same clip
    /// without setting it, so the monster does not strike before it has walked.
    /// </summary>
    internal bool isStateIdle;
    public List<GameObject> weapons = new();

    public AnimationPlayer? animator;

    // SetStart's single idle pass is running; its end sends the monster off.
    private bool isWaitingToWalk;
    // The agent has been given the base point; only then does its end-of-path report mean arrival.
    private bool isWalking;

    protected override void Awake()
    {
        ai ??= GetComponent<NavAgent>();
        animator ??= GetComponent<AnimationPlayer>();
        if (ai is not null)
        {
            ai.speed = walkSpeed;
        }
    }

    protected override void Start()
    {
        startHealth = monsterHealth;
        isAttacking = false;
    }

    public void SetStart()
    {
        Play(idle);
        isWaitingToWalk = true;
    }

    public void ActiveWeapon()
    {
        for (var i = 0; i < weapons.Count; i++)
        {
            weapons[i]?.SetActive(true);
        }
    }

    public void PlayIdle()
    {
        Play(idle);
        isStateIdle = true;
    }

    /// <summary>
    /// Kills the monster whatever health it has left. The isDead check keeps a second call from
    /// starting the death clip over.
    /// </summary>
    public void PlayDead()
    {
        if (isDead)
        {
            return;
        }
        HealthUI?.SetActive(false);
        Builder?.CloseUITutorAttackMonster();
        Play(dead);
        isDead = true;
    }

    /// <summary>
    /// Called by the clip's hit event and not by Blow, so the damage comes when the strike lands.
    /// It also brings two more humans out of the base.
    /// </summary>
    public void Attack()
    {
        humansSpawner?.SpawnHumansAtBase();
        gameManager?.humanBase?.SetDamage2();
        juice?.Blow();
    }

    public void SetDamage()
    {
        if (monsterHealth > 0f)
        {
            if (HealthUI is not null && !HealthUI.activeSelf)
            {
                var follow = HealthUI.GetComponent<CameraFollow>();
                if (follow is not null)
                {
                    follow.target = transform;
                }
                HealthUI.SetActive(true);
            }
            // With health 100 and damage 30 the hits leave 70, 40, 10 and -20. The first three
            // return below, and the fourth goes on to the death clip.
            monsterHealth -= damageBullet;
            if (healthFill is not null)
            {
                healthFill.fillAmount = startHealth > 0f ? monsterHealth / startHealth : 0f;
            }
            if (monsterHealth > 0f)
            {
                return;
            }
        }
        // Missiles can still hit during the death clip; starting it again would delay the event
        // that removes the monster.
        if (isDead)
        {
            return;
        }
        HealthUI?.SetActive(false);
        Play(dead);
        isDead = true;
    }

    public void SetDead() => Builder?.SetDeadMonster(gameObject);

    protected override void Update()
    {
        if (ai is not null)
        {
            var reached = isWalking && ai.reachedEnd;
            // Acts on the frame the report turns true, so that the fight is not started again
            // while the monster stands at the base.
            if (reached && !isAtDestination)
            {
                OnTargetReached();
            }
            isAtDestination = reached;
        }
        if (isWin)
        {
            return;
        }
        // A dying monster keeps whatever state it died in; a blow would replace the death clip.
        if (!isDead)
        {
            var manager = gameManager;
            if (manager is not null && manager.isCameraToMonster)
            {
                // While the player watches, a blow needs a press, and a press during a running
                // attack is ignored because isStateIdle is then false.
                if (isAttacking && isStateIdle && Input.pointerDown)
                {
                    Blow();
                    gameManager?.soundEffects?.PlayMonsterAttack();
                }
            }
            else if (isStateIdle)
            {
                Blow();
            }
        }
        // Stands outside the isDead check on purpose of the order above; the isWin return before
        // it makes the victory run once.
        var humanBase = gameManager?.humanBase;
        if (humanBase is not null && humanBase.Health <= 0f)
        {
            // Even a dying monster cheers: the base has fallen, and it stays until the level ends.
            Play(win ?? idle);
            Builder?.CloseUITutorAttackMonster();
            Builder?.CloseMonsterButton();
            isWin = true;
            StopWalking();
        }
    }

    // A bullet of the base's defenders.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Missile"))
        {
            SetDamage();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Missile"))
        {
            SetDamage();
        }
    }

    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case HitEvent:
                // The event can still arrive from an attack that was under way when the monster
                // died or won, and must not count then.
                if (!isDead && !isWin)
                {
                    Attack();
                }
                break;
            case AttackEndEvent:
                // Acts only while the attack is the playing clip, so that a late end event does
                // not put idle over the victory clip.
                if (!isDead && animator is not null && animator.IsPlaying(attack))
                {
                    PlayIdle();
                }
                break;
            case IdleEndEvent:
                // The idle clip also plays between blows and sends this event each time; the flag
                // picks out the pass begun by SetStart.
                if (isWaitingToWalk)
                {
                    isWaitingToWalk = false;
                    SetDestinationToPoint();
                }
                break;
            case DeadEndEvent:
                SetDead();
                break;
        }
    }

    private void Blow()
    {
        Play(attack, true);
        // Cleared at once, or Update would start a new blow on the next frame. PlayIdle sets it
        // again when the attack ends.
        isStateIdle = false;
    }

    private void SetDestinationToPoint()
    {
        // The monster may have died, or the base fallen, during the opening idle.
        if (isDead || isWin)
        {
            return;
        }
        if (ai is not null && basePoint is not null)
        {
            ai.speed = walkSpeed;
            ai.SetDestination(basePoint.position);
            ai.isStopped = false;
            // Stays false without an agent or a base point; the walk clip then plays but no
            // arrival is reported.
            isWalking = true;
        }
        Play(walk);
    }

    private void OnTargetReached()
    {
        isAttacking = true;
        StopWalking();
        var builder = gameManager?.monsterBuilder;
        // When watched, the monster waits in idle for the player's press. Otherwise it strikes
        // right away, and the hints appear if its button is active.
        if (gameManager is { isCameraToMonster: true })
        {
            PlayIdle();
            builder?.OpenUITutorAttack();
            return;
        }
        if (hud is { isActiveMonsterButton: true })
        {
            hud.SetActiveTutorCameraHandMonsterControl();
            builder?.OpenUITutorAttack();
        }
        Play(attack, true);
    }

    private void StopWalking()
    {
        if (ai is not null)
        {
            ai.isStopped = true;
        }
    }

    /// <summary>
    /// Looked up through the parent on each use and null for a monster not placed under a builder,
    /// in which case the calls made through it are skipped.
    /// </summary>
    private MonsterBuilder? Builder => transform.parent?.GetComponent<MonsterBuilder>();

    private void Play(AnimationClip? clip, bool restart = false)
    {
        if (clip is not null && animator is not null)
        {
            animator.Play(clip, CrossFade, restart);
        }
    }
}
