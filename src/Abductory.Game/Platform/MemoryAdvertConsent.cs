namespace Abductory.Game.Platform;

/// <summary>Keeps the consent flag for the run only; tests read it back.</summary>
public sealed class MemoryAdvertConsent : IAdvertConsent
{
    public bool HasUserConsent { get; set; }
}
