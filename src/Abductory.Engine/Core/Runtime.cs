/*
 * Owns the live objects, drives each component through its lifecycle and advances everything one
 * frame per Step. OnComponentAdded wakes a component at once or holds it until EndBatch; Activate
 * then queues it for Start, RunStarts puts it on the hook lists, and Step walks those lists and
 * ends by carrying out queued destruction. The state lives in EngineWorld.Current.runtime, reached
 * through S. Flags on the component (awoken, enabledCalled, startQueued, started) keep a
 * transition from running twice. Exceptions from lifecycle hooks and system ticks are caught,
 * counted and logged, so the frame goes on.
 */
using Abductory.Engine.Rendering;
using Abductory.Engine.Storage;

namespace Abductory.Engine.Core;

using Physics = Abductory.Engine.Physics.Physics;

/// <summary>
/// The world: every live object, the hook lists, the frame loop. One per process; tests call
/// <see cref="Reset"/> to start from nothing.
/// </summary>
public static class Runtime
{
    private const int UpdateSlot = 0;
    private const int FixedSlot = 1;
    private const int LateSlot = 2;
    /// <summary>
    /// Limits how much lost time one slow frame may catch up on; Step discards what is still owed
    /// once the limit is reached.
    /// </summary>
    private const int MaxFixedStepsPerFrame = 8;

    internal sealed class State
    {
        public readonly HookList updates = new(UpdateSlot);
        public readonly HookList fixedUpdates = new(FixedSlot);
        public readonly HookList lateUpdates = new(LateSlot);
        public readonly List<Component> pendingStart = new(256);
        public readonly List<Component> pendingAwake = new(256);
        public readonly List<GameObject> destroyQueue = new(64);
        public readonly List<Component> componentDestroyQueue = new(8);
        public readonly List<GameObject> objects = new(1024);
        public readonly List<FrameSystem> systems = new(8);
        public readonly List<List<Component>> subtreeBuffers = new(4);
        public FrameSystem?[] systemSlots = new FrameSystem?[16];
        /// <summary>
        /// Number of subtreeBuffers in use, which is also the index of the next free one.
        /// </summary>
        public int subtreeDepth;
        public int batchDepth;
        public float fixedAccumulator;
        public int generation;
        public int exceptionCount;
        public Action<int>? sceneLoaded;
    }

    /// <summary>
    /// Counts system types for the whole process and is not part of State, so a type keeps its id
    /// across resets while each State holds its own instance under that id.
    /// </summary>
    private static int systemTypeCount;

    private static State S => EngineWorld.Current.runtime;

    /// <summary>Bumped by every reset so cached system instances know they are stale.</summary>
    internal static int Generation => S.generation;

    /// <summary>Exceptions caught by fault isolation since the last reset.</summary>
    public static int ExceptionCount => S.exceptionCount;

    public static int LiveObjectCount => S.objects.Count;

    /// <summary>Raised after a scene has been built (build index).</summary>
    public static event Action<int>? SceneLoaded
    {
        add => S.sceneLoaded += value;
        remove => S.sceneLoaded -= value;
    }

    /// <summary>Forget every object, system, routine and queued work; the clock and random start over.</summary>
    public static void Reset(int seed = 0)
    {
        var s = S;
        BackgroundWriter.Reset();
        s.updates.Clear();
        s.fixedUpdates.Clear();
        s.lateUpdates.Clear();
        for (var i = 0; i < s.pendingStart.Count; i++)
        {
            // The flag must agree with the queue: left true, it would stop Activate from ever
            // queuing the component again.
            s.pendingStart[i].startQueued = false;
        }
        s.pendingStart.Clear();
        s.pendingAwake.Clear();
        s.destroyQueue.Clear();
        s.componentDestroyQueue.Clear();
        for (var i = 0; i < s.objects.Count; i++)
        {
            // Objects are marked dead without running OnDisable or OnDestroy. The index of -1
            // makes a later Unregister of the same object return early.
            s.objects[i].destroyed = true;
            s.objects[i].worldIndex = -1;
        }
        s.objects.Clear();
        s.systems.Clear();
        Array.Clear(s.systemSlots);
        MeshRenderer.ResetRegistry();
        Camera.ResetRegistry();
        DirectionalLight.ResetRegistry();
        Physics.ResetSettings();
        Coroutines.Reset();
        AsyncOperation.ResetPending();
        SceneManager.ResetState();
        s.batchDepth = 0;
        s.fixedAccumulator = 0f;
        s.exceptionCount = 0;
        // Counts on instead of going back to zero, so a number remembered from before the reset no
        // longer matches.
        s.generation++;
        Time.Reset();
        Random.InitState(seed);
        Input.Reset();
        // Subscribers are dropped as well, so a listener has to subscribe again after a reset.
        s.sceneLoaded = null;
    }

