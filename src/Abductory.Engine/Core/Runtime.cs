namespace Abductory.Engine;

/// <summary>
/// The world: every live object, the hook lists, the frame loop. One per process; tests call
/// <see cref="Reset"/> to start from nothing.
/// </summary>
public static class Runtime
{
    private const int UpdateSlot = 0;
    private const int FixedSlot = 1;
    private const int LateSlot = 2;
    private const int MaxFixedStepsPerFrame = 8;

    private static readonly HookList Updates = new(UpdateSlot);
    private static readonly HookList FixedUpdates = new(FixedSlot);
    private static readonly HookList LateUpdates = new(LateSlot);
    private static readonly List<Component> PendingStart = new(256);
    private static readonly List<Component> PendingAwake = new(256);
    private static readonly List<GameObject> DestroyQueue = new(64);
    private static readonly List<Component> ComponentDestroyQueue = new(8);
    private static readonly List<GameObject> Objects = new(1024);
    private static readonly List<FrameSystem> Systems = new(8);
    private static readonly List<List<Component>> SubtreeBuffers = new(4);
    private static int subtreeDepth;
    private static int batchDepth;
    private static float fixedAccumulator;

    /// <summary>Bumped by every reset so cached system instances know they are stale.</summary>
    internal static int Generation { get; private set; }

    /// <summary>Exceptions caught by fault isolation since the last reset.</summary>
    public static int ExceptionCount { get; private set; }

    public static int LiveObjectCount => Objects.Count;

    /// <summary>Raised after a scene has been built (build index).</summary>
    public static event Action<int>? SceneLoaded;

    /// <summary>Forget every object, system, routine and queued work; the clock and random start over.</summary>
    public static void Reset(int seed = 0)
    {
        BackgroundWriter.Reset();
        Updates.Clear();
        FixedUpdates.Clear();
        LateUpdates.Clear();
        PendingStart.Clear();
        PendingAwake.Clear();
        DestroyQueue.Clear();
        ComponentDestroyQueue.Clear();
        for (var i = 0; i < Objects.Count; i++)
        {
            Objects[i].destroyed = true;
            Objects[i].worldIndex = -1;
        }
        Objects.Clear();
        Systems.Clear();
        MeshRenderer.ResetRegistry();
        Camera.ResetRegistry();
        DirectionalLight.ResetRegistry();
        Physics.ResetSettings();
        Coroutines.Reset();
        AsyncOperation.ResetPending();
        SceneManager.ResetState();
        batchDepth = 0;
        fixedAccumulator = 0f;
        ExceptionCount = 0;
        Generation++;
        Time.Reset();
        Random.InitState(seed);
        Input.Reset();
        SceneLoaded = null;
    }

    /// <summary>The runtime's single instance of an engine system, created and scheduled on first use.</summary>
    public static T System<T>() where T : FrameSystem, new()
    {
        if (SystemSlot<T>.Generation == Generation && SystemSlot<T>.Instance is { } cached)
        {
            return cached;
        }
        var created = new T();
        var insertAt = Systems.Count;
        for (var i = 0; i < Systems.Count; i++)
        {
            if (Systems[i].Phase > created.Phase || (Systems[i].Phase == created.Phase && Systems[i].Order > created.Order))
            {
                insertAt = i;
                break;
            }
        }
        Systems.Insert(insertAt, created);
        SystemSlot<T>.Instance = created;
        SystemSlot<T>.Generation = Generation;
        return created;
    }

    /// <summary>The system if it has been created, without creating it.</summary>
    public static T? TryGetSystem<T>() where T : FrameSystem, new() =>
        SystemSlot<T>.Generation == Generation ? SystemSlot<T>.Instance : null;

    private static class SystemSlot<T> where T : FrameSystem
    {
        public static T? Instance;
        public static int Generation = -1;
    }

    /// <summary>
    /// Objects built between Begin and End are awoken together at the end, after their fields are set,
    /// the way a scene file or a template copy arrives complete.
    /// </summary>
    public static void BeginBatch() => batchDepth++;

