using Abductory.Game.Platform;

namespace Abductory.Game.Tests.Platform;

/// <summary>Keeps every link the game asked to open; opens none.</summary>
internal sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string?> Opened { get; } = new();

    public bool Open(string? url)
    {
        Opened.Add(url);
        return true;
    }
}