    /// <summary>The runtime's single instance of an engine system, created and scheduled on first use.</summary>
    public static T System<T>() where T : FrameSystem, new()
    {
        var s = S;
        var id = SystemSlot<T>.Id;
        // The id can lie beyond the table when many system types have been numbered, so the bounds
        // test comes first.
        if (id < s.systemSlots.Length && s.systemSlots[id] is T cached)
        {
            return cached;
        }
        var created = new T();
        var systems = s.systems;
        var insertAt = systems.Count;
        for (var i = 0; i < systems.Count; i++)
        {
            // Keeps the list sorted by Phase and then Order. The comparisons are strict, so a
            // newcomer goes behind its equals and ties tick in order of creation.
            if (systems[i].Phase > created.Phase || (systems[i].Phase == created.Phase && systems[i].Order > created.Order))
            {
                insertAt = i;
                break;
            }
        }
        systems.Insert(insertAt, created);
        if (id >= s.systemSlots.Length)
        {
            // Id 16 in a table of 16 gives max(17, 32), so 32 slots.
            Array.Resize(ref s.systemSlots, Math.Max(id + 1, s.systemSlots.Length * 2));
        }
        s.systemSlots[id] = created;
        return created;
    }

    /// <summary>The system if it has been created, without creating it.</summary>
    public static T? TryGetSystem<T>() where T : FrameSystem, new()
    {
        var slots = S.systemSlots;
        var id = SystemSlot<T>.Id;
        return id < slots.Length ? slots[id] as T : null;
    }

    private static class SystemSlot<T> where T : FrameSystem
    {
        /// <summary>
        /// A static field of a generic class exists once per T, so a type takes its number on first
        /// use and later lookups are a plain array read. The increment is atomic because two types
        /// may be initialised on different threads.
        /// </summary>
        public static readonly int Id = Interlocked.Increment(ref systemTypeCount) - 1;
    }

    /// <summary>
    /// Objects built between Begin and End are awoken together at the end, after their fields are set,
    /// the way a scene file or a template copy arrives complete.
    /// </summary>
    public static void BeginBatch() => S.batchDepth++;

    public static void EndBatch()
    {
        // An End without a Begin is ignored, so the depth cannot go negative.
        if (S.batchDepth == 0)
        {
            return;
        }
        S.batchDepth--;
        // Batches nest, and only the outermost End wakes anything.
        if (S.batchDepth > 0)
        {
            return;
        }
        // Awake runs in build order; objects still inactive wait for their first activation.
        for (var i = 0; i < S.pendingAwake.Count; i++)
        {
            var component = S.pendingAwake[i];
            // The flags are cleared for the whole batch before the first Awake runs. Activate
            // refuses a component that still has the flag, and one Awake may switch on another
            // member of the batch.
            component.awaitingBatch = false;
        }
        // An Awake may run a batch of its own. Its EndBatch then walks this list from the start
        // and clears it, which ends this loop too; the awoken flag keeps those already done from
        // waking twice.
        for (var i = 0; i < S.pendingAwake.Count; i++)
        {
            var component = S.pendingAwake[i];
            if (!component.destroyed && component.gameObject.activeInHierarchy)
            {
                Activate(component);
            }
        }
        S.pendingAwake.Clear();
    }

