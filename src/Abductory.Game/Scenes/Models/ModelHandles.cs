using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>One arm or leg: pivots at the shoulder (hip), elbow (knee) and the hand (foot) point.</summary>
public sealed class LimbHandles
{
    public required Transform upper;
    public required Transform lower;
    public required Transform hand;
}

/// <summary>The transforms <see cref="Abductory.Game.Presentation.ProceduralPose"/> moves.</summary>
public sealed class PoseLimbs
{
    /// <summary>Pivot at the feet; tipped over for falls and deaths, bobbed for steps.</summary>
    public required Transform root;
    /// <summary>Pivot at the hips: leans and twists.</summary>
    public required Transform body;
    public required Transform head;
    public required LimbHandles leftArm;
    public required LimbHandles rightArm;
    /// <summary>Null for models that hover.</summary>
    public LimbHandles? leftLeg;
    public LimbHandles? rightLeg;
}

public sealed class CarrierHandles
{
    public required GameObject root;
    public required Transform body;
    public required Transform disc;
    public required PoseLimbs limbs;
    public required LimbHandles leftArm;
    public required LimbHandles rightArm;
    public required GameObject gun;
    public required Transform beamStart;
    public required Transform beamEnd;
    /// <summary>Anchor of the captured-human column, on the back.</summary>
    public required Transform pointCarrierHuman;
    /// <summary>Anchor of the cargo column, in front.</summary>
    public required Transform pointCarrier;
    /// <summary>Translucent green cone from the gun; switch on while the beam works.</summary>
    public required GameObject beam;
    public required MeshRenderer beamRenderer;
    public required Transform counterAnchor;
    /// <summary>Arm targets: hands on the gun, hands round the cargo.</summary>
    public required Transform leftHandGun;
    public required Transform rightHandGun;
    public required Transform leftHandCarrier;
    public required Transform rightHandCarrier;
    /// <summary>A bubble around the carrier shown while the shield booster runs; off at the start.</summary>
    public required GameObject shield;
}

public sealed class HumanHandles
{
    public required GameObject root;
    /// <summary>The normal body.</summary>
    public required GameObject mainModel;
    /// <summary>A curled body shown while a catcher pulls the human away; off at the start.</summary>
    public required GameObject morphModel;
    public required PoseLimbs limbs;
    /// <summary>Clothing variants (shirt and hat), all off; the owner shows one.</summary>
    public List<GameObject> clothes = new();
    public float height;
}

/// <summary>A carried item: its root, its stacking height and, for people, its clothing variants.</summary>
public sealed class ItemHandles
{
    public required GameObject root;
    public float upPoint;
    public List<GameObject> clothes = new();
}

public sealed class MonsterHandles
{
    public required GameObject root;
    public int design;
    public required PoseLimbs limbs;
    /// <summary>Spikes and blades, off at the start; switched on when the monster is armed.</summary>
    public List<GameObject> weapons = new();
    public required Transform healthBarAnchor;
    /// <summary>The fist that lands the blow, where hit effects start.</summary>
    public required Transform hitPoint;
    public float height;
}

public sealed class DefenderHandles
{
    public required GameObject root;
    public required PoseLimbs limbs;
    public required GameObject gun;
    public required Transform muzzle;
}

public sealed class WorkerHandles
{
    public required GameObject root;
    public required PoseLimbs limbs;
    /// <summary>Anchor of the worker's load.</summary>
    public required Transform pointCarrier;
    public required Transform counterAnchor;
}

public sealed class BulletHandles
{
    public required GameObject root;
    public required MeshRenderer renderer;
}
