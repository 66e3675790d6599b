using Abductory.Engine.Core;

namespace Abductory.Game.Platform;

/// <summary>Opens nothing and says so: a run without a window has no browser to show a page in.</summary>
public sealed class QuietLinkOpener : ILinkOpener
{
    public bool Open(string? url)
    {
        Log.Info($"Link not opened in this run: '{url}'.");
        return false;
    }
}
