namespace Abductory.Game.Platform;

/// <summary>Advert kinds, numbered as the mediation wrapper numbers them.</summary>
public enum EAdType
{
    REWARDED = 0,
    INTER = 1,
    BANNER = 2,
}
