namespace Abductory.Engine;

/// <summary>Identity of the loaded scene.</summary>
public readonly record struct Scene(int buildIndex, string name);

/// <summary>
/// Scenes are built in code and registered by build index. A load replaces every object not kept with
/// DontDestroyOnLoad, at the start of the next frame.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<int, (string Name, Action Build)> Registry = new();
    private static int? pendingLoad;

    public static Scene activeScene { get; private set; } = new(-1, "");

    public static Scene GetActiveScene() => activeScene;

    public static int sceneCountInBuildSettings => Registry.Count;

    public static bool IsLoadPending => pendingLoad is not null;

    public static void Register(int buildIndex, string name, Action build) => Registry[buildIndex] = (name, build);

    public static void ClearRegistry() => Registry.Clear();

    public static bool IsRegistered(int buildIndex) => Registry.ContainsKey(buildIndex);

    public static string NameOf(int buildIndex) => Registry.TryGetValue(buildIndex, out var entry) ? entry.Name : "";

    /// <summary>Asks for the scene to be replaced; the last request of a frame wins.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (!Registry.ContainsKey(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered.");
            return;
        }
        pendingLoad = buildIndex;
    }

    public static void LoadScene(string name)
    {
        foreach (var (index, entry) in Registry)
        {
            if (entry.Name == name)
            {
                LoadScene(index);
                return;
            }
        }
        Log.Error($"Scene '{name}' is not registered.");
    }

    /// <summary>Builds a scene now, outside the frame loop (start-up and tests).</summary>
    public static void LoadSceneImmediate(int buildIndex)
    {
        pendingLoad = buildIndex;
        ProcessPendingLoad();
    }

    internal static void ProcessPendingLoad()
    {
        if (pendingLoad is not { } index)
        {
            return;
        }
        pendingLoad = null;
        if (!Registry.TryGetValue(index, out var entry))
        {
            return;
        }
        SceneUnloading?.Invoke();
        // The next scene reads what this one saved.
        BackgroundWriter.WaitIdle();
        Runtime.UnloadSceneObjects();
        activeScene = new Scene(index, entry.Name);
        Runtime.BeginBatch();
        try
        {
            entry.Build();
        }
        catch (Exception ex)
        {
            Runtime.Report(ex, null, $"Building scene {index} '{entry.Name}'");
        }
        finally
        {
            Runtime.EndBatch();
        }
        Runtime.RaiseSceneLoaded(index);
    }

    /// <summary>Raised before the current scene's objects are destroyed (flush what must be saved).</summary>
    public static event Action? SceneUnloading;

    internal static void ResetState()
    {
        pendingLoad = null;
        activeScene = new Scene(-1, "");
        SceneUnloading = null;
    }
}