    /// <summary>Advances the world by one frame of <paramref name="deltaTime"/> seconds.</summary>
    public static void Step(float deltaTime)
    {
        var s = S;
        Time.BeginFrame(deltaTime);
        TickSystems(FramePhase.Input, deltaTime);
        SceneManager.ProcessPendingLoad();
        // Comes before the three hook walks, because a component joins the hook lists only once it
        // has started. One first enabled later in the frame waits for the next Step.
        RunStarts();

        // Input and the screen keep the frame's own time; the world runs on scaled time.
        var worldDelta = Time.unscaledDeltaTime * Time.timeScale;
        s.fixedAccumulator += worldDelta;
        var steps = 0;
        var fixedDelta = Time.fixedDeltaTime;
        // With a fixed step of 0.02 and a worldDelta of 0.05, two steps run and 0.01 is carried
        // over. The small margin lets a step run when rounding leaves the sum just short of it.
        while (s.fixedAccumulator >= fixedDelta - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            s.fixedAccumulator -= fixedDelta;
            steps++;
            Time.BeginFixedStep();
            for (var i = 0; i < s.fixedUpdates.Count; i++)
            {
                var c = s.fixedUpdates[i];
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
            s.fixedUpdates.Compact();
            // Physics follows the FixedUpdate hooks within each step, so it works with what they
            // have just set, and it receives the constant step instead of the frame's time.
            TickSystems(FramePhase.Physics, fixedDelta);
            Time.EndFixedStep();
        }
        if (steps == MaxFixedStepsPerFrame)
        {
            // Dropping the debt slows the world after a stall instead of loading the following
            // frames with more steps. With a step of 0.02 and a worldDelta of 1 second, only 0.16
            // seconds are simulated.
            s.fixedAccumulator = 0f;
        }

        for (var i = 0; i < s.updates.Count; i++)
        {
            var c = s.updates[i];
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
        s.updates.Compact();

        AsyncOperation.PollPending();
        Coroutines.Tick();
        TickSystems(FramePhase.Tweens, worldDelta);
        TickSystems(FramePhase.Agents, worldDelta);

        // Late updates come after coroutines, tweens and agents, so they see what those did this
        // frame.
        for (var i = 0; i < s.lateUpdates.Count; i++)
        {
            var c = s.lateUpdates[i];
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
        s.lateUpdates.Compact();

        // Queued destruction waits until the hook walks of this frame are over.
        ProcessDestroys();
        PlayerPrefs.FlushIfDirty();
        BackgroundWriter.ReportProblems();
        // Has to be last: it copies the current keys and pointer over the previous ones, so
        // GetKeyDown and GetKeyUp would return false for anything that ran after it.
        Input.EndFrame();
    }

    private static void TickSystems(FramePhase phase, float deltaTime)
    {
        var s = S;
        for (var i = 0; i < s.systems.Count; i++)
        {
            var system = s.systems[i];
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
                // Report expects a component, so faults of systems are counted and logged here.
                s.exceptionCount++;
                Log.Error($"{system.GetType().Name} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private static void RunStarts()
    {
        var s = S;
        // Index loop: a Start may enable more components, which then start in this same pass.
        for (var i = 0; i < s.pendingStart.Count; i++)
        {
            var c = s.pendingStart[i];
            if (c.destroyed || c.started || !c.isActiveAndEnabled)
            {
                continue;
            }
            // Set before the call, so a Start that throws is not tried again, and a component that
            // switches itself off and on inside Start goes back to the hook lists instead of
            // waiting for another Start.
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
            // Start may have switched the component off; Activate then registers its hooks when it
            // is switched on again. If it was already registered during Start, the list ignores
            // the second Add.
            if (c.isActiveAndEnabled)
            {
                RegisterHooks(c);
            }
        }
        // Those switched off before their first frame leave the queue; switching them on queues them again.
        var write = 0;
        for (var i = 0; i < s.pendingStart.Count; i++)
        {
            var c = s.pendingStart[i];
            // Keeps components that were off when the loop above passed them and were then
            // switched on by a later Start. Their startQueued was still set, so Activate did not
            // add them again; they start in the next frame.
            if (!c.started && !c.destroyed && c.isActiveAndEnabled)
            {
                s.pendingStart[write++] = c;
            }
            else
            {
                c.startQueued = false;
            }
        }
        s.pendingStart.RemoveRange(write, s.pendingStart.Count - write);
    }

    /// <summary>Logs a fault of one component and lets the frame go on.</summary>
    public static void Report(Exception ex, Component? component, string where)
    {
        S.exceptionCount++;
        var objectName = component is null ? "?" : SafeName(component);
        var componentName = component?.GetType().Name ?? "?";
        Log.Error($"{where} of {componentName} on '{objectName}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    private static string SafeName(Component component)
    {
        // The report must get through even when the component's object cannot be reached, so the
        // name falls back to a question mark.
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
        go.worldIndex = S.objects.Count;
        S.objects.Add(go);
    }

    private static void Unregister(GameObject go)
    {
        var s = S;
        var index = go.worldIndex;
        if (index < 0)
        {
            return;
        }
        // The last object fills the gap, so removal costs the same at any size but changes the
        // order: taking B from [A, B, C, D] leaves [A, D, C]. The removed object's own index is
        // cleared last, because it may itself be the last object, whose index has just been
        // rewritten.
        var last = s.objects.Count - 1;
        var moved = s.objects[last];
        s.objects[index] = moved;
        moved.worldIndex = index;
        s.objects.RemoveAt(last);
        go.worldIndex = -1;
    }

    internal static void OnComponentAdded(Component component)
    {
        if (S.batchDepth > 0)
        {
            // Blocks Activate until EndBatch, even if the object is switched on while the batch is
            // still open.
            component.awaitingBatch = true;
            S.pendingAwake.Add(component);
            return;
        }
        // On an inactive object nothing is queued; OnHierarchyActiveChanged wakes the component
        // when the object is switched on.
        if (component.gameObject.activeInHierarchy)
        {
            Activate(component);
        }
    }

    /// <summary>
    /// Takes a component as far as its state allows: Awake once in its life, OnEnable once per
    /// switching on, then the start queue or the hook lists. Awake does not require enabled, only
    /// an active object, which callers check. Calling it again without a change in between does
    /// nothing.
    /// </summary>
    private static void Activate(Component c)
    {
        if (c.destroyed || c.awaitingBatch)
        {
            return;
        }
        if (!c.awoken)
        {
            // Set before the call, so an Awake that throws is not repeated and one that leads back
            // here does not run itself again.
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
        // Tested after Awake, which may have disabled or destroyed the component, switched its
        // object off, or already enabled it through a nested call.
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
            // After its one Start, a component returns straight to the hook lists. Before that it
            // waits for RunStarts, and startQueued prevents a second entry if it is switched off
            // and on meanwhile.
            if (c.started)
            {
                RegisterHooks(c);
            }
            else if (!c.startQueued)
            {
                c.startQueued = true;
                S.pendingStart.Add(c);
            }
        }
    }

    private static void Deactivate(Component c, bool objectDeactivated)
    {
        // Clearing only the component's enabled flag leaves its coroutines running. The test
        // stands before the early return so that a component that was already disabled loses its
        // coroutines too when its object goes inactive.
        if (objectDeactivated)
        {
            Coroutines.StopAll(c);
        }
        // OnDisable is paired with OnEnable: a component that was never enabled, or is already
        // disabled, gets no call.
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
        // Only components that override a hook are listed, so the walks make no empty virtual
        // calls.
        if ((c.hooks & Hooks.Update) != 0)
        {
            S.updates.Add(c);
        }
        if ((c.hooks & Hooks.FixedUpdate) != 0)
        {
            S.fixedUpdates.Add(c);
        }
        if ((c.hooks & Hooks.LateUpdate) != 0)
        {
            S.lateUpdates.Add(c);
        }
    }

    private static void UnregisterHooks(Component c)
    {
        // No mask test is needed, since Remove ignores a component that is not on the list.
        S.updates.Remove(c);
        S.fixedUpdates.Remove(c);
        S.lateUpdates.Remove(c);
    }

    internal static void OnComponentEnabledChanged(Component c)
    {
        // Before Awake a change of enabled needs no action, because Activate reads the flag when
        // the component wakes.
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
        var s = S;
        if (go.isTemplate || go.destroyed)
        {
            return;
        }
        // A snapshot, because hooks may change the hierarchy while we walk it; one buffer per nesting level,
        // because those hooks may switch other objects on or off.
        if (s.subtreeDepth == s.subtreeBuffers.Count)
        {
            s.subtreeBuffers.Add(new List<Component>(64));
        }
        // The outermost call takes buffer 0; if a hook in its walk switches another object, the
        // nested call takes buffer 1 and leaves the outer snapshot intact.
        var list = s.subtreeBuffers[s.subtreeDepth++];
        try
        {
            CollectSubtree(go, list);
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (active)
                {
                    // Asked again for each component, because an earlier hook in this walk may
                    // have switched part of the subtree off.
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
            // Runs even if an exception escapes, so the level is given back and the buffer holds
            // no references to dead components.
            list.Clear();
            s.subtreeDepth--;
        }
    }

    private static void CollectSubtree(GameObject go, List<Component> into)
    {
        // Starts at 1, as the component loop in DestroyNow does; the transform is handled
        // separately there.
        for (var i = 1; i < go.ComponentCount; i++)
        {
            into.Add(go.GetComponentAt(i));
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // A child that is itself switched off stays inactive whatever its ancestors do, so its
            // whole branch is left out.
            if (child.SelfActiveRaw)
            {
                CollectSubtree(child, into);
            }
        }
    }

    internal static void QueueDestroy(GameObject go)
    {
        go.destroyQueued = true;
        S.destroyQueue.Add(go);
    }

    internal static void DestroyComponent(Component c)
    {
        // A transform is not removed alone; asking for that destroys its whole object.
        if (c is Transform)
        {
            Destroy(c.gameObject);
            return;
        }
        if (!S.componentDestroyQueue.Contains(c))
        {
            S.componentDestroyQueue.Add(c);
        }
    }

    private static void Destroy(GameObject go) => GameObject.Destroy(go);

    private static void ProcessDestroys()
    {
        var s = S;
        // Count is read on each pass, so a component queued by an OnDestroy in this loop is still
        // handled here. One queued during the object loop below waits for the next frame, as this
        // queue has been cleared by then.
        for (var i = 0; i < s.componentDestroyQueue.Count; i++)
        {
            var c = s.componentDestroyQueue[i];
            if (c.destroyed)
            {
                continue;
            }
            DestroyComponentNow(c);
            c.gameObject.RemoveComponentInstance(c);
        }
        s.componentDestroyQueue.Clear();
        for (var i = 0; i < s.destroyQueue.Count; i++)
        {
            DestroyNow(s.destroyQueue[i]);
        }
        s.destroyQueue.Clear();
    }

    private static void DestroyComponentNow(Component c)
    {
        // Passes true so that coroutines stop although the object may stay active. OnDisable
        // therefore comes before OnDestroy, and a component that never woke gets neither.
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
    }

    /// <summary>Removes an object and its children at once (scene unload and end of frame).</summary>
    internal static void DestroyNow(GameObject go)
    {
        // An object may be queued along with its parent, whose removal has already taken it, so
        // the second call ends here.
        if (go.destroyed)
        {
            return;
        }
        var t = go.transform;
        // Children go before their parent, and from last to first, so that one leaving the list
        // does not shift those still to be visited.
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
        // Marked only after the hooks above, which therefore still find the object and its
        // transform undestroyed.
        go.transform.destroyed = true;
        go.destroyed = true;
        t.DetachFromParentSilently();
        Unregister(go);
    }

    /// <summary>Destroys every object not kept across loads; used when a scene is replaced.</summary>
    internal static void UnloadSceneObjects()
    {
        var s = S;
        for (var i = 0; i < s.systems.Count; i++)
        {
            // Systems are told while the scene's objects still exist.
            s.systems[i].OnSceneUnloading();
        }
        // Roots are gathered first because DestroyNow shrinks and reorders the object list.
        // Children go with their root, so persistent counts only on the root.
        var roots = new List<GameObject>();
        for (var i = 0; i < s.objects.Count; i++)
        {
            var go = s.objects[i];
            if (go.transform.parent is null && !go.persistent)
            {
                roots.Add(go);
            }
        }
        for (var i = 0; i < roots.Count; i++)
        {
            DestroyNow(roots[i]);
        }
        s.destroyQueue.Clear();
        s.fixedAccumulator = 0f;
    }

    internal static void RaiseSceneLoaded(int buildIndex) => S.sceneLoaded?.Invoke(buildIndex);

    /// <summary>A scene built over several frames starts its physics clock when it wakes, as one built at once does.</summary>
    internal static void RestartFixedClock() => S.fixedAccumulator = 0f;

    /// <summary>Every live object (read-only use: the host draws from it, tests search it).</summary>
    public static IReadOnlyList<GameObject> AllObjects => S.objects;

    /// <summary>The first live, active component of a type in the world.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var s = S;
        for (var i = 0; i < s.objects.Count; i++)
        {
            var go = s.objects[i];
            // Inactive objects are skipped by default here, whereas Find includes them by default.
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
        var s = S;
        for (var i = 0; i < s.objects.Count; i++)
        {
            var go = s.objects[i];
            // With several objects of one name, the first in list order wins. Unregister moves
            // objects within that list, so this need not be the oldest.
            if (go.name == name && (includeInactive || go.activeInHierarchy))
            {
                return go;
            }
        }
        return null;
    }
}
