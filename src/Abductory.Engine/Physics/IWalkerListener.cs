using System.Numerics;

namespace Abductory.Engine.Physics;

/// <summary>A component beside a <see cref="CharacterWalker"/> that hears its velocity once per physics step.</summary>
public interface IWalkerListener
{
    void OnWalkerVelocity(Vector3 velocity);
}
