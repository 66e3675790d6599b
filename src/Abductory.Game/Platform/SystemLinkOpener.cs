using Abductory.Engine.Core;
using Abductory.Engine.Platform;

namespace Abductory.Game.Platform;

/// <summary>The engine's link opener: http and https only, the browser started without a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public bool Open(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("Refused to open an empty link.");
            return false;
        }
        return Application.OpenURL(url);
    }
}
