namespace Abductory.Game.Platform;

/// <summary>Opens a web page in the system browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens an http or https link; anything else is refused. True if a browser was asked to open it.</summary>
    bool Open(string? url);
}
