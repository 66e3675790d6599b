namespace Abductory.Game.Platform;

/// <summary>One language for the whole run: English in headless runs, whatever a test asks for.</summary>
public sealed class FixedSystemLanguage(string name = "English") : ISystemLanguage
{
    public string Name { get; set; } = name;
}
