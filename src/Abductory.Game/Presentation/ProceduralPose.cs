/*
 * Builds a figure's pose from code each frame, so the animation clips supply only a name, a time,
 * a length and a loop flag. Start records the pivots' rest transforms; LateUpdate then turns the
 * current clip into a Pose of offsets through Evaluate, mixes in the previous clip during a
 * cross-fade, and hands the result to Apply. Apply sets rest plus offset rather than adding to the
 * last frame, so nothing accumulates. The pivots must therefore be assigned and in their rest pose
 * before Start runs.
 */
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Presentation;

/// <summary>How a figure moves: on two legs, hovering on a disc, or a heavy monster's slow stomp.</summary>
public enum PoseStyle
{
    Walker,
    /// <summary>
    /// Keeps the legs at rest while walking or running; the other clips still move any legs the
    /// model has.
    /// </summary>
    Hover,
    Heavy,
}

/// <summary>
/// Poses a procedural model from the animation player on the same object: reads the playing clip's name and
/// time, and swings, bobs and tips the limb pivots accordingly, blended across the player's cross-fade.
/// Arms whose IK solver is switched on are left to the solver.
/// </summary>
public sealed class ProceduralPose : Component
{
    private enum Clip
    {
        Idle,
        Walk,
        Run,
        Attack,
        Dead,
        Win,
        Capture,
        Fall,
    }

    /// <summary>
    /// Offsets from the rest pose: bob is a height in the root's local units, all other fields are
    /// angles in degrees. The default value is exactly the rest pose.
    /// </summary>
    private struct Pose
    {
        public float bob, tip, lean, twist, head;
        public float armLX, armLZ, armRX, armRZ, foreL, foreR;
        public float legL, legR, kneeL, kneeR;

        /// <summary>
        /// Mixes plain angles, with no wrap at 180 degrees, which works because both poses are
        /// offsets from the same rest. The weight is not clamped here; the caller does that.
        /// </summary>
        public static Pose Lerp(in Pose a, in Pose b, float t) => new()
        {
            bob = a.bob + (b.bob - a.bob) * t,
            tip = a.tip + (b.tip - a.tip) * t,
            lean = a.lean + (b.lean - a.lean) * t,
            twist = a.twist + (b.twist - a.twist) * t,
            head = a.head + (b.head - a.head) * t,
            armLX = a.armLX + (b.armLX - a.armLX) * t,
            armLZ = a.armLZ + (b.armLZ - a.armLZ) * t,
            armRX = a.armRX + (b.armRX - a.armRX) * t,
            armRZ = a.armRZ + (b.armRZ - a.armRZ) * t,
            foreL = a.foreL + (b.foreL - a.foreL) * t,
            foreR = a.foreR + (b.foreR - a.foreR) * t,
            legL = a.legL + (b.legL - a.legL) * t,
            legR = a.legR + (b.legR - a.legR) * t,
            kneeL = a.kneeL + (b.kneeL - a.kneeL) * t,
            kneeR = a.kneeR + (b.kneeR - a.kneeR) * t,
        };
    }

    public AnimationPlayer? player;
    public PoseStyle style;
    /// <summary>Figure height, which scales the bob.</summary>
    public float height = 1.8f;
    public Transform? root;
    public Transform? body;
    public Transform? head;
    public Transform? armL;
    public Transform? foreArmL;
    public Transform? armR;
    public Transform? foreArmR;
    public Transform? legL;
    public Transform? shinL;
    public Transform? legR;
    public Transform? shinR;
    /// <summary>
    /// Checked every frame in Apply. AddTo leaves both solvers unset, and an arm without one is
    /// always posed here.
    /// </summary>
    public LimbIK? leftArmIK;
    public LimbIK? rightArmIK;

    private Vector3 rootRestPosition;
    private Quaternion rootRest, bodyRest, headRest, armLRest, foreLRest, armRRest, foreRRest, legLRest, shinLRest, legRRest, shinRRest;
    /// <summary>
    /// Clock for the idle pose when there is no player or no current clip. It also runs while clips
    /// play.
    /// </summary>
    private float ownTime;

