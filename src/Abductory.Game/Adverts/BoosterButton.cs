/*
 * Counts a running booster down on its display button and swaps the advert badge for the time
 * left. BoosterController starts a run through SetActiveBooster, or resumes one through
 * SetActiveBoosterNewLocation. Update then adds frame time to timer until it reaches timeToActive,
 * refreshing the text and the blinking on the way. When the time is up, SetBoosterDisable restores
 * the offered look and tells the controller, which takes the bonus away and restarts its offers.
 */
using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.Tweening;
using Abductory.Engine.UI;

namespace Abductory.Game.Adverts;

/// <summary>A booster's button on the display: the advert badge while it is offered, the countdown while it runs.</summary>
public class BoosterButton : Component
{
    /// <summary>The countdown blinks and the alert shows from this many seconds left.</summary>
    public const float BlinkSeconds = 15f;

    /// <summary>
    /// Set by the controller's own Start; while it is null, a press opens nothing and the end of a
    /// run is reported to nobody.
    /// </summary>
    public BoosterController? boosterController;
    public required Label timerText;
    /// <summary>
    /// Seconds for one way of the blink, so white to red and back takes 0.7 s.
    /// </summary>
    internal float timerBlinkTime = 0.35f;
    public required GameObject textWithTimerAlert;
    internal Color timerBlinkColor = Color.FromHex("#FF4D4D");
    public required GameObject adImage;
    public Tween? timerBlink;
    public Color timerStartColor;
    /// <summary>
    /// Length of the whole run in seconds; timer counts up towards it, so the time left is
    /// timeToActive - timer.
    /// </summary>
    public float timeToActive;
    public float timer;
    public bool isBoosterActive;

    // Countdown texts are made once per whole second shown and kept, so a running countdown never allocates.
    private static readonly string?[] CountdownTexts = new string?[3601];
    private static bool countdownTextsPrepared;

    protected override void Start()
    {
        PrepareCountdownTexts();
        timerStartColor = new Color(1f, 1f, 1f, 1f);
        if (timerText is not null)
        {
            timerText.color = timerStartColor;
        }
        // A run resumed before Start must keep its time; the defaults below would set it back to 0
        // of 120 s.
        if (isBoosterActive)
        {
            return;
        }
        isBoosterActive = false;
        timerText?.gameObject.SetActive(false);
        textWithTimerAlert?.SetActive(false);
        adImage?.SetActive(true);
        timeToActive = 120f;
        timer = 0f;
    }

    public void SetActiveBooster(int timeMinutes)
    {
        timer = 0f;
        timeToActive = timeMinutes * 60f;
        isBoosterActive = true;
        timerText?.gameObject.SetActive(true);
        adImage?.SetActive(false);
    }

    /// <summary>
    /// Takes the full length and the seconds already used, not the seconds left: 240 and 200 resume
    /// with 0:40 to go.
    /// </summary>
    public void SetActiveBoosterNewLocation(float time, float _timer)
    {
        timeToActive = time;
        timer = _timer;
        isBoosterActive = true;
        timerText?.gameObject.SetActive(true);
        adImage?.SetActive(false);
    }

    public void OpenBoosterPanel() => boosterController?.OpenPanelBooster();

    protected override void Update()
    {
        if (!isBoosterActive)
        {
            return;
        }
        // Tested before the time is added, so the frame that crosses the end still shows 0:00 and
        // the next one ends the run.
        if (timer >= timeToActive)
        {
            SetBoosterDisable();
            return;
        }
        if (timerText is not null && !timerText.gameObject.activeSelf)
        {
            timerText.gameObject.SetActive(true);
            adImage?.SetActive(false);
        }
        timer += Time.deltaTime;
        var remaining = Math.Max(timeToActive - timer, 0f);
        if (timerText is not null)
        {
            timerText.text = CountdownText(remaining);
        }
        SetBlinkingActive(remaining <= BlinkSeconds);
    }

    /// <summary>
    /// "M:SS" of the time left. The whole time is rounded to a second before it is split, so 59.6 s reads
    /// "1:00", never "0:60".
    /// </summary>
    public static string CountdownText(float remaining)
    {
        // Halves round up: 14.5 gives 0:15, where the default rounding to even would give 0:14.
        var seconds = (int)Math.Round(Math.Max(remaining, 0f), MidpointRounding.AwayFromZero);
        if (seconds < CountdownTexts.Length)
        {
            return CountdownTexts[seconds] ??= Format(seconds);
        }
        return Format(seconds);
    }

    // Every text an offer's longest duration can show, made while the level opens rather than once a second in play.
    private static void PrepareCountdownTexts()
    {
        if (countdownTextsPrepared)
        {
            return;
        }
        countdownTextsPrepared = true;
        // An offer of 11 minutes can still grow by two, so this fills up to 13 * 60 = 780 s, or
        // 13:00.
        var longest = Math.Min((BoosterController.LengthenUpTo + 2) * 60, CountdownTexts.Length - 1);
        for (var seconds = 0; seconds <= longest; seconds++)
        {
            CountdownTexts[seconds] ??= Format(seconds);
        }
    }

    private static string Format(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", seconds / 60, seconds % 60);

    /// <summary>
    /// Update calls this every frame, so a repeated value must change nothing: timerBlink being set
    /// means the blink is already running.
    /// </summary>
    public void SetBlinkingActive(bool active)
    {
        if (active)
        {
            if (timerBlink is not null || timerText is null)
            {
                return;
            }
            timerText.color = timerStartColor;
            var from = timerStartColor;
            var to = timerBlinkColor;
            // Loops without end, so only the Kill below stops it; the reference must be kept until
            // then.
            timerBlink = TweenSystem.To(timerText, UITweens.ColorChannel, 0f, 1f, timerBlinkTime,
                    (target, v) => ((Label)target).color = Color.Lerp(from, to, v))
                .SetLoops(-1, LoopType.Yoyo);
            textWithTimerAlert?.SetActive(true);
            return;
        }
        if (timerBlink is not { } blink)
        {
            return;
        }
        blink.Kill();
        timerBlink = null;
        if (timerText is not null)
        {
            // The blink can be stopped at any mix of the two colours, so the starting colour is
            // put back by hand.
            timerText.color = timerStartColor;
        }
        textWithTimerAlert?.SetActive(false);
    }

    private void SetBoosterDisable()
    {
        isBoosterActive = false;
        SetBlinkingActive(false);
        if (timerText is not null)
        {
            timerText.color = timerStartColor;
            timerText.gameObject.SetActive(false);
        }
        textWithTimerAlert?.SetActive(false);
        adImage?.SetActive(true);
        timer = 0f;
        // Last, because the controller hides this button's object and restarts its offers, which
        // expects the button to be back in its offered state.
        boosterController?.DisableBooster();
    }
}
