using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>
/// Keyboard and gamepad on screens that cover the game, and on screens without a stick (menus): while the
/// topmost full-screen element that blocks the pointer has buttons drawn above it, an arrow key or Return shows a
/// focus on them, the arrows (or the stick) move it and Return presses the focused one. From that key on the keys
/// do not steer (see <see cref="IsNavigating"/>); the stick still does, as it would under any panel the game keeps
/// running below.
/// </summary>
public sealed partial class UISystem
{
    private const float StickPush = 0.6f;

    private Button? navigationFocus;
    private bool navigating;
    private bool stickPushed;

    /// <summary>The button the keyboard would press; the host draws a ring around it.</summary>
    public static Button? NavigationFocus => Runtime.TryGetSystem<UISystem>() is { navigating: true } s ? s.navigationFocus : null;

    /// <summary>A covering screen takes the arrows and the stick this frame.</summary>
    public static bool IsNavigating => Runtime.TryGetSystem<UISystem>() is { navigating: true };

    /// <summary>
    /// Shows the focus on this button at once, as if a key had already been pressed: a screen opened from the
    /// keyboard is navigated from its first frame.
    /// </summary>
    public static void FocusForKeys(Button button)
    {
        var system = Runtime.System<UISystem>();
        system.navigating = true;
        system.navigationFocus = button;
    }

    private void Navigate()
    {
        // Without a cover, a screen with no stick to steer by (a menu) is navigated as a whole.
        var cover = CoverIndex();
        if (cover < 0)
        {
            cover = HasStick() ? entryCount : -1;
        }
        if (FirstCandidate(cover) < 0)
        {
            navigating = false;
            navigationFocus = null;
            stickPushed = false;
            return;
        }
        var keyed = Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.LeftArrow)
            || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.Return);
        if (!navigating)
        {
            // Only a key takes the screen over: a player on the mouse never sees a focus, and the first key only
            // shows it.
            if (keyed)
            {
                navigating = true;
                navigationFocus = TargetOf(entries[FirstCandidate(cover)].element) as Button;
            }
            return;
        }
        var direction = PushedDirection();
        var at = navigationFocus is null ? -1 : CandidateIndexOf(cover, navigationFocus);
        if (at < 0)
        {
            // The focused button went away: start again from the first.
            navigationFocus = TargetOf(entries[FirstCandidate(cover)].element) as Button;
            return;
        }
        if (direction != Vector2.Zero)
        {
            var next = Nearest(cover, at, direction);
            if (next >= 0)
            {
                navigationFocus = TargetOf(entries[next].element) as Button;
            }
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) && navigationFocus is { } button && button.IsInteractable())
        {
            button.Click();
        }
    }

    // The last laid-out element that blocks the pointer and covers its whole canvas.
    private int CoverIndex()
    {
        for (var i = entryCount - 1; i >= 0; i--)
        {
            ref var e = ref entries[i];
            if (!e.raycast || !e.element.raycastTarget || e.canvas.renderMode != CanvasRenderMode.ScreenSpace)
            {
                continue;
            }
            var root = e.canvas.GetRootRect();
            if (e.rect.x <= root.x + 1f && e.rect.y <= root.y + 1f && e.rect.xMax >= root.xMax - 1f && e.rect.yMax >= root.yMax - 1f)
            {
                return i;
            }
        }
        return -1;
    }

    private bool HasStick()
    {
        for (var i = 0; i < entryCount; i++)
        {
            if (entries[i].element is Joystick)
            {
                return true;
            }
        }
        return false;
    }

    // A button above the cover that the pointer could press: visible, reachable, interactable.
    private bool IsCandidate(int index)
    {
        ref var e = ref entries[index];
        return e.raycast && e.element.raycastTarget && e.alpha > 0.001f && e.canvas.renderMode == CanvasRenderMode.ScreenSpace
            && e.element.GetComponent<Button>() is { } button && button.isActiveAndEnabled && button.IsInteractable();
    }

    private int FirstCandidate(int cover)
    {
        for (var i = cover + 1; i < entryCount; i++)
        {
            if (IsCandidate(i))
            {
                return i;
            }
        }
        return -1;
    }

    private int CandidateIndexOf(int cover, Button button)
    {
        for (var i = cover + 1; i < entryCount; i++)
        {
            if (IsCandidate(i) && ReferenceEquals(entries[i].element.gameObject, button.gameObject))
            {
                return i;
            }
        }
        return -1;
    }

    // The closest candidate whose centre lies that way; sideways distance counts double.
    private int Nearest(int cover, int from, Vector2 direction)
    {
        var origin = entries[from].rect.center;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = cover + 1; i < entryCount; i++)
        {
            if (i == from || !IsCandidate(i))
            {
                continue;
            }
            var offset = entries[i].rect.center - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
            {
                continue;
            }
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    // Screen directions, Y down. The stick counts once per push.
    private Vector2 PushedDirection()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow))
        {
            return new Vector2(0f, -1f);
        }
        if (Input.GetKeyDown(KeyCode.DownArrow))
        {
            return new Vector2(0f, 1f);
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            return new Vector2(-1f, 0f);
        }
        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            return new Vector2(1f, 0f);
        }
        var stick = Input.gamepadStick;
        var pushed = MathF.Abs(stick.X) > StickPush || MathF.Abs(stick.Y) > StickPush;
        var wasPushed = stickPushed;
        stickPushed = pushed;
        if (!pushed || wasPushed)
        {
            return Vector2.Zero;
        }
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, -MathF.Sign(stick.Y));
    }
}
