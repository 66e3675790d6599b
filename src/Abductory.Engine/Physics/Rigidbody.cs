namespace Abductory.Engine;

/// <summary>A body moved by the physics step.</summary>
public sealed class Rigidbody : Component
{
}
