namespace Abductory.Game.Platform;

/// <summary>
/// How often the network lets an interstitial through, counted in seconds of play (the world's clock, which
/// stands still under an advert card and under the pause screen): none early in a run, a gap between two of
/// them, and a rest after every rewarded advert so a reward is never followed by an advert the player did not
/// ask for.
/// </summary>
public sealed class AdPacing
{
    public const float StandardQuietStart = 180f;
    public const float StandardInterGap = 90f;
    public const float StandardAfterRewarded = 60f;

    private float play;
    private float lastInterAt = float.NegativeInfinity;
    private float lastRewardedAt = float.NegativeInfinity;

    /// <summary>No interstitial in this many seconds of play after the run starts.</summary>
    public float QuietStartSeconds { get; init; } = StandardQuietStart;

    /// <summary>Seconds of play from one interstitial to the next.</summary>
    public float InterGapSeconds { get; init; } = StandardInterGap;

    /// <summary>Seconds of play after a rewarded advert before an interstitial may come.</summary>
    public float AfterRewardedSeconds { get; init; } = StandardAfterRewarded;

    /// <summary>No limits at all (tests of what the cards do, apart from their pacing).</summary>
    public static AdPacing Unpaced() => new() { QuietStartSeconds = 0f, InterGapSeconds = 0f, AfterRewardedSeconds = 0f };

    /// <summary>Seconds of play since the run started.</summary>
    public float PlaySeconds => play;

    /// <summary>Seconds of play since the last interstitial, or infinity before the first.</summary>
    public float SinceInter => play - lastInterAt;

    /// <summary>Seconds of play since the last rewarded advert, or infinity before the first.</summary>
    public float SinceRewarded => play - lastRewardedAt;

    public bool InterAllowed =>
        play >= QuietStartSeconds && SinceInter >= InterGapSeconds && SinceRewarded >= AfterRewardedSeconds;

    public void Advance(float playSeconds)
    {
        if (playSeconds > 0f && float.IsFinite(playSeconds))
        {
            play += playSeconds;
        }
    }

    public void InterShown() => lastInterAt = play;

    /// <summary>The rest is counted from the card's close, whether or not it paid.</summary>
    public void RewardedClosed() => lastRewardedAt = play;
}
