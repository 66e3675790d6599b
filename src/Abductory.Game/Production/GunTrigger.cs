// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>The beam's range volume on the carrier.</summary>
public class GunTrigger : Component
{
    public PlayerController _PlayerController = null!;
}
