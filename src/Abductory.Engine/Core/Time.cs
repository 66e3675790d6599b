namespace Abductory.Engine;

/// <summary>Game time, set by the frame loop; nothing in the game reads the wall clock.</summary>
public static class Time
{
    public const float FixedStep = 0.02f;

    private static float frameDelta;
    private static bool inFixedStep;

    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta * timeScale;

    /// <summary>How fast game time runs against the frames: 0 holds the world (a card over the game), 1 is normal.</summary>
    public static float timeScale { get; set; } = 1f;

    public static float unscaledDeltaTime => frameDelta;

    public static float fixedDeltaTime { get; set; } = FixedStep;

    /// <summary>Seconds of game time since the world started.</summary>
    public static float time { get; private set; }

    public static float fixedTime { get; private set; }

    public static int frameCount { get; private set; }

    public static bool inFixedTimeStep => inFixedStep;

    internal static void Reset()
    {
        frameDelta = 0f;
        time = 0f;
        fixedTime = 0f;
        frameCount = 0;
        inFixedStep = false;
        fixedDeltaTime = FixedStep;
        timeScale = 1f;
    }

    internal static void BeginFrame(float delta)
    {
        frameDelta = delta;
        time += delta * timeScale;
        frameCount++;
    }

    internal static void BeginFixedStep()
    {
        inFixedStep = true;
        fixedTime += fixedDeltaTime;
    }

    internal static void EndFixedStep() => inFixedStep = false;
}

/// <summary>Application-wide settings the game may set.</summary>
public static class FrameSettings
{
    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public static int targetFrameRate { get; set; } = -1;
}
