using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;

namespace Abductory.Game.Presentation;

/// <summary>
/// Writes the seconds left to the next booster offer into the ring's middle, so the ring reads as a clock
/// rather than a button. The ring's fill is the share of the wait still to go.
/// </summary>
public class BonusCountdown : Component
{
    public required Image ring;
    public required Label time;
    public AdvertFacade? ads;

    private string[] texts = Array.Empty<string>();
    private int shownSeconds = -1;

    protected override void Start()
    {
        var period = ads is null ? 0 : (int)MathF.Ceiling(ads.timeToShowPopUp);
        texts = new string[Math.Max(1, period + 1)];
        for (var s = 0; s < texts.Length; s++)
        {
            texts[s] = Clock(s);
        }
    }

    public static string Clock(int seconds) =>
        (seconds / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":"
        + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    protected override void LateUpdate()
    {
        if (ads is null || texts.Length == 0)
        {
            return;
        }
        var seconds = (int)MathF.Ceiling(MathF.Max(0f, ring.fillAmount) * ads.timeToShowPopUp);
        seconds = Math.Clamp(seconds, 0, texts.Length - 1);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            time.text = texts[seconds];
        }
    }
}
