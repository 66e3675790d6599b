namespace Abductory.Game.Platform;

/// <summary>Where the mediation wrapper places the banner.</summary>
public enum EBannerPosition
{
    BOTTOM_CENTER = 0,
    TOP_CENTER = 1,
}
