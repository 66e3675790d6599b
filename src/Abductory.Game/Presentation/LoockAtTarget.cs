// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>Turns one object to face a target.</summary>
public class LoockAtTarget : Component
{
    public Transform loockGO = null!;
    public Transform target = null!;
}
