// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>The capture beam's contact zone; its uniform scale is the beam radius.</summary>
public class Gun : Component
{
    public PlayerController _PlayerController = null!;
    public ParticleEffect beamParticle = null!;
    public Transform particel = null!;

    public void SetRadius(float value)
    {
    }
}
