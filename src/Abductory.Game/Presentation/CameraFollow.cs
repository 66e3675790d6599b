// Shell: behaviour pending.
namespace Abductory.Game;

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
}
