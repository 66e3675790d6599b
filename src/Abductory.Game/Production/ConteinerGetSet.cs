// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>A conveyor's transfer zone: input (carrier to conveyor) or output (conveyor to carrier).</summary>
public class ConteinerGetSet : Component
{
    public bool isGet;
    public int getID;
    public Conveyor1 myConveyor = null!;
    public float dropTimer;
    public float maxtime = 1f;
    internal bool isEnter;
    internal PlayerController? _playerController;
    public Transform _scaleComponent = null!;
    public GameObject progressUI = null!;
    public Image progressFill = null!;
}
