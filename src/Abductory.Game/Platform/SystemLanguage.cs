using Abductory.Engine.Platform;

namespace Abductory.Game.Platform;

/// <summary>The user interface language of the machine, as the engine reads it.</summary>
public sealed class SystemLanguage : ISystemLanguage
{
    public string Name => Application.systemLanguage;
}
