using System.Numerics;

namespace Abductory.Engine.Core;

/// <summary>Keys the game and the engine know about.</summary>
public enum KeyCode
{
    None,
    W, A, S, D,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Return, Escape, Backspace, Tab,
    R, M, P, F1, F11,
    LeftAlt, RightAlt, LeftShift, RightShift,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

/// <summary>
/// Input state for the current frame, written by the host (or a test) before the frame is stepped.
/// Pointer coordinates are in reference UI pixels (1920×1080, origin top-left).
/// </summary>
public static class Input
{
    private const int KeyCount = (int)KeyCode.Alpha9 + 1;

    internal sealed class State
    {
        public readonly bool[] held = new bool[KeyCount];
        public readonly bool[] heldLastFrame = new bool[KeyCount];
        public readonly System.Text.StringBuilder typed = new();
        public Vector2 pointerPosition;
        public bool pointerHeld;
        public bool pointerHeldLastFrame;
        public Vector2 gamepadStick;
    }

    private static State S => EngineWorld.Current.input;

    private static bool[] Held => S.held;

    private static bool[] HeldLastFrame => S.heldLastFrame;

    private static System.Text.StringBuilder Typed => S.typed;

    public static Vector2 pointerPosition { get => S.pointerPosition; private set => S.pointerPosition = value; }

    public static bool pointerHeld { get => S.pointerHeld; private set => S.pointerHeld = value; }

    /// <summary>The pointer went down this frame.</summary>
    public static bool pointerDown => pointerHeld && !pointerHeldLastFrame;

    /// <summary>The pointer was released this frame.</summary>
    public static bool pointerUp => !pointerHeld && pointerHeldLastFrame;

    private static bool pointerHeldLastFrame { get => S.pointerHeldLastFrame; set => S.pointerHeldLastFrame = value; }

    /// <summary>A gamepad's left stick, each axis −1 to 1 (Y up is positive).</summary>
    public static Vector2 gamepadStick { get => S.gamepadStick; set => S.gamepadStick = value; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public static string typedText => Typed.ToString();

    public static int typedLength => Typed.Length;

    public static char TypedAt(int index) => Typed[index];

    public static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(HeldLastFrame);
        pointerPosition = Vector2.Zero;
        pointerHeld = pointerHeldLastFrame = false;
        gamepadStick = Vector2.Zero;
        Typed.Clear();
    }

    /// <summary>Ends the input frame: the next frame's edges are computed against this one.</summary>
    public static void EndFrame()
    {
        Held.AsSpan().CopyTo(HeldLastFrame);
        pointerHeldLastFrame = pointerHeld;
        Typed.Clear();
    }

    public static void SetKey(KeyCode key, bool held) => Held[(int)key] = held;

    public static void SetPointer(Vector2 position, bool held)
    {
        pointerPosition = position;
        pointerHeld = held;
    }

    public static void AddTyped(char c) => Typed.Append(c);

    public static bool GetKey(KeyCode key) => Held[(int)key];

    public static bool GetKeyDown(KeyCode key) => Held[(int)key] && !HeldLastFrame[(int)key];

    public static bool GetKeyUp(KeyCode key) => !Held[(int)key] && HeldLastFrame[(int)key];

    /// <summary>WASD or the arrows plus the gamepad stick, clamped to the unit circle. X right, Y forward.</summary>
    public static Vector2 movementAxes
    {
        get
        {
            var x = (Held[(int)KeyCode.D] || Held[(int)KeyCode.RightArrow] ? 1f : 0f)
                - (Held[(int)KeyCode.A] || Held[(int)KeyCode.LeftArrow] ? 1f : 0f);
            var y = (Held[(int)KeyCode.W] || Held[(int)KeyCode.UpArrow] ? 1f : 0f)
                - (Held[(int)KeyCode.S] || Held[(int)KeyCode.DownArrow] ? 1f : 0f);
            var v = new Vector2(x, y) + gamepadStick;
            var length = v.Length();
            return length > 1f ? v / length : v;
        }
    }
}
