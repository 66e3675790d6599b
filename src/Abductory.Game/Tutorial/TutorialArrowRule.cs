using Abductory.Engine.Core;

namespace Abductory.Game.Tutorial;

/// <summary>How every tutorial arrow turns toward its point and when the point counts as reached.</summary>
public static class TutorialArrowRule
{
    public const float TurnDegreesPerSecond = 100f;
    public const float ReachDistance = 7f;

    /// <summary>Turns the arrow one frame toward the target; true when the target is reached.</summary>
    public static bool Apply(Transform arrow, Vector3 target, float deltaTime)
    {
        var from = arrow.position;
        var direction = target - from;
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-8f)
        {
            var desired = Rotation.LookRotation(direction, Vector3.UnitY);
            arrow.rotation = Turn(arrow.rotation, desired, deltaTime);
        }
        return Vector3.Distance(from, target) < ReachDistance;
    }

    /// <summary>At most 100 degrees a second from the current rotation toward the desired one.</summary>
    public static Quaternion Turn(Quaternion current, Quaternion desired, float deltaTime)
    {
        var dot = MathF.Abs(Quaternion.Dot(current, desired));
        var angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * (180f / MathF.PI);
        if (angle == 0f)
        {
            return desired;
        }
        return Quaternion.Slerp(current, desired, MathF.Min(1f, TurnDegreesPerSecond * deltaTime / angle));
    }

    /// <summary>
    /// One arrow on the carrier at a time: a guide's arrow steps aside while the trash guide runs and comes back
    /// when it ends. A guide that hides its arrow itself clears <paramref name="gaveWay"/>.
    /// </summary>
    public static void GiveWayToTrash(GameObject arrow, TrashGuide? trashGuide, ref bool gaveWay)
    {
        var trashRunning = trashGuide is { IsRunning: true };
        if (trashRunning && arrow.activeSelf)
        {
            arrow.SetActive(false);
            gaveWay = true;
        }
        else if (!trashRunning && gaveWay)
        {
            gaveWay = false;
            arrow.SetActive(true);
        }
    }
}
