namespace Abductory.Game.Tests.Window;

/// <summary>
/// Tests that open a Raylib window: Raylib keeps one window per process, so they take turns on one collection
/// while the headless tests run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
