using System.Globalization;

namespace Abductory.Game;

/// <summary>
/// Every page the game opens outside itself, in one place, and the one way it opens them: http or https only,
/// through the platform's link opener.
/// </summary>
public static class GameLinks
{
    /// <summary>The store's host and the game's identifier there.</summary>
    public const string StoreHost = "play.google.com";
    public const string AppId = "com.abductory.game";

    /// <summary>Interface language and country of the store page.</summary>
    public const string StoreLanguage = "ru";
    public const string StoreCountry = "US";

    /// <summary>The privacy policy, opened by the consent panel and the privacy button.</summary>
    public const string PrivacyPolicy = "https://abductory.example/privacy";

    /// <summary>The game's own details page in the store.</summary>
    public static string StoreUrl => string.Create(CultureInfo.InvariantCulture,
        $"https://{StoreHost}/store/apps/details?id={Uri.EscapeDataString(AppId)}&hl={StoreLanguage}&gl={StoreCountry}");

    /// <summary>Opens an http or https link; anything else is refused with a log line. True if it was handed on.</summary>
    public static bool Open(string? url)
    {
        if (!IsWebLink(url))
        {
            Log.Warning($"Link refused: '{url}' is not an http or https address.");
            return false;
        }
        return GameServices.Links.Open(url);
    }

    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
