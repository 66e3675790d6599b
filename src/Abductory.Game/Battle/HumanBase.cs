// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>The humans' base: health, ruin stages and the final collapse.</summary>
public class HumanBase : Component
{
    public float Health = 100f;
    public float damage;
    public float startHealth = 100f;
    public GameObject HealthUI = null!;
    public GameObject HealthUI2 = null!;
    public Image healthFill = null!;
    public Image healthFill2 = null!;
    public ParticleEffect hitParticle = null!;
    public float houseYdown;
    public GameObject barikade = null!;
    public GameObject ruinedBarikade = null!;
    public GameObject mainHouse = null!;
    public List<GameObject> wall1 = new();
    public List<GameObject> wall2 = new();
    public List<GameObject> wall3 = new();
    public List<GameObject> wall4 = new();
    public List<GameObject> ruinedWall1 = new();
    public List<GameObject> ruinedWall2 = new();
    public List<GameObject> ruinedWall3 = new();
    public List<GameObject> ruinedWall4 = new();
    internal bool isDead;
    public int healthCount;
    public bool isDontCameraChange;

    public void SetHealthStart(float healthStart)
    {
    }

    public void SetDamage2()
    {
    }

    public void SetDamage()
    {
    }

    public void Win()
    {
    }
}
