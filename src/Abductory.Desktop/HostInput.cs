using System.Numerics;
using Abductory.Engine.Core;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>Copies the keyboard, mouse and first gamepad into the engine's input state once per frame.</summary>
public static class HostInput
{
    private const float StickDeadZone = 0.2f;

    private static readonly (KeyboardKey From, KeyCode To)[] Keys =
    {
        (KeyboardKey.W, KeyCode.W), (KeyboardKey.A, KeyCode.A), (KeyboardKey.S, KeyCode.S), (KeyboardKey.D, KeyCode.D),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.R, KeyCode.R), (KeyboardKey.M, KeyCode.M), (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F11, KeyCode.F11),
        (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
        (KeyboardKey.Zero, KeyCode.Alpha0), (KeyboardKey.One, KeyCode.Alpha1), (KeyboardKey.Two, KeyCode.Alpha2),
        (KeyboardKey.Three, KeyCode.Alpha3), (KeyboardKey.Four, KeyCode.Alpha4), (KeyboardKey.Five, KeyCode.Alpha5),
        (KeyboardKey.Six, KeyCode.Alpha6), (KeyboardKey.Seven, KeyCode.Alpha7), (KeyboardKey.Eight, KeyCode.Alpha8),
        (KeyboardKey.Nine, KeyCode.Alpha9),
    };

    private const int EngineKeyCount = (int)KeyCode.Alpha9 + 1;
    private const int RaylibKeyCount = 512;

    // Presses are read from raylib's queue: a key pressed and released between two frames (common at low frame
    // rates) is gone from the key state by the time the frame looks, but its press is still queued.
    private static readonly byte[] PressesThisFrame = new byte[RaylibKeyCount];
    private static readonly bool[] Down = new bool[EngineKeyCount];
    private static readonly bool[] Pressed = new bool[EngineKeyCount];
    private static readonly bool[] Sent = new bool[EngineKeyCount];
    private static readonly bool[] Deferred = new bool[EngineKeyCount];

    /// <summary>Takes this frame's presses out of raylib's queue. Call once per frame, before anything asks.</summary>
    public static void BeginFrame()
    {
        Array.Clear(PressesThisFrame);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key > 0 && key < RaylibKeyCount && PressesThisFrame[key] < byte.MaxValue)
            {
                PressesThisFrame[key]++;
            }
        }
    }

    /// <summary>How often the key went down since the last frame (a slow frame can hold more than one tap).</summary>
    public static int Presses(KeyboardKey key) => (int)key is > 0 and < RaylibKeyCount ? PressesThisFrame[(int)key] : 0;

    /// <summary>The key went down since the last frame, however briefly.</summary>
    public static bool WasPressed(KeyboardKey key) => Presses(key) > 0;

    /// <summary>The key is held now or was tapped since the last frame.</summary>
    public static bool IsDownOrTapped(KeyboardKey key) => Raylib.IsKeyDown(key) || WasPressed(key);

    public static void Read(UIRenderer ui)
    {
        // Two raylib keys may feed one engine key (both Enters): held or pressed if either is.
        Array.Clear(Down);
        Array.Clear(Pressed);
        // Alt+Enter is the fullscreen key, never a press of the focused button.
        var alt = IsDownOrTapped(KeyboardKey.LeftAlt) || IsDownOrTapped(KeyboardKey.RightAlt);
        for (var i = 0; i < Keys.Length; i++)
        {
            var to = (int)Keys[i].To;
            if (alt && to == (int)KeyCode.Return)
            {
                continue;
            }
            Down[to] |= Raylib.IsKeyDown(Keys[i].From);
            Pressed[to] |= WasPressed(Keys[i].From);
        }
        if (Raylib.IsGamepadAvailable(0))
        {
            // A presses like Return, B goes back like Backspace, Start pauses like Escape, and the d-pad works
            // like the arrows, on every screen of the game.
            Down[(int)KeyCode.Return] |= Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            Down[(int)KeyCode.Backspace] |= Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
            Down[(int)KeyCode.Escape] |= Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
            Down[(int)KeyCode.UpArrow] |= Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp);
            Down[(int)KeyCode.DownArrow] |= Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown);
            Down[(int)KeyCode.LeftArrow] |= Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
            Down[(int)KeyCode.RightArrow] |= Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
        }
        for (var to = (int)KeyCode.None + 1; to < EngineKeyCount; to++)
        {
            bool held;
            if (Deferred[to])
            {
                held = true;
                Deferred[to] = false;
            }
            else if (Pressed[to] && Sent[to])
            {
                // Held at the last frame and pressed again since: show the release now and the press next frame.
                held = false;
                Deferred[to] = true;
            }
            else
            {
                // A tap is held for one frame, so the engine sees it go down and, next frame, up.
                held = Down[to] || Pressed[to];
            }
            Sent[to] = held;
            Input.SetKey((KeyCode)to, held);
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 32 and <= 0xFFFF && !char.IsSurrogate((char)c))
            {
                Input.AddTyped((char)c);
            }
        }
        Input.SetPointer(ui.WindowToReference(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.gamepadStick = Raylib.IsGamepadAvailable(0) ? Stick() : Vector2.Zero;
    }

    private static Vector2 Stick()
    {
        // Raylib's Y axis points down; the engine's stick points up.
        var raw = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        var length = raw.Length();
        if (length < StickDeadZone || !float.IsFinite(length))
        {
            return Vector2.Zero;
        }
        var scaled = (MathF.Min(length, 1f) - StickDeadZone) / (1f - StickDeadZone);
        return raw / length * scaled;
    }
}
