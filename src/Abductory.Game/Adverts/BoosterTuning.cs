namespace Abductory.Game.Adverts;

/// <summary>The boosters' and their offers' timings.</summary>
public static class BoosterTuning
{
    // An offer comes a little after the cycle starts, stays half a minute and rests for a minute.
    public const float DelayToShow = 6f;
    public const float DelayToHide = 30f;
    public const float DelayToReshow = 60f;
    public const float BlinkSeconds = 0.35f;

    /// <summary>Seconds between two booster pop-ups.</summary>
    public const float PopUpPeriod = 60f;
}
