// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>One built monster: walks to the base, strikes it, takes bullet hits and dies.</summary>
public class MonsterController : Component
{
    public AnimationClip idle = null!;
    public AnimationClip walk = null!;
    public AnimationClip? win;
    public AnimationClip attack = null!;
    public AnimationClip dead = null!;
    public float walkSpeed;
    public Transform basePoint = null!;
    public NavAgent? ai;
    public bool isAtDestination;
    public float monsterHealth;
    public float damageBullet;
    internal float startHealth;
    public GameObject HealthUI = null!;
    public Image healthFill = null!;
    public bool isDead;
    public bool isWin;
    public bool isAttak;
    internal bool isStateIdle;
    public List<GameObject> weapons = new();

    public void SetStart()
    {
    }

    public void ActiveWeapon()
    {
    }

    public void PlayIdle()
    {
    }

    public void PlayDead()
    {
    }

    public void Attack()
    {
    }

    public void SetDamage()
    {
    }

    public void SetDead()
    {
    }
}
