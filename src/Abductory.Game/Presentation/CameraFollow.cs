using Abductory.Engine.Core;
using Random = Abductory.Engine.Core.Random;

namespace Abductory.Game.Presentation;

/// <summary>Keeps its object at an offset from a target, with an optional shake.</summary>
public class CameraFollow : Component
{
    public Transform? target;
    public float smoothSpeed = 0.125f;
    public Vector3 offset;
    public float magnitude;
    public bool isShake = false;
    public bool isStartShake = false;
    public Vector3 startShakePos = Vector3.Zero;

    /// <summary>
    /// Added to the follow position, in world axes, by whoever frames the view (a pad the player is led to kept
    /// clear of the HUD); zero leaves the plain follow.
    /// </summary>
    public Vector3 framingShift;

    /// <summary>Where the follow is heading: the target's position with the offset and the framing shift.</summary>
    public Vector3 Goal => target is null ? transform.position : target.position + offset + framingShift;

    private const float Epsilon = 1e-10f;

    // A camera shaken from the origin captures the zero vector; without this it would capture its first jolt.
    private bool isShakeCaptured;

    protected override void Update()
    {
        if (target is null || !target.gameObject.IsAlive)
        {
            return;
        }
        // Per frame, not per second: the share of the way left is covered each frame.
        var position = transform.position;
        var goal = Goal;
        transform.position = position + (goal - position) * Mathf.Clamp01(smoothSpeed);
    }

    protected override void FixedUpdate()
    {
        if (!isStartShake)
        {
            return;
        }
        if (isShake)
        {
            if (!isShakeCaptured && startShakePos.LengthSquared() < Epsilon)
            {
                startShakePos = transform.localPosition;
            }
            isShakeCaptured = true;
            var x = Random.Range(startShakePos.X - 1f, startShakePos.X + 1f);
            var y = Random.Range(startShakePos.Y - 1f, startShakePos.Y + 1f);
            transform.localPosition = new Vector3(x * magnitude, y * magnitude, startShakePos.Z);
            return;
        }
        if (Vector3.DistanceSquared(transform.localPosition, startShakePos) < Epsilon)
        {
            return;
        }
        transform.localPosition = startShakePos;
        isStartShake = false;
        startShakePos = Vector3.Zero;
        isShakeCaptured = false;
    }
}
