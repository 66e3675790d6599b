using Abductory.Engine.Storage;

namespace Abductory.Engine.Core;

/// <summary>Identity of the loaded scene.</summary>
public readonly record struct Scene(int buildIndex, string name);

/// <summary>
/// Scenes are built in code and registered by build index. A load replaces every object not kept with
/// DontDestroyOnLoad, at the start of the next frame. A big scene may be built in stages, one a frame: its
/// objects wake together a frame after the last stage (the garbage is collected in between), and until then the
/// host shows <see cref="coverWhileBuilding"/>.
/// </summary>
public static class SceneManager
{
    internal sealed class State
    {
        public readonly Dictionary<int, (string Name, Func<IEnumerable<object?>> Build, bool Staged)> registry = new();
        public int? pendingLoad;
        public IEnumerator<object?>? building;
        public int buildingIndex;
        public string buildingName = "";
        public bool staged;
        public bool stagesDone;
        public Scene activeScene = new(-1, "");
        public Color coverWhileBuilding = new(0.04f, 0.06f, 0.12f);
        public int covers;
        public bool wokeThisFrame;
        public bool collectBetweenScenes = true;
        public Action? sceneUnloading;
    }

    private static State S => EngineWorld.Current.scenes;

    private static Dictionary<int, (string Name, Func<IEnumerable<object?>> Build, bool Staged)> Registry => S.registry;

    public static Scene activeScene { get => S.activeScene; private set => S.activeScene = value; }

    public static Scene GetActiveScene() => activeScene;

    public static int sceneCountInBuildSettings => Registry.Count;

    public static bool IsLoadPending => S.pendingLoad is not null;

    /// <summary>True while a staged scene is between its stages: it has no camera or UI awake yet.</summary>
    public static bool IsBuilding => S.building is not null;

    /// <summary>
    /// True while the screen is covered for a scene change: a load is waiting, a scene is being built, or a
    /// curtain is fading in or out. Frame timings read it to tell a transition's cost from a hitch in play.
    /// </summary>
    public static bool IsCovered => S.covers > 0 || S.pendingLoad is not null || S.building is not null;

    /// <summary>
    /// Whether a staged build ends with a full collection behind the cover, so no collection of the old scene's
    /// garbage falls into play. A host that nobody watches (headless runs) turns it off and lets the collector
    /// choose its own moments.
    /// </summary>
    public static bool CollectsBetweenScenes { get => S.collectBetweenScenes; set => S.collectBetweenScenes = value; }

    /// <summary>
    /// True in the frame a staged scene woke in: its curtain still covers it whole, and the host may leave its
    /// first draw to the next frame rather than stack it on the wake.
    /// </summary>
    public static bool WokeThisFrame => S.wokeThisFrame;

    /// <summary>A curtain starts to cover the scene; each call is matched by one <see cref="EndCover"/>.</summary>
    public static void BeginCover() => S.covers++;

    public static void EndCover() => S.covers = Math.Max(0, S.covers - 1);

    /// <summary>What the screen shows while a scene is being built in stages (the colour its fade-in starts from).</summary>
    public static Color coverWhileBuilding { get => S.coverWhileBuilding; set => S.coverWhileBuilding = value; }

    public static void Register(int buildIndex, string name, Action build) => Registry[buildIndex] = (name, () => Once(build), false);

    /// <summary>A scene built in stages: each <c>yield return null</c> ends a frame's share of the work.</summary>
    public static void RegisterStaged(int buildIndex, string name, Func<IEnumerable<object?>> build) =>
        Registry[buildIndex] = (name, build, true);

    private static IEnumerable<object?> Once(Action build)
    {
        build();
        yield break;
    }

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
        S.pendingLoad = buildIndex;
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

    /// <summary>Builds a scene now, outside the frame loop (start-up and tests), all stages at once.</summary>
    public static void LoadSceneImmediate(int buildIndex)
    {
        S.pendingLoad = buildIndex;
        ProcessPendingLoad();
        while (S.building is not null)
        {
            ContinueBuild();
        }
    }

    internal static void ProcessPendingLoad()
    {
        S.wokeThisFrame = false;
        if (S.pendingLoad is not { } index)
        {
            ContinueBuild();
            return;
        }
        S.pendingLoad = null;
        if (!Registry.TryGetValue(index, out var entry))
        {
            ContinueBuild();
            return;
        }
        AbandonBuild();
        S.sceneUnloading?.Invoke();
        // The next scene reads what this one saved; a disk slower than the bound is read through the writer's
        // newest text instead of holding the game.
        BackgroundWriter.WaitIdle(BackgroundWriter.SceneChangeBound);
        Runtime.UnloadSceneObjects();
        // The curtains of the old scene went with it, whether or not their fades finished.
        S.covers = 0;
        Runtime.BeginBatch();
        S.buildingIndex = index;
        S.buildingName = entry.Name;
        S.staged = entry.Staged;
        S.stagesDone = false;
        S.building = entry.Build().GetEnumerator();
        ContinueBuild();
    }

    // One stage a frame; after the last, the scene's objects wake together, as a scene built at once does.
    private static void ContinueBuild()
    {
        if (S.building is not { } stages)
        {
            return;
        }
        if (S.stagesDone)
        {
            Wake(stages);
            S.wokeThisFrame = true;
            return;
        }
        var more = false;
        try
        {
            more = stages.MoveNext();
        }
        catch (Exception ex)
        {
            Runtime.Report(ex, null, $"Building scene {S.buildingIndex} '{S.buildingName}'");
        }
        if (more)
        {
            return;
        }
        if (S.staged)
        {
            // The old scene's garbage and the new one's building litter go now, in a frame of their own behind
            // the cover, rather than as a pause in whichever frame comes next.
            S.stagesDone = true;
            // A collection stops every thread of the process, so it is left out where other worlds are running.
            if (EngineWorld.IsAlone && S.collectBetweenScenes)
            {
                GC.Collect();
            }
            return;
        }
        Wake(stages);
    }

    private static void Wake(IEnumerator<object?> stages)
    {
        stages.Dispose();
        S.building = null;
        // Only now is it the active scene: until its objects wake, none of its services can answer.
        activeScene = new Scene(S.buildingIndex, S.buildingName);
        Runtime.RestartFixedClock();
        Runtime.EndBatch();
        Runtime.RaiseSceneLoaded(S.buildingIndex);
    }

    // A load asked for while a scene is still being built: the half-built one goes without ever waking.
    private static void AbandonBuild()
    {
        if (S.building is not { } stages)
        {
            return;
        }
        S.building = null;
        stages.Dispose();
        Runtime.UnloadSceneObjects();
        Runtime.EndBatch();
    }

    /// <summary>Raised before the current scene's objects are destroyed (flush what must be saved).</summary>
    public static event Action? SceneUnloading
    {
        add => S.sceneUnloading += value;
        remove => S.sceneUnloading -= value;
    }

    internal static void ResetState()
    {
        S.pendingLoad = null;
        S.building = null;
        activeScene = new Scene(-1, "");
        S.sceneUnloading = null;
    }
}
