namespace Abductory.Engine.Tests.Physics;

/// <summary>Layers of a small made-up game, for physics tests that filter by layer.</summary>
internal static class Layers
{
    public const int Ground = 3;
    public const int Player = 6;
    public const int Human = 7;
    public const int Monster = 8;
    public const int Item = 9;
    public const int Trigger = 10;
    public const int Worker = 12;
}
