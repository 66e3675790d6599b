using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.Tweening;
using Abductory.Engine.UI;

namespace Abductory.Game.Presentation;

/// <summary>
/// The small rewards of play: a floating "+5" where money is earned, coins flying to the counter and its
/// bounce, a pop as an item lands on a stack, the carrier's squash at a catch, a flash at a monster's blow.
/// Every piece is made once when the level is built and reused; nothing is created while playing.
/// </summary>
public class JuiceFx : Component
{
    public const float FloatSeconds = 0.9f;
    public const float CoinSeconds = 0.55f;
    public const int CoinsPerEarning = 3;
    private const float CoinStagger = 0.07f;
    /// <summary>The coins wait this long, so the amount reads before they cover it.</summary>
    private const float CoinDelay = 0.15f;
    /// <summary>The amount starts this far over the earning point, the coins at the point itself.</summary>
    private const float FloatStartHeight = 1.4f;
    private const float FloatRise = 2.2f;
    private const float BounceSeconds = 0.28f;
    private const float BounceGrowth = 0.28f;
    private const float FlashSeconds = 0.16f;
    private const float FlashAlpha = 0.32f;
    private const float PopScale = 1.25f;
    private const float PopUpSeconds = 0.07f;
    private const float PopDownSeconds = 0.12f;
    private static readonly Vector3 SquashScale = new(1.2f, 0.78f, 1.2f);
    private const float SquashSeconds = 0.07f;
    private const float UnsquashSeconds = 0.18f;
    private const int CachedAmounts = 1000;
    // A coin's age is negative while it waits to leave; this marks one that is not in use.
    private const float CoinIdle = float.MinValue;

    private static readonly string?[] amountTexts = new string?[CachedAmounts];

    /// <summary>World-space "+n" labels, each on its own small canvas.</summary>
    public readonly List<Label> floaters = new();
    /// <summary>Screen coins that fly to the counter.</summary>
    public readonly List<Image> coins = new();
    public required Image flash;
    public required RectTransform moneyCoin;
    public required Label moneyText;
    public required PromptBar prompts;

    private float[] floaterAge = Array.Empty<float>();
    private Vector3[] floaterFrom = Array.Empty<Vector3>();
    private float[] coinAge = Array.Empty<float>();
    private Vector2[] coinFrom = Array.Empty<Vector2>();
    private int nextFloater;
    private int nextCoin;
    private float bounceAge = -1f;
    private float flashAge = -1f;
    private float baseFontSize;
    private Vector2 baseCoinSize;
    private Transform? carrierModel;

    /// <summary>Floaters and coins in flight now (for the HUD's tests and the bench).</summary>
    public int busyFloaters { get; private set; }
    public int busyCoins { get; private set; }
    public bool isBouncing => bounceAge >= 0f;
    public bool isFlashing => flashAge >= 0f;

    protected override void Start()
    {
        floaterAge = new float[floaters.Count];
        floaterFrom = new Vector3[floaters.Count];
        coinAge = new float[coins.Count];
        coinFrom = new Vector2[coins.Count];
        Array.Fill(floaterAge, -1f);
        Array.Fill(coinAge, CoinIdle);
        baseFontSize = moneyText.fontSize;
        baseCoinSize = moneyCoin.sizeDelta;
    }

    // ---- What the game calls ----

    /// <summary>Money was earned at a point of the world.</summary>
    public void Earned(Vector3 world, int amount) => ShowEarning(world, amount);

    /// <summary>An item has landed on a stack.</summary>
    public static void Pop(Transform? item)
    {
        if (item is null)
        {
            return;
        }
        item.localScale = Vector3.One;
        item.DOScale(PopScale, PopUpSeconds).OnComplete(static t => t.DOScale(Vector3.One, PopDownSeconds), item);
    }

    /// <summary>The carrier has caught a human.</summary>
    public void Squash(Transform? carrier)
    {
        if (carrier is null)
        {
            return;
        }
        carrierModel ??= carrier.Find("Model");
        var model = carrierModel;
        if (model is null)
        {
            return;
        }
        model.DOScale(SquashScale, SquashSeconds)
            .OnComplete(static t => t.DOScale(Vector3.One, UnsquashSeconds).SetEase(Ease.OutBack), model);
    }

    /// <summary>A monster's blow has landed on the base; it flashes only in the view that watches it.</summary>
    public void Blow()
    {
        if (prompts.CurrentView() == PromptView.Monster)
        {
            flashAge = 0f;
            flash.gameObject.SetActive(true);
        }
    }

