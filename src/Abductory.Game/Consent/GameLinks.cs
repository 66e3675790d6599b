using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Game.Platform;

namespace Abductory.Game.Consent;

/// <summary>
/// Every page the game opens outside itself, in one place, and the one way it opens them: http or https only,
/// through the platform's link opener.
/// </summary>
public static class GameLinks
{
    /// <summary>The game's own page, where players rate it.</summary>
    public const string GamePage = "https://abductory.itch.io/abductory";

    /// <summary>The privacy policy ships with the game, in the packaged data.</summary>
    public const string PrivacyPolicyFileName = "PrivacyPolicy.txt";

    /// <summary>Where the rate card's RATE button goes.</summary>
    public static string StoreUrl => GamePage;

    /// <summary>The shipped privacy policy as a file link, opened by the consent panel and the privacy button.</summary>
    public static string PrivacyPolicy =>
        new Uri(Path.GetFullPath(Path.Combine(Application.packagedDataPath, PrivacyPolicyFileName))).AbsoluteUri;

    /// <summary>
    /// Opens an http or https link, or a file of the game's packaged data; anything else is refused with a log
    /// line. True if it was handed on.
    /// </summary>
    public static bool Open(string? url)
    {
        if (!IsWebLink(url) && !Application.IsPackagedFileLink(url))
        {
            Log.Warning($"Link refused: '{url}' is not an http or https address.");
            return false;
        }
        return GameServices.Links.Open(url);
    }

    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