    /// <summary>Adds the pose to <paramref name="owner"/> (the object carrying the animation player) for a model's pivots.</summary>
    public static ProceduralPose AddTo(GameObject owner, PoseLimbs limbs, PoseStyle style, float height)
    {
        var pose = owner.AddComponent<ProceduralPose>();
        pose.style = style;
        pose.height = height;
        pose.root = limbs.root;
        pose.body = limbs.body;
        pose.head = limbs.head;
        pose.armL = limbs.leftArm.upper;
        pose.foreArmL = limbs.leftArm.lower;
        pose.armR = limbs.rightArm.upper;
        pose.foreArmR = limbs.rightArm.lower;
        // A model without legs leaves these pivots null, and Set skips them.
        pose.legL = limbs.leftLeg?.upper;
        pose.shinL = limbs.leftLeg?.lower;
        pose.legR = limbs.rightLeg?.upper;
        pose.shinR = limbs.rightLeg?.lower;
        return pose;
    }

    // Rest pose is read at start, after the builder has set the pivots.
    protected override void Start()
    {
        // A player assigned before Start is kept; otherwise the one on this object is used.
        player ??= gameObject.GetComponent<AnimationPlayer>();
        rootRestPosition = root?.localPosition ?? Vector3.Zero;
        rootRest = Rest(root);
        bodyRest = Rest(body);
        headRest = Rest(head);
        armLRest = Rest(armL);
        foreLRest = Rest(foreArmL);
        armRRest = Rest(armR);
        foreRRest = Rest(foreArmR);
        legLRest = Rest(legL);
        shinLRest = Rest(shinL);
        legRRest = Rest(legR);
        shinRRest = Rest(shinR);
    }

    private static Quaternion Rest(Transform? t) => t?.localRotation ?? Quaternion.Identity;

    protected override void LateUpdate()
    {
        ownTime += Time.deltaTime;
        var current = player is null ? null : player.current;
        if (player is null || current is null)
        {
            // Idle reads only the time, so the length of 1 passed here has no effect on the pose.
            Evaluate(Clip.Idle, ownTime, 1f, true, out var rest);
            Apply(rest);
            return;
        }
        Evaluate(KindOf(current.name), player.time, LengthOf(current), current.loop, out var pose);
        var previous = player.previous;
        // The blend is the current clip's weight: 0 shows the previous clip, 1 the current one.
        // From 0.999 up the old pose is not worth evaluating.
        if (previous is not null && player.blend < 0.999f)
        {
            Evaluate(KindOf(previous.name), player.previousTime, LengthOf(previous), previous.loop, out var old);
            pose = Pose.Lerp(old, pose, Mathf.Clamp01(player.blend));
        }
        Apply(pose);
    }

    /// <summary>
    /// Evaluate divides by the length, so a clip of 0.01 seconds or less counts as one second long.
    /// </summary>
    private static float LengthOf(AnimationClip clip) => clip.length > 0.01f ? clip.length : 1f;

    /// <summary>
    /// The match is exact and case-sensitive; an unknown name falls back to idle.
    /// </summary>
    private static Clip KindOf(string name) => name switch
    {
        "walk" => Clip.Walk,
        "run" => Clip.Run,
        "attack" => Clip.Attack,
        "dead" => Clip.Dead,
        "win" => Clip.Win,
        "capture" => Clip.Capture,
        "fall" => Clip.Fall,
        _ => Clip.Idle,
    };

