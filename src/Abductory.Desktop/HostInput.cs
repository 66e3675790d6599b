using System.Numerics;
using Abductory.Engine;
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

    private static readonly bool[] Scratch = new bool[(int)KeyCode.Alpha9 + 1];

    public static void Read(UIRenderer ui)
    {
        // Two raylib keys may feed one engine key (both Enters): held if either is.
        Array.Clear(Scratch);
        for (var i = 0; i < Keys.Length; i++)
        {
            if (Raylib.IsKeyDown(Keys[i].From))
            {
                Scratch[(int)Keys[i].To] = true;
            }
        }
        for (var i = 0; i < Keys.Length; i++)
        {
            var to = Keys[i].To;
            Input.SetKey(to, Scratch[(int)to]);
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
