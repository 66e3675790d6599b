namespace Abductory.Game.Platform;

/// <summary>The mediation wrapper's description of one advert request or event.</summary>
/// <param name="Placement">The placement text, e.g. "finish_level".</param>
/// <param name="AdType">Rewarded or interstitial.</param>
/// <param name="HasInternet">Any network reachability other than none at the time.</param>
/// <param name="Availability">The availability text, e.g. "available".</param>
public sealed record AdInfo(string Placement, EAdType AdType, bool HasInternet, string Availability);
