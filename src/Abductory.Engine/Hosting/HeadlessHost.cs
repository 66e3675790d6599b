using System.Diagnostics;
using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;

namespace Abductory.Engine.Hosting;

/// <summary>
/// Runs the world without a window: a fixed 1/60 s per frame, as fast as the machine allows. Serves tests,
/// benchmarks and the --headless flag. Every way of running it is bounded, so a game that spins fails its run
/// with a message instead of hanging it: waits take a frame limit, the host as a whole a frame budget, and a
/// frame that never returns is stopped by a watchdog.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>Frames one host may run: over an hour of game time, far past the longest whole-level run.</summary>
    public const int DefaultFrameBudget = 250_000;

    /// <summary>Frames a scene may take to build in its stages.</summary>
    public const int LoadFrameBudget = 600;

    /// <summary>How long one frame may run before it counts as stuck. Generous: only a loop that never ends gets there.</summary>
    public static readonly TimeSpan DefaultStallLimit = TimeSpan.FromMinutes(2);

    private readonly bool ownsFolder;
    private readonly FrameWatch watch = new();

    public string DataFolder { get; }

    /// <summary>Every log line of the run.</summary>
    public CaptureLogSink LogCapture { get; } = new();

    /// <summary>Frames this host may still step in all; past it every step throws.</summary>
    public int FrameBudget { get; set; } = DefaultFrameBudget;

    /// <summary>Frames stepped so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>How long one frame may run before <see cref="OnStall"/> is called.</summary>
    public TimeSpan StallLimit
    {
        get => watch.Limit;
        set => watch.Limit = value;
    }

    /// <summary>
    /// Called from the watchdog's thread with a message when a frame has run past <see cref="StallLimit"/>. A frame
    /// cannot be interrupted from outside, so by default the process ends with the message rather than hang; a
    /// frame that does return afterwards makes its step throw the same message.
    /// </summary>
    public Action<string> OnStall
    {
        get => watch.OnStall;
        set => watch.OnStall = value;
    }

    private HeadlessHost(string folder, bool ownsFolder)
    {
        DataFolder = folder;
        this.ownsFolder = ownsFolder;
    }

    /// <summary>
    /// Resets the world and opens a data folder (a fresh temporary one unless given). With no folder given, it
    /// is deleted again on dispose.
    /// </summary>
    public static HeadlessHost Start(string? dataFolder = null, int seed = 0, bool echoToConsole = false)
    {
        var owns = dataFolder is null;
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "abductory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var host = new HeadlessHost(folder, owns);
        Runtime.Reset(seed);
        Canvas.SetScreenShape(RectTransform.ReferenceResolution.X, RectTransform.ReferenceResolution.Y);
        Application.ResetState();
        Log.ClearSinks();
        Log.AddSink(host.LogCapture);
        if (echoToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }
        Application.SetDataFolder(folder);
        PlayerPrefs.Open(folder);
        return host;
    }

    /// <summary>
    /// Steps whole frames of <see cref="FrameDelta"/> (or the given) seconds. Unlike a game frame, each waits for
    /// the background writer, so a test sees on disk what the frame saved.
    /// </summary>
    public void Step(int frames = 1, float deltaTime = FrameDelta)
    {
        for (var i = 0; i < frames; i++)
        {
            StepOne(deltaTime);
        }
    }

    /// <summary>Steps frames until at least this much game time has passed.</summary>
    public void StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>
    /// Steps until the condition holds or the time runs out; true if it held. For checks that something does not
    /// happen; a wait that must end is <see cref="WaitFor"/>.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)(maxSeconds / FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            StepOne(FrameDelta);
        }
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds and returns the frames it took; throws, naming <paramref name="what"/>,
    /// when it still does not hold after <paramref name="maxSeconds"/> of game time.
    /// </summary>
    public int WaitFor(Func<bool> condition, float maxSeconds, string what)
    {
        var frames = FramesFor(maxSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return i;
            }
            StepOne(FrameDelta);
        }
        if (condition())
        {
            return frames;
        }
        throw new HeadlessRunException(
            $"Gave up waiting for {what}: not there after {frames} frames ({Seconds(frames)} s of game time).");
    }

    /// <summary>Opens a scene and runs frames until it is built and its Start hooks have run.</summary>
    public void Load(int buildIndex)
    {
        SceneManager.LoadScene(buildIndex);
        StepOne(FrameDelta);
        var frames = 1;
        while (SceneManager.IsBuilding)
        {
            if (frames >= LoadFrameBudget)
            {
                throw new HeadlessRunException(
                    $"Scene {buildIndex} ('{SceneManager.NameOf(buildIndex)}') was still building after {frames} frames.");
            }
            StepOne(FrameDelta);
            frames++;
        }
    }

    private void StepOne(float deltaTime)
    {
        if (FramesRun >= FrameBudget)
        {
            throw new HeadlessRunException(
                $"This host has run its whole budget of {FrameBudget} frames ({Seconds(FrameBudget)} s of game time) " +
                $"in scene '{SceneManager.activeScene.name}': a loop waiting on the game never ended. A longer run raises FrameBudget.");
        }
        FramesRun++;
        watch.Begin(FramesRun, SceneManager.activeScene.name);
        string? stalled;
        try
        {
            Runtime.Step(deltaTime);
            BackgroundWriter.WaitIdle();
        }
        finally
        {
            stalled = watch.End();
        }
        if (stalled is not null)
        {
            throw new HeadlessRunException(stalled);
        }
    }

    private static int FramesFor(float seconds) => Math.Max((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f), 1);

    private static string Seconds(int frames) => (frames * FrameDelta).ToString("F1", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        watch.Dispose();
        Runtime.Reset();
        PlayerPrefs.OpenInMemory();
        Log.ClearSinks();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    /// <summary>Looks in on the running frame from a timer thread; the frame itself only writes two fields.</summary>
    private sealed class FrameWatch : IDisposable
    {
        private static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(250);

        private readonly Timer timer;
        private readonly object gate = new();
        private long startedAt;
        private int frame;
        private string scene = "";
        private string? stallMessage;

        public TimeSpan Limit = DefaultStallLimit;

        public Action<string> OnStall = EndProcess;

        public FrameWatch() => timer = new Timer(static state => ((FrameWatch)state!).Look(), this, LookEvery, LookEvery);

        public void Begin(int frameNumber, string sceneName)
        {
            lock (gate)
            {
                frame = frameNumber;
                scene = sceneName;
                stallMessage = null;
                startedAt = Stopwatch.GetTimestamp();
            }
        }

        /// <summary>The stall message if the frame that just ended had been reported stuck.</summary>
        public string? End()
        {
            lock (gate)
            {
                startedAt = 0;
                return stallMessage;
            }
        }

        private void Look()
        {
            string message;
            Action<string> report;
            lock (gate)
            {
                if (startedAt == 0 || stallMessage is not null)
                {
                    return;
                }
                var running = Stopwatch.GetElapsedTime(startedAt);
                if (running < Limit)
                {
                    return;
                }
                message = $"Frame {frame} of a headless run (scene '{scene}') has not returned after " +
                    $"{running.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture)} s: something inside one frame loops without end.";
                stallMessage = message;
                report = OnStall;
            }
            report(message);
        }

        private static void EndProcess(string message)
        {
            Console.Error.WriteLine(message);
            Environment.FailFast(message);
        }

        public void Dispose() => timer.Dispose();
    }
}