    public static void EndBatch()
    {
        if (batchDepth == 0)
        {
            return;
        }
        batchDepth--;
        if (batchDepth > 0)
        {
            return;
        }
        // Awake runs in build order; objects still inactive wait for their first activation.
        for (var i = 0; i < PendingAwake.Count; i++)
        {
            var component = PendingAwake[i];
            component.awaitingBatch = false;
        }
        for (var i = 0; i < PendingAwake.Count; i++)
        {
            var component = PendingAwake[i];
            if (!component.destroyed && component.gameObject.activeInHierarchy)
            {
                Activate(component);
            }
        }
        PendingAwake.Clear();
    }

    /// <summary>Advances the world by one frame of <paramref name="deltaTime"/> seconds.</summary>
    public static void Step(float deltaTime)
    {
        Time.BeginFrame(deltaTime);
        TickSystems(FramePhase.Input, deltaTime);
        SceneManager.ProcessPendingLoad();
        RunStarts();

        // Input and the screen keep the frame's own time; the world runs on scaled time.
        var worldDelta = deltaTime * Time.timeScale;
        fixedAccumulator += worldDelta;
        var steps = 0;
        var fixedDelta = Time.fixedDeltaTime;
        while (fixedAccumulator >= fixedDelta - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= fixedDelta;
            steps++;
            Time.BeginFixedStep();
            for (var i = 0; i < FixedUpdates.Count; i++)
            {
                var c = FixedUpdates[i];
                if (c is not null && c.isActiveAndEnabled)
                {
                    try
                    {
                        c.FixedUpdate();
                    }
                    catch (Exception ex)
                    {
                        Report(ex, c, "FixedUpdate");
                    }
                }
            }
            FixedUpdates.Compact();
            TickSystems(FramePhase.Physics, fixedDelta);
            Time.EndFixedStep();
        }
        if (steps == MaxFixedStepsPerFrame)
        {
            fixedAccumulator = 0f;
        }

        for (var i = 0; i < Updates.Count; i++)
        {
            var c = Updates[i];
            if (c is not null && c.isActiveAndEnabled)
            {
                try
                {
                    c.Update();
                }
                catch (Exception ex)
                {
                    Report(ex, c, "Update");
                }
            }
        }
        Updates.Compact();

        AsyncOperation.PollPending();
        Coroutines.Tick();
        TickSystems(FramePhase.Tweens, worldDelta);
        TickSystems(FramePhase.Agents, worldDelta);

        for (var i = 0; i < LateUpdates.Count; i++)
        {
            var c = LateUpdates[i];
            if (c is not null && c.isActiveAndEnabled)
            {
                try
                {
                    c.LateUpdate();
                }
                catch (Exception ex)
                {
                    Report(ex, c, "LateUpdate");
                }
            }
        }
        LateUpdates.Compact();

        ProcessDestroys();
        PlayerPrefs.FlushIfDirty();
        BackgroundWriter.ReportProblems();
        Input.EndFrame();
    }

