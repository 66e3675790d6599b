// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>A delivery zone of the monster builder, or its trash zone.</summary>
public class MonsterBuilderTrigger : Component
{
    public int getID;
    public MonsterBuilder _MonsterBuilder = null!;
    public float dropTimer;
    public float maxtime = 0.3f;
    public bool isEnter;
    internal PlayerController? _playerController;
    public GameObject? progressUI;
    public Image? progressFill;
    public ParticleEffect beamParticle = null!;
    public bool isTrash;
}