    /// <summary>
    /// Cyclic clips (walk, run, win, capture, idle) use t in seconds, so their tempo does not
    /// depend on the clip's length. Attack and fall use the phase u and stretch with it.
    /// </summary>
    private void Evaluate(Clip clip, float t, float length, bool loops, out Pose p)
    {
        // Whatever a case leaves unset stays at rest.
        p = default;
        var heavy = style == PoseStyle.Heavy;
        var hover = style == PoseStyle.Hover;
        var rate = heavy ? 0.7f : 1f;
        // For a length of 2 and t of 5, a looping clip gives a phase of 0.5, while a single-shot
        // clip stays at 1 and holds its last pose.
        var u = loops ? t % length / length : Mathf.Clamp01(t / length);
        switch (clip)
        {
            case Clip.Walk:
            case Clip.Run:
                {
                    var run = clip == Clip.Run;
                    var s = MathF.Sin(MathF.Tau * (run ? 2.4f : 1.6f) * rate * t);
                    var swing = run ? 42f : 26f;
                    if (hover)
                    {
                        p.lean = run ? 14f : 8f;
                        p.bob = MathF.Sin(MathF.Tau * 1.2f * t) * 0.04f * height;
                        p.armLX = 10f * s;
                        p.armRX = -10f * s;
                        break;
                    }
                    p.legL = -swing * s;
                    p.legR = swing * s;
                    // A knee bends only in its own half of the stride and never backwards. Walking
                    // at s = 1 gives legL -26, kneeL 28.6 and kneeR 0.
                    p.kneeL = MathF.Max(0f, s) * swing * 1.1f;
                    p.kneeR = MathF.Max(0f, -s) * swing * 1.1f;
                    // Each arm swings against the leg on its own side.
                    p.armLX = swing * 0.9f * s;
                    p.armRX = -swing * 0.9f * s;
                    p.armLZ = -6f;
                    p.armRZ = 6f;
                    p.foreL = p.foreR = run ? -55f : -15f;
                    p.lean = (run ? 12f : 4f) + (heavy ? 4f : 0f);
                    p.twist = (heavy ? 8f : 4f) * s;
                    // The absolute value lifts the body twice per stride, once for each leg.
                    p.bob = MathF.Abs(s) * (run ? 0.05f : 0.03f) * height;
                    break;
                }
            case Clip.Attack:
                {
                    // Wind up overhead, slam down, recover.
                    float arm, lean;
                    if (u < 0.4f)
                    {
                        var k = Mathf.SmoothStep01(u / 0.4f);
                        arm = -170f * k;
                        lean = -10f * k;
                    }
                    else if (u < 0.55f)
                    {
                        var k = (u - 0.4f) / 0.15f;
                        // Squaring k makes the arms speed up into the blow: halfway through they
                        // are at -137.5, at the end at -40. The stages meet at arm -170, lean -10
                        // and then arm -40, lean 22, so changing one end value means changing its
                        // neighbour, or the pose jumps.
                        arm = -170f + 130f * k * k;
                        lean = -10f + 32f * k;
                    }
                    else
                    {
                        var k = Mathf.SmoothStep01((u - 0.55f) / 0.45f);
                        arm = -40f * (1f - k);
                        lean = 22f * (1f - k);
                    }
                    p.armLX = p.armRX = arm;
                    p.armLZ = -12f;
                    p.armRZ = 12f;
                    p.foreL = p.foreR = -25f;
                    p.lean = lean;
                    // The legs give only while the body leans forward; at the full lean of 22 the
                    // knees bend 17.6 and the thighs turn -11.
                    p.kneeL = p.kneeR = MathF.Max(0f, lean) * 0.8f;
                    p.legL = p.legR = -MathF.Max(0f, lean) * 0.5f;
                    break;
                }
            case Clip.Dead:
                {
                    // Uses t instead of u, so a looping clip does not wrap the fall here. The body
                    // is down after 60% of the length, at 1.2 seconds for a 2 second clip, and
                    // stays down.
                    var k = Mathf.SmoothStep01(Mathf.Clamp01(t / (length * 0.6f)));
                    p.tip = -88f * k;
                    p.armLZ = -70f * k;
                    p.armRZ = 70f * k;
                    p.legL = -20f * k;
                    p.legR = -10f * k;
                    p.head = -20f * k;
                    break;
                }
            case Clip.Win:
                {
                    var wave = MathF.Sin(MathF.Tau * 2f * t);
                    p.armLX = p.armRX = -165f;
                    p.armLZ = -20f + 12f * wave;
                    // The wave has the same sign on both arms, so they sway to the same side
                    // together instead of mirroring each other.
                    p.armRZ = 20f + 12f * wave;
                    p.bob = MathF.Abs(MathF.Sin(MathF.Tau * 1.5f * t)) * 0.12f * height;
                    // Knees bend most, 20 degrees, when the hop is at its lowest and straighten at
                    // its top.
                    p.kneeL = p.kneeR = 20f * (1f - MathF.Abs(MathF.Sin(MathF.Tau * 1.5f * t)));
                    p.legL = p.legR = -p.kneeL * 0.5f;
                    p.head = -15f;
                    break;
                }
            case Clip.Capture:
                {
                    var a = MathF.Sin(MathF.Tau * 4f * t);
                    // A different tempo and a shifted start keep the legs from kicking in step
                    // with the arms.
                    var b = MathF.Sin(MathF.Tau * 3f * t + 1f);
                    p.armLX = -140f + 30f * a;
                    p.armRX = -140f - 30f * a;
                    p.armLZ = -30f;
                    p.armRZ = 30f;
                    p.legL = -35f * b;
                    p.legR = 35f * b;
                    p.kneeL = p.kneeR = 30f;
                    p.lean = -10f;
                    // Adding 1 keeps the lift between 0 and a tenth of the height, never below
                    // rest.
                    p.bob = 0.05f * height * (1f + a);
                    break;
                }
            case Clip.Fall:
                {
                    // Topple forward, lie a moment, get back up.
                    var k = u < 0.3f ? Mathf.SmoothStep01(u / 0.3f) : u < 0.7f ? 1f : 1f - Mathf.SmoothStep01((u - 0.7f) / 0.3f);
                    // Everything scales with k, which is 0 at both ends, so the clip starts and
                    // finishes in the rest pose. The tip is opposite in sign to the one for dead,
                    // so the figure goes down the other way.
                    p.tip = 85f * k;
                    p.armLX = p.armRX = -120f * k;
                    p.armLZ = -25f * k;
                    p.armRZ = 25f * k;
                    p.legR = 15f * k;
                    p.head = -30f * k;
                    break;
                }
            default:
                {
                    var breath = MathF.Sin(MathF.Tau * (heavy ? 0.35f : 0.5f) * t);
                    // Breathing moves the body both above and below rest; at a height of 1.8 that
                    // is 0.09 for a hovering figure and about 0.02 for the others.
                    p.bob = breath * (hover ? 0.05f : 0.012f) * height;
                    p.armLZ = -5f - 3f * breath;
                    p.armRZ = 5f + 3f * breath;
                    p.foreL = p.foreR = -8f;
                    p.lean = heavy ? 6f + 2f * breath : breath;
                    p.head = heavy ? -6f : 0f;
                    break;
                }
        }
    }

