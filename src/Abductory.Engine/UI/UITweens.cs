using Abductory.Engine.Core;
using Abductory.Engine.Tweening;

namespace Abductory.Engine.UI;

/// <summary>Tweens of UI values. A new tween on the same value replaces the running one.</summary>
public static class UITweens
{
    // Channels keep tweens of different values on one object apart.
    public const int AlphaChannel = 100;
    public const int ColorChannel = 101;
    public const int FillChannel = 102;

    public static Tween DOFade(this CanvasGroup group, float to, float duration) =>
        TweenSystem.To(group, AlphaChannel, group.alpha, to, duration, static (t, v) => ((CanvasGroup)t).alpha = v);

    /// <summary>Fades the element's colour alpha (a curtain image, a label).</summary>
    public static Tween DOFade(this UIElement element, float to, float duration) =>
        TweenSystem.To(element, AlphaChannel, element.color.a, to, duration,
            static (t, v) => ((UIElement)t).color = ((UIElement)t).color.WithAlpha(v));

    public static Tween DOColor(this Image image, Color to, float duration)
    {
        var from = image.color;
        return TweenSystem.To(image, ColorChannel, 0f, 1f, duration, (t, v) => ((Image)t).color = Color.Lerp(from, to, v));
    }

    public static Tween DOFillAmount(this Image image, float to, float duration) =>
        TweenSystem.To(image, FillChannel, image.fillAmount, to, duration, static (t, v) => ((Image)t).fillAmount = v);
}
