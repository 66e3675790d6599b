// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>A two-door gate that opens for the kinds of visitor it admits.</summary>
public class Gate : Component
{
    public int countEntered;
    public Transform leftDoor = null!;
    public Transform rightDoor = null!;
    public Transform startPosLDoor = null!;
    public Transform startPosRDoor = null!;
    public Transform endPosLDoor = null!;
    public Transform endPosRDoor = null!;
    public bool isPlayerCanOpen;
    public bool isMonsterOpen;
    public bool isEnemyOpen;
    public bool isOpenAssistent;
}
