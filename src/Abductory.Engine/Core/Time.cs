namespace Abductory.Engine.Core;

/// <summary>Game time, set by the frame loop; nothing in the game reads the wall clock.</summary>
public static class Time
{
    public const float FixedStep = 0.02f;

    internal sealed class State
    {
        public float frameDelta;
        public bool inFixedStep;
        public float timeScale = 1f;
        public bool paused;
        public float fixedDeltaTime = FixedStep;
        public float time;
        public float fixedTime;
        public int frameCount;
    }

    private static State S => EngineWorld.Current.time;

    public static float deltaTime
    {
        get
        {
            var s = S;
            return s.inFixedStep ? s.fixedDeltaTime : s.frameDelta * s.timeScale;
        }
    }

    /// <summary>How fast game time runs against the frames: 0 holds the world (a card over the game), 1 is normal.</summary>
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }

    public static float unscaledDeltaTime => S.frameDelta;

    /// <summary>
    /// The player paused: from the next frame every clock stands still, scaled and unscaled alike, while input,
    /// the UI and scene loads still run.
    /// </summary>
    public static bool paused { get => S.paused; set => S.paused = value; }

    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }

    /// <summary>Seconds of game time since the world started.</summary>
    public static float time => S.time;

    public static float fixedTime => S.fixedTime;

    public static int frameCount => S.frameCount;

    public static bool inFixedTimeStep => S.inFixedStep;

    internal static void Reset()
    {
        var s = S;
        s.frameDelta = 0f;
        s.time = 0f;
        s.fixedTime = 0f;
        s.frameCount = 0;
        s.inFixedStep = false;
        s.fixedDeltaTime = FixedStep;
        s.timeScale = 1f;
        s.paused = false;
    }

    internal static void BeginFrame(float delta)
    {
        var s = S;
        s.frameDelta = s.paused ? 0f : delta;
        s.time += s.frameDelta * s.timeScale;
        s.frameCount++;
    }

    internal static void BeginFixedStep()
    {
        var s = S;
        s.inFixedStep = true;
        s.fixedTime += s.fixedDeltaTime;
    }

    internal static void EndFixedStep() => S.inFixedStep = false;
}

/// <summary>Application-wide settings the game may set.</summary>
public static class FrameSettings
{
    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    internal sealed class State
    {
        public int targetFrameRate = -1;
    }

    public static int targetFrameRate { get => EngineWorld.Current.frameSettings.targetFrameRate; set => EngineWorld.Current.frameSettings.targetFrameRate = value; }
}