    private void Apply(in Pose p)
    {
        if (root is not null)
        {
            // Overwrites the root's local position each frame, so code that moves the figure must
            // move a parent instead.
            root.localPosition = rootRestPosition + new Vector3(0f, p.bob, 0f);
            root.localRotation = rootRest * Rotation.Euler(p.tip, 0f, 0f);
        }
        Set(body, bodyRest, p.lean, p.twist, 0f);
        Set(head, headRest, p.head, 0f, 0f);
        // The solver takes the upper arm and forearm together; once it is switched off, the next
        // frame poses both from here again.
        if (leftArmIK is null || !leftArmIK.enabled)
        {
            Set(armL, armLRest, p.armLX, 0f, p.armLZ);
            Set(foreArmL, foreLRest, p.foreL, 0f, 0f);
        }
        if (rightArmIK is null || !rightArmIK.enabled)
        {
            Set(armR, armRRest, p.armRX, 0f, p.armRZ);
            Set(foreArmR, foreRRest, p.foreR, 0f, 0f);
        }
        Set(legL, legLRest, p.legL, 0f, 0f);
        Set(shinL, shinLRest, p.kneeL, 0f, 0f);
        Set(legR, legRRest, p.legR, 0f, 0f);
        Set(shinR, shinRRest, p.kneeR, 0f, 0f);
    }

    private static void Set(Transform? t, Quaternion rest, float x, float y, float z)
    {
        if (t is not null)
        {
            // With rest on the left, the offset turns about the pivot's own rest axes.
            t.localRotation = rest * Rotation.Euler(x, y, z);
        }
    }
}
