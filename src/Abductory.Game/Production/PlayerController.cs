// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>The player carrier: capacity, item columns, walking speed, arm poses and unloading.</summary>
public class PlayerController : Component
{
    public AnimationPlayer _animator = null!;
    public AnimationClip idle = null!;
    public AnimationClip run = null!;
    public float movementSpeed;
    public CharacterWalker wController = null!;
    public GameObject PickUpGun = null!;
    public GameObject gunStartLinePoint = null!;
    public GameObject gunEndLinePoint = null!;
    public Transform PointCarrierHuman = null!;
    public Transform PointCarrier = null!;
    public int maxPickUpCount;
    public int pickUped;
    public LimbIK lHend = null!;
    public LimbIK rHend = null!;
    public Transform lHendGun = null!;
    public Transform rHendGun = null!;
    public Transform lHendCarrier = null!;
    public Transform rHendCarrier = null!;
    public float maxGunRadius;
    public int humanRig;
    public List<GameObject> _carrieredHuman = new();
    public List<GameObject> _carrieredInBag = new();
    public List<GameObject> _carrieredPart = new();
    public bool isCarrierPart;
    public float pickUpDelay;
    public float lastPointUp;
    public float lastPointUpHuman;
    public float gunActiveTime;
    public bool isGunActive;
    internal float gunActiveTimer;
    public int bulletCastCount;
    public GameObject pickUpCountUI = null!;
    public Label pickUpCountText = null!;
    public GameObject progressUI = null!;
    public Image progressFill = null!;
    public Gun _Gun = null!;
    public GameObject shield = null!;
    public int bonusCapasity;
    public bool isSpeedBoosterActive;
    internal Vector3 lastVelosity;

    public void PlayRun(Vector3 _velosity)
    {
    }

    public void PlayIdle()
    {
    }

    public void SetSpeed(bool isBooster)
    {
    }

    public void SetSpeedBooster(float speed)
    {
    }

    public void CarrierGO(Transform go, int goID)
    {
    }

    public void SetToPointCarrierAfterConveyor(int id, GameObject go)
    {
    }

    public bool isCanGet() => false;

    public bool isCanDrop(int id) => false;

    public bool CanDropPart(int id) => false;

    public bool IsPartCountNotNull() => false;

    public void CheckPickUpCount()
    {
    }

    public void SortParts()
    {
    }

    // Unloading: the zones call these once they have checked there is something to give.

    public void DropHumanRigToConveyor(Conveyor1 conveyor)
    {
    }

    public void DropInBagToConveyor(Conveyor1 conveyor)
    {
    }

    public void DropPart(int id, MonsterBuilder monsterBuilder, Vector3 poseToMove)
    {
    }

    public void DropAllPart(Vector3 poseToMove)
    {
    }
}
