namespace Abductory.Engine;

/// <summary>
/// Runs the world without a window: a fixed 1/60 s per frame, as fast as the machine allows. Serves tests,
/// benchmarks and the --headless flag.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameDelta = 1f / 60f;

    private readonly bool ownsFolder;

    public string DataFolder { get; }

    /// <summary>Every log line of the run.</summary>
    public CaptureLogSink LogCapture { get; } = new();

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
            Runtime.Step(deltaTime);
            BackgroundWriter.WaitIdle();
        }
    }

    /// <summary>Steps frames until at least this much game time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(Math.Max(frames, 1));
    }

    /// <summary>Steps until the condition holds or the time runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)(maxSeconds / FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Runtime.Step(FrameDelta);
            BackgroundWriter.WaitIdle();
        }
        return condition();
    }

    /// <summary>Opens a scene and runs frames until it is built and its Start hooks have run.</summary>
    public void Load(int buildIndex)
    {
        SceneManager.LoadScene(buildIndex);
        Step();
        while (SceneManager.IsBuilding)
        {
            Step();
        }
    }

    public void Dispose()
    {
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
}
