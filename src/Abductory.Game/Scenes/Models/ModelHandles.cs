namespace Abductory.Game.Scenes.Models;

/// <summary>One arm or leg: pivots at the shoulder (hip), elbow (knee) and the hand (foot) point.</summary>
public sealed class LimbHandles
{
    public Transform upper = null!;
    public Transform lower = null!;
    public Transform hand = null!;
}

/// <summary>The transforms <see cref="Abductory.Game.Presentation.ProceduralPose"/> moves.</summary>
public sealed class PoseLimbs
{
    /// <summary>Pivot at the feet; tipped over for falls and deaths, bobbed for steps.</summary>
    public Transform root = null!;
    /// <summary>Pivot at the hips: leans and twists.</summary>
    public Transform body = null!;
    public Transform head = null!;
    public LimbHandles leftArm = null!;
    public LimbHandles rightArm = null!;
    /// <summary>Null for models that hover.</summary>
    public LimbHandles? leftLeg;
    public LimbHandles? rightLeg;
}

public sealed class CarrierHandles
{
    public GameObject root = null!;
    public Transform body = null!;
    public Transform disc = null!;
    public PoseLimbs limbs = null!;
    public LimbHandles leftArm = null!;
    public LimbHandles rightArm = null!;
    public GameObject gun = null!;
    public Transform beamStart = null!;
    public Transform beamEnd = null!;
    /// <summary>Anchor of the captured-human column, on the back.</summary>
    public Transform pointCarrierHuman = null!;
    /// <summary>Anchor of the cargo column, in front.</summary>
    public Transform pointCarrier = null!;
    /// <summary>Translucent green cone from the gun; switch on while the beam works.</summary>
    public GameObject beam = null!;
    public MeshRenderer beamRenderer = null!;
    public Transform counterAnchor = null!;
    /// <summary>Arm targets: hands on the gun, hands round the cargo.</summary>
    public Transform lHendGun = null!;
    public Transform rHendGun = null!;
    public Transform lHendCarrier = null!;
    public Transform rHendCarrier = null!;
    /// <summary>A bubble around the carrier shown while the shield booster runs; off at the start.</summary>
    public GameObject shield = null!;
}

public sealed class HumanHandles
{
    public GameObject root = null!;
    /// <summary>The normal body.</summary>
    public GameObject mainModel = null!;
    /// <summary>A curled body shown while a catcher pulls the human away; off at the start.</summary>
    public GameObject morphModel = null!;
    public PoseLimbs limbs = null!;
    /// <summary>Clothing variants (shirt and hat), all off; the owner shows one.</summary>
    public List<GameObject> clothes = new();
    public float height;
}

/// <summary>A carried item: its root, its stacking height and, for people, its clothing variants.</summary>
public sealed class ItemHandles
{
    public GameObject root = null!;
    public float upPoint;
    public List<GameObject> clothes = new();
}

public sealed class MonsterHandles
{
    public GameObject root = null!;
    public int design;
    public PoseLimbs limbs = null!;
    /// <summary>Spikes and blades, off at the start; switched on when the monster is armed.</summary>
    public List<GameObject> weapons = new();
    public Transform healthBarAnchor = null!;
    /// <summary>The fist that lands the blow, where hit effects start.</summary>
    public Transform hitPoint = null!;
    public float height;
}

public sealed class DefenderHandles
{
    public GameObject root = null!;
    public PoseLimbs limbs = null!;
    public GameObject gun = null!;
    public Transform muzzle = null!;
}

public sealed class WorkerHandles
{
    public GameObject root = null!;
    public PoseLimbs limbs = null!;
    /// <summary>Anchor of the worker's load.</summary>
    public Transform pointCarrier = null!;
    public Transform counterAnchor = null!;
}

public sealed class BulletHandles
{
    public GameObject root = null!;
    public MeshRenderer renderer = null!;
}