    private void ShowEarning(Vector3 world, int amount)
    {
        if (floaters.Count > 0 && floaterAge.Length == floaters.Count)
        {
            var i = nextFloater;
            nextFloater = (nextFloater + 1) % floaters.Count;
            floaterAge[i] = 0f;
            floaterFrom[i] = world + new Vector3(0f, FloatStartHeight, 0f);
            var label = floaters[i];
            label.text = AmountText(amount);
            label.transform.parent!.position = floaterFrom[i];
            label.transform.parent!.gameObject.SetActive(true);
        }
        var camera = Camera.main;
        if (camera is null || coins.Count == 0 || coinAge.Length != coins.Count)
        {
            return;
        }
        var screen = camera.WorldToScreenPoint(world, Canvas.screenSize);
        if (screen.Z <= 0f)
        {
            return;
        }
        for (var k = 0; k < CoinsPerEarning; k++)
        {
            var i = nextCoin;
            nextCoin = (nextCoin + 1) % coins.Count;
            // A negative age holds the coin back, so the three leave one after another.
            coinAge[i] = -CoinDelay - k * CoinStagger;
            coinFrom[i] = new Vector2(screen.X + (k - 1) * 26f, screen.Y);
            coins[i].gameObject.SetActive(false);
        }
    }

    private static string AmountText(int amount)
    {
        if (amount < 0 || amount >= CachedAmounts)
        {
            return "+" + amount.ToString(CultureInfo.InvariantCulture);
        }
        return amountTexts[amount] ??= "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    // ---- Every frame ----

    protected override void LateUpdate() => Step(Time.deltaTime);

    internal void Step(float dt)
    {
        StepFloaters(dt);
        StepCoins(dt);
        StepBounce(dt);
        StepFlash(dt);
    }

    private void StepFloaters(float dt)
    {
        var busy = 0;
        for (var i = 0; i < floaterAge.Length; i++)
        {
            if (floaterAge[i] < 0f)
            {
                continue;
            }
            floaterAge[i] += dt;
            var label = floaters[i];
            var holder = label.transform.parent!;
            var t = floaterAge[i] / FloatSeconds;
            if (t >= 1f)
            {
                floaterAge[i] = -1f;
                holder.gameObject.SetActive(false);
                continue;
            }
            busy++;
            var rise = 1f - (1f - t) * (1f - t);
            holder.position = floaterFrom[i] + new Vector3(0f, FloatRise * rise, 0f);
            label.color = label.color.WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
        }
        busyFloaters = busy;
    }

    private void StepCoins(float dt)
    {
        var busy = 0;
        var target = moneyCoin.GetScreenRect().center;
        for (var i = 0; i < coinAge.Length; i++)
        {
            if (coinAge[i] == CoinIdle)
            {
                continue;
            }
            var wasWaiting = coinAge[i] < 0f;
            coinAge[i] += dt;
            if (coinAge[i] < 0f)
            {
                busy++;
                continue;
            }
            var coin = coins[i];
            if (wasWaiting)
            {
                coin.gameObject.SetActive(true);
            }
            var t = coinAge[i] / CoinSeconds;
            if (t >= 1f)
            {
                coinAge[i] = CoinIdle;
                coin.gameObject.SetActive(false);
                bounceAge = 0f;
                continue;
            }
            busy++;
            // A curve that first lifts away from the belt, then speeds into the counter.
            var from = coinFrom[i];
            var control = new Vector2(from.X + (target.X - from.X) * 0.2f, MathF.Min(from.Y, target.Y) - 160f);
            var e = t * t;
            var a = Vector2.Lerp(from, control, e);
            var b = Vector2.Lerp(control, target, e);
            var p = Vector2.Lerp(a, b, e);
            var rt = coin.rectTransform;
            rt.anchoredPosition = p - rt.sizeDelta * 0.5f;
        }
        busyCoins = busy;
    }

    private void StepBounce(float dt)
    {
        if (bounceAge < 0f)
        {
            return;
        }
        bounceAge += dt;
        var t = bounceAge / BounceSeconds;
        var grow = t >= 1f ? 1f : 1f + BounceGrowth * MathF.Sin(MathF.PI * t);
        if (t >= 1f)
        {
            bounceAge = -1f;
        }
        moneyText.fontSize = baseFontSize * grow;
        moneyCoin.sizeDelta = baseCoinSize * grow;
    }

    private void StepFlash(float dt)
    {
        if (flashAge < 0f)
        {
            return;
        }
        flashAge += dt;
        var t = flashAge / FlashSeconds;
        if (t >= 1f)
        {
            flashAge = -1f;
            flash.gameObject.SetActive(false);
            return;
        }
        flash.color = flash.color.WithAlpha(FlashAlpha * (1f - t));
    }
}
