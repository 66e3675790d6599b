// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>A conveyor: takes items on its input stack, converts them on the belt, piles them on its output stack.</summary>
public class Conveyor1 : Component
{
    public MeshRenderer _conveyerRenderLenta = null!;
    public float scrollSpeed = 0.5f;
    public GameObject outputTemplate = null!;
    public Transform pointGetStack = null!;
    public Transform pointSetStak = null!;
    public float lastPointUpGet;
    public float lastPointUpSet;
    public List<GameObject> getStak = new();
    public List<GameObject> setStak = new();
    public Transform startConveyorPoint = null!;
    public Transform middleConveyorPoint = null!;
    public Transform endConveyorPoint = null!;
    public Transform pointConveyorMove = null!;
    public float getTimer;
    public bool getToConveyor;

    public void SpawnAtStart(GameObject template, int countInGet, int countInSet)
    {
    }

    public void DropToConveyorStak(GameObject getGO)
    {
    }

    public void DropToPlayer(PlayerController player)
    {
    }

    public void SetGOToConveyor()
    {
    }
}