    private static void TickSystems(FramePhase phase, float deltaTime)
    {
        for (var i = 0; i < Systems.Count; i++)
        {
            var system = Systems[i];
            if (system.Phase != phase)
            {
                continue;
            }
            try
            {
                system.Tick(deltaTime);
            }
            catch (Exception ex)
            {
                ExceptionCount++;
                Log.Error($"{system.GetType().Name} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private static void RunStarts()
    {
        // Index loop: a Start may enable more components, which then start in this same pass.
        for (var i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            if (c.destroyed || c.started || !c.isActiveAndEnabled)
            {
                continue;
            }
            c.started = true;
            if ((c.hooks & Hooks.Start) != 0)
            {
                try
                {
                    c.Start();
                }
                catch (Exception ex)
                {
                    Report(ex, c, "Start");
                }
            }
            if (c.isActiveAndEnabled)
            {
                RegisterHooks(c);
            }
        }
        // Keep those that were disabled before their first frame; they start when enabled.
        var write = 0;
        for (var i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            if (!c.started && !c.destroyed)
            {
                PendingStart[write++] = c;
            }
        }
        PendingStart.RemoveRange(write, PendingStart.Count - write);
    }

    /// <summary>Logs a fault of one component and lets the frame go on.</summary>
    public static void Report(Exception ex, Component? component, string where)
    {
        ExceptionCount++;
        var objectName = component is null ? "?" : SafeName(component);
        var componentName = component?.GetType().Name ?? "?";
        Log.Error($"{where} of {componentName} on '{objectName}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    private static string SafeName(Component component)
    {
        try
        {
            return component.gameObject.name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    internal static void Register(GameObject go)
    {
        go.worldIndex = Objects.Count;
        Objects.Add(go);
    }

    private static void Unregister(GameObject go)
    {
        var index = go.worldIndex;
        if (index < 0)
        {
            return;
        }
        var last = Objects.Count - 1;
        var moved = Objects[last];
        Objects[index] = moved;
        moved.worldIndex = index;
        Objects.RemoveAt(last);
        go.worldIndex = -1;
    }

    internal static void OnComponentAdded(Component component)
    {
        if (batchDepth > 0)
        {
            component.awaitingBatch = true;
            PendingAwake.Add(component);
            return;
        }
        if (component.gameObject.activeInHierarchy)
        {
            Activate(component);
        }
    }

    private static void Activate(Component c)
    {
        if (c.destroyed || c.awaitingBatch)
        {
            return;
        }
        if (!c.awoken)
        {
            c.awoken = true;
            if ((c.hooks & Hooks.Awake) != 0)
            {
                try
                {
                    c.Awake();
                }
                catch (Exception ex)
                {
                    Report(ex, c, "Awake");
                }
            }
        }
        if (c.enabled && !c.enabledCalled && !c.destroyed && c.gameObject.activeInHierarchy)
        {
            c.enabledCalled = true;
            if ((c.hooks & Hooks.OnEnable) != 0)
            {
                try
                {
                    c.OnEnable();
                }
                catch (Exception ex)
                {
                    Report(ex, c, "OnEnable");
                }
            }
            if (c.started)
            {
                RegisterHooks(c);
            }
            else if (!PendingStart.Contains(c))
            {
                PendingStart.Add(c);
            }
        }
    }

    private static void Deactivate(Component c, bool objectDeactivated)
    {
        if (objectDeactivated)
        {
            Coroutines.StopAll(c);
        }
        if (!c.enabledCalled)
        {
            return;
        }
        c.enabledCalled = false;
        UnregisterHooks(c);
        if ((c.hooks & Hooks.OnDisable) != 0)
        {
            try
            {
                c.OnDisable();
            }
            catch (Exception ex)
            {
                Report(ex, c, "OnDisable");
            }
        }
    }

    private static void RegisterHooks(Component c)
    {
        if ((c.hooks & Hooks.Update) != 0)
        {
            Updates.Add(c);
        }
        if ((c.hooks & Hooks.FixedUpdate) != 0)
        {
            FixedUpdates.Add(c);
        }
        if ((c.hooks & Hooks.LateUpdate) != 0)
        {
            LateUpdates.Add(c);
        }
    }

    private static void UnregisterHooks(Component c)
    {
        Updates.Remove(c);
        FixedUpdates.Remove(c);
        LateUpdates.Remove(c);
    }

    internal static void OnComponentEnabledChanged(Component c)
    {
        if (c.destroyed || !c.awoken || c.transform is null)
        {
            return;
        }
        if (!c.gameObject.activeInHierarchy)
        {
            return;
        }
        if (c.enabled)
        {
            Activate(c);
        }
        else
        {
            Deactivate(c, false);
        }
    }

    internal static void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (go.isTemplate || go.destroyed)
        {
            return;
        }
        // A snapshot, because hooks may change the hierarchy while we walk it; one buffer per nesting level,
        // because those hooks may switch other objects on or off.
        if (subtreeDepth == SubtreeBuffers.Count)
        {
            SubtreeBuffers.Add(new List<Component>(64));
        }
        var list = SubtreeBuffers[subtreeDepth++];
        try
        {
            CollectSubtree(go, list);
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (active)
                {
                    if (c.gameObject.activeInHierarchy)
                    {
                        Activate(c);
                    }
                }
                else
                {
                    Deactivate(c, true);
                }
            }
        }
        finally
        {
            list.Clear();
            subtreeDepth--;
        }
    }

    private static void CollectSubtree(GameObject go, List<Component> into)
    {
        for (var i = 1; i < go.ComponentCount; i++)
        {
            into.Add(go.GetComponentAt(i));
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.SelfActiveRaw)
            {
                CollectSubtree(child, into);
            }
        }
    }

    internal static void QueueDestroy(GameObject go)
    {
        go.destroyQueued = true;
        DestroyQueue.Add(go);
    }

    internal static void DestroyComponent(Component c)
    {
        if (c is Transform)
        {
            Destroy(c.gameObject);
            return;
        }
        if (!ComponentDestroyQueue.Contains(c))
        {
            ComponentDestroyQueue.Add(c);
        }
    }

    private static void Destroy(GameObject go) => GameObject.Destroy(go);

    private static void ProcessDestroys()
    {
        for (var i = 0; i < ComponentDestroyQueue.Count; i++)
        {
            var c = ComponentDestroyQueue[i];
            if (c.destroyed)
            {
                continue;
            }
            DestroyComponentNow(c);
            c.gameObject.RemoveComponentInstance(c);
        }
        ComponentDestroyQueue.Clear();
        for (var i = 0; i < DestroyQueue.Count; i++)
        {
            DestroyNow(DestroyQueue[i]);
        }
        DestroyQueue.Clear();
    }

    private static void DestroyComponentNow(Component c)
    {
        Deactivate(c, true);
        if (c.awoken && (c.hooks & Hooks.OnDestroy) != 0)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception ex)
            {
                Report(ex, c, "OnDestroy");
            }
        }
        c.destroyed = true;
        PendingStart.Remove(c);
    }

    /// <summary>Removes an object and its children at once (scene unload and end of frame).</summary>
    internal static void DestroyNow(GameObject go)
    {
        if (go.destroyed)
        {
            return;
        }
        var t = go.transform;
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            DestroyNow(t.GetChild(i).gameObject);
        }
        for (var i = go.ComponentCount - 1; i >= 1; i--)
        {
            var c = go.GetComponentAt(i);
            if (!c.destroyed)
            {
                DestroyComponentNow(c);
            }
        }
        go.transform.destroyed = true;
        go.destroyed = true;
        t.DetachFromParentSilently();
        Unregister(go);
    }

    /// <summary>Destroys every object not kept across loads; used when a scene is replaced.</summary>
    internal static void UnloadSceneObjects()
    {
        for (var i = 0; i < Systems.Count; i++)
        {
            Systems[i].OnSceneUnloading();
        }
        var roots = new List<GameObject>();
        for (var i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            if (go.transform.parent is null && !go.persistent)
            {
                roots.Add(go);
            }
        }
        for (var i = 0; i < roots.Count; i++)
        {
            DestroyNow(roots[i]);
        }
        DestroyQueue.Clear();
        fixedAccumulator = 0f;
    }

    internal static void RaiseSceneLoaded(int buildIndex) => SceneLoaded?.Invoke(buildIndex);

    /// <summary>A scene built over several frames starts its physics clock when it wakes, as one built at once does.</summary>
    internal static void RestartFixedClock() => fixedAccumulator = 0f;

    /// <summary>Every live object (read-only use: the host draws from it, tests search it).</summary>
    public static IReadOnlyList<GameObject> AllObjects => Objects;

    /// <summary>The first live, active component of a type in the world.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            if (!includeInactive && !go.activeInHierarchy)
            {
                continue;
            }
            var found = go.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first live object with this name (tests press and read things by name).</summary>
    public static GameObject? Find(string name, bool includeInactive = true)
    {
        for (var i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            if (go.name == name && (includeInactive || go.activeInHierarchy))
            {
                return go;
            }
        }
        return null;
    }
}
