/*
 * Checks when the engine calls component hooks and how transforms, cloning and coroutines behave,
 * by running real frames on a HeadlessHost. Each test starts its own host, builds objects directly
 * or through a scene registered with SceneManager, steps a chosen number of frames and compares
 * what small private components recorded. Recorder writes to one static list, so tests that use it
 * clear the list before the part they measure. Many expected values are frame counts, so adding or
 * removing a Step changes the numbers asserted after it.
 */
using System.Collections;
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;

namespace Abductory.Engine.Tests.Core;

/// <summary>
/// One test below asserts that zero bytes are allocated, so the class joins the collection that
/// does not run in parallel with others.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class LifecycleTests
{
    /// <summary>
    /// Logs each hook as label plus hook name, in call order. The label is read when the hook runs,
    /// so a label assigned after AddComponent shows up only in hooks that had not run by then. Left
    /// unlabelled, it logs entries such as ".Awake".
    /// </summary>
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public string label = "";

        protected internal override void Awake() => Calls.Add(label + ".Awake");
        protected internal override void OnEnable() => Calls.Add(label + ".OnEnable");
        protected internal override void Start() => Calls.Add(label + ".Start");
        protected internal override void Update() => Calls.Add(label + ".Update");
        protected internal override void LateUpdate() => Calls.Add(label + ".LateUpdate");
        protected internal override void FixedUpdate() => Calls.Add(label + ".FixedUpdate");
        protected internal override void OnDisable() => Calls.Add(label + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(label + ".OnDestroy");
    }

    /// <summary>
    /// Throws on every Update, so the frame loop has to catch the exception for later components to
    /// get their turn.
    /// </summary>
    private sealed class Faulty : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int updates;

        protected internal override void Update() => updates++;
    }

    private sealed class Switches : Component
    {
        public int enables;
        public int disables;

        protected internal override void OnEnable() => enables++;

        protected internal override void OnDisable() => disables++;
    }

    /// <summary>Switches another object off from inside its own OnDisable, the way a panel closes its badge.</summary>
    private sealed class Chained : Component
    {
        /// <summary>
        /// While this is null, OnDisable does nothing.
        /// </summary>
        public GameObject? alsoOff;

        protected internal override void OnDisable() => alsoOff?.SetActive(false);
    }

    /// <summary>Takes what it needs in its constructor, so nothing is left unset between creation and Awake.</summary>
    private sealed class Given : Component
    {
        /// <summary>
        /// The caller's own list, not a copy, so a test reads the entries straight from the list it
        /// passed in.
        /// </summary>
        public readonly List<string> seen;
        private readonly string word;

        public Given(string word, List<string> seen)
        {
            this.word = word;
            this.seen = seen;
        }

        protected internal override void Awake() => seen.Add(word + " awake on " + gameObject.name);
        protected internal override void Start() => seen.Add(word + " start");
        protected internal override void Update() => seen.Add(word + " update");
    }

    /// <summary>
    /// The label is set only after AddComponent returns, so "a.Awake" in the log needs Awake to
    /// wait until the scene builder is done. Tests that call this outside a builder clear the early
    /// entries or count only later hooks.
    /// </summary>
    private static GameObject Make(string label)
    {
        var go = GameObject.Create(label);
        go.AddComponent<Recorder>().label = label;
        return go;
    }

    [Fact]
    public void Start_runs_after_every_awake_of_the_scene_and_before_the_first_update()
    {
        using var host = HeadlessHost.Start();
        Recorder.Calls.Clear();
        SceneManager.Register(0, "test", () =>
        {
            Make("a");
            Make("b");
        });
        SceneManager.LoadScene(0);
        // One step covers the first whole frame. Awake and OnEnable run as a pair for each object,
        // while Start, Update and LateUpdate each pass over both objects before the next phase
        // begins.
        host.Step();

        // One frame of 1/60 s holds no whole 0.02 s physics step, so no FixedUpdate yet.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
            "a.Start", "b.Start",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, Recorder.Calls);
    }

    [Fact]
    public void Fields_set_by_a_builder_are_seen_in_awake()
    {
        using var host = HeadlessHost.Start();
        Recorder.Calls.Clear();
        SceneManager.Register(0, "test", () =>
        {
            var go = GameObject.Create("x");
            var r = go.AddComponent<Recorder>();
            // Assigned after the component is already attached, yet Awake must log it, which works
            // only if waking waits for the builder to finish.
            r.label = "late-label";
        });
        host.Load(0);
        Assert.Contains("late-label.Awake", Recorder.Calls);
    }

    [Fact]
    public void A_component_built_by_its_constructor_is_attached_and_runs_every_hook_once_added()
    {
        using var host = HeadlessHost.Start();
        var seen = new List<string>();
        Given? given = null;
        SceneManager.Register(0, "test", () =>
        {
            var go = GameObject.Create("holder");
            // This overload takes a finished instance and hands the same one back, so the captured
            // variable can be compared with what GetComponent finds.
            given = go.AddComponent(new Given("quokka", seen));
        });
        host.Load(0);
        host.Step();

        Assert.Same(given, given!.gameObject.GetComponent<Given>());
        // Only the first three entries are compared, so further updates do not matter here.
        Assert.Equal(new[] { "quokka awake on holder", "quokka start", "quokka update" }, seen.Take(3));

        // Added again elsewhere: refused with a line, and it stays where it was.
        var other = GameObject.Create("other");
        Assert.Same(given, other.AddComponent(given));
        Assert.Null(other.GetComponent<Given>());
        Assert.Equal("holder", given.gameObject.name);
        Assert.True(host.LogCapture.Contains("Given is already on holder; it was not added to other."));
        // Counted before the step so that exactly one more update can be expected; a refused add
        // that still registered the component a second time would give two.
        var updates = seen.Count(s => s == "quokka update");
        host.Step();
        Assert.Equal(updates + 1, seen.Count(s => s == "quokka update"));
    }

    [Fact]
    public void Fixed_steps_follow_elapsed_time_at_0_02_seconds()
    {
        using var host = HeadlessHost.Start();
        Recorder.Calls.Clear();
        Make("f");
        host.Step(60); // one second at 1/60
        // 60 frames of 1/60 s make 1 s, and 1 s / 0.02 s gives 50 steps. No single frame is long
        // enough for a step, so leftover time has to carry over from frame to frame.
        Assert.Equal(50, Recorder.Calls.Count(c => c == "f.FixedUpdate"));
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_names_and_the_frame_goes_on()
    {
        using var host = HeadlessHost.Start();
        var bad = GameObject.Create("Broken");
        // Created before the healthy component, so its exception comes first in the frame and
        // would cost the other its update if it escaped.
        bad.AddComponent<Faulty>();
        var good = GameObject.Create("Fine").AddComponent<Counter>();
        host.Step(3);

        Assert.Equal(3, good.updates);
        // One exception per frame over three frames: a component that throws is neither disabled
        // nor removed.
        Assert.Equal(3, Runtime.ExceptionCount);
        Assert.Contains(host.LogCapture.Lines, l => l.Level == LogLevel.Error
            && l.Message.StartsWith("Update of Faulty on 'Broken' threw InvalidOperationException: boom"));
    }

    [Fact]
    public void Deactivation_and_destroy_call_their_hooks_once_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var host = HeadlessHost.Start();
        var parent = Make("p");
        var child = Make("c");
        child.transform.SetParent(parent.transform);
        // Lets the first frame's hooks pass, so that the list cleared next holds only what the
        // switching causes.
        host.Step();
        Recorder.Calls.Clear();

        // The hooks run inside SetActive itself, parent before child, with no step needed. The
        // child becomes inactive through its parent, without a call of its own.
        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Recorder.Calls);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Recorder.Calls.Clear();

        // Destroy only schedules the removal: the parent still counts as alive until the step has
        // run. The child goes with it, which brings the live count back to zero.
        GameObject.Destroy(parent);
        Assert.True(parent.IsAlive);
        host.Step();
        Assert.False(parent.IsAlive);
        Assert.False(GameObject.Exists(child));
        Assert.Equal(1, Recorder.Calls.Count(c => c == "p.OnDestroy"));
        Assert.Equal(1, Recorder.Calls.Count(c => c == "c.OnDestroy"));
        Assert.Equal(0, Runtime.LiveObjectCount);
    }

    [Fact]
    public void Toggling_objects_from_inside_hooks_reaches_every_component_without_allocating()
    {
        using var host = HeadlessHost.Start();
        var outer = GameObject.Create("o");
        var inner = GameObject.Create("i");
        var child = GameObject.Create("i2", inner.transform);
        var switches = new[] { outer.AddComponent<Switches>(), inner.AddComponent<Switches>(), child.AddComponent<Switches>() };
        // Added last, so the outer switch-off is still walking its list when the nested one runs.
        outer.AddComponent<Chained>().alsoOff = inner;
        host.Step();

        // Switching outer off also switches inner off through Chained. Inner is not a child of
        // outer, so switching outer on does not bring it back and it needs a call of its own.
        void Toggle()
        {
            outer.SetActive(false);
            outer.SetActive(true);
            inner.SetActive(true);
        }

        // The first pass absorbs one-off costs such as JIT compilation, so only the second is
        // measured.
        Toggle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Toggle();
        // Read before the assertions, which may allocate on this same thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        foreach (var s in switches)
        {
            // Each object is enabled once at creation and once per pass, 1 + 2 = 3, and disabled
            // once per pass, 2. A hook skipped or repeated by the nested switch-off would change
            // the pair.
            Assert.Equal((3, 2), (s.enables, s.disables));
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void World_values_follow_every_move_of_an_ancestor_however_often_they_are_read()
    {
        using var host = HeadlessHost.Start();
        var root = GameObject.Create("root").transform;
        var middle = GameObject.Create("middle", root).transform;
        var leaf = GameObject.Create("leaf", middle).transform;
        middle.localPosition = new Vector3(0f, 1f, 0f);
        leaf.localPosition = new Vector3(0f, 0f, 1f);
        // Nothing is rotated yet, so the local offsets simply add up. Reading here also gives any
        // cached world value a chance to fill before the ancestors move.
        Assert.Equal(new Vector3(0f, 1f, 1f), leaf.position);
        var seen = leaf.version;

        // Two moves with nothing read in between, then one after only the middle was read.
        root.position = new Vector3(5f, 0f, 0f);
        root.rotation = Rotation.Euler(0f, 90f, 0f);
        Assert.NotEqual(seen, leaf.version);
        Assert.Equal(new Vector3(5f, 1f, 0f), middle.position);
        root.position = new Vector3(-5f, 0f, 0f);

        // The 90 degree turn about Y carries the leaf's offset (0, 0, 1) to (1, 0, 0), so with the
        // root at x = -5 the leaf is at (-5 + 1, 1, 0) = (-4, 1, 0). Comparing four decimals
        // allows for rounding in the rotation.
        var at = leaf.position;
        Assert.Equal(-4f, at.X, 4);
        Assert.Equal(1f, at.Y, 4);
        Assert.Equal(0f, at.Z, 4);
        seen = leaf.version;
        // Doubling the scale doubles the leaf's offset from the root, so x becomes -5 + 2 = -3.
        root.localScale = new Vector3(2f, 2f, 2f);
        Assert.NotEqual(seen, leaf.version);
        Assert.Equal(-3f, leaf.position.X, 4);
    }

    [Fact]
    public void A_disabled_component_gets_no_updates_and_starts_when_first_enabled()
    {
        using var host = HeadlessHost.Start();
        Recorder.Calls.Clear();
        // Disabled inside the builder, before the scene wakes: Awake still runs because the object
        // is active, but OnEnable, Start and the updates are held back.
        SceneManager.Register(0, "test", () => GameObject.Create("d").AddComponent<Recorder>().enabled = false);
        host.Load(0);
        host.Step(2);
        Assert.Equal(new[] { "Awake" }, Recorder.Calls.Select(c => c.TrimStart('.')));

        Runtime.Find("d")!.GetComponent<Recorder>()!.enabled = true;
        host.Step();
        Assert.Contains(".Start", Recorder.Calls);
        Assert.Contains(".Update", Recorder.Calls);
    }

    private sealed class StartCounter : Component
    {
        public int starts;
        public int updates;

        protected internal override void Start() => starts++;

        protected internal override void Update() => updates++;
    }

    [Fact]
    public void A_component_switched_off_before_its_first_frame_starts_once_whenever_it_comes_back()
    {
        using var host = HeadlessHost.Start();
        var byObject = GameObject.Create("byObject").AddComponent<StartCounter>();
        byObject.gameObject.SetActive(false);
        var byFlag = GameObject.Create("byFlag").AddComponent<StartCounter>();
        byFlag.enabled = false;
        var gone = GameObject.Create("gone").AddComponent<StartCounter>();
        gone.gameObject.SetActive(false);
        host.Step();
        // Destroyed while its Start is still outstanding; that Start must never run afterwards.
        GameObject.Destroy(gone.gameObject);
        host.Step(29);
        Assert.Equal((0, 0), (byObject.starts, byObject.updates));
        Assert.Equal((0, 0), (byFlag.starts, byFlag.updates));
        Assert.Equal(0, gone.starts);

        // Off and on again within one frame, then the same over several frames.
        byObject.gameObject.SetActive(true);
        byObject.gameObject.SetActive(false);
        byObject.gameObject.SetActive(true);
        byFlag.enabled = true;
        host.Step(3);
        byObject.gameObject.SetActive(false);
        byFlag.enabled = false;
        host.Step(3);
        byObject.gameObject.SetActive(true);
        byFlag.enabled = true;
        host.Step(2);

        // 3 frames on, 3 off and 2 on give 3 + 2 = 5 updates. Start stays at 1 although the object
        // was switched on twice before the first of those frames and once more later.
        Assert.Equal((1, 5), (byObject.starts, byObject.updates));
        Assert.Equal((1, 5), (byFlag.starts, byFlag.updates));
        Assert.Equal(0, gone.starts);
    }

    /// <summary>
    /// Has one field for each case cloning must handle: a reference inside the tree, one outside
    /// it, a list of references and a plain value.
    /// </summary>
    private sealed class Holder : Component
    {
        public Transform? inner;
        public GameObject? outside;
        public List<GameObject> items = new();
        public int value;
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_repoints_references_inside_it()
    {
        using var host = HeadlessHost.Start();
        var external = GameObject.Create("External");
        var template = GameObject.CreateTemplate("T");
        var child = GameObject.Create("Child", template.transform);
        child.transform.localPosition = new Vector3(0, 2, 0);
        var holder = template.AddComponent<Holder>();
        holder.inner = child.transform;
        holder.outside = external;
        holder.items.Add(child);
        holder.value = 7;

        // The position given here is the copy's root position, so its child ends up at (5, 0, 0) +
        // (0, 2, 0) = (5, 2, 0).
        var copy = GameObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copied = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, copied);
        Assert.Equal(7, copied.value);
        // A reference into the template's tree becomes one to the counterpart in the copy, while a
        // reference to an outside object stays shared. The list is a new one with its elements
        // repointed, so editing the copy's list cannot alter the template's.
        Assert.Same(copy.transform.GetChild(0), copied.inner);
        Assert.Same(external, copied.outside);
        Assert.NotSame(holder.items, copied.items);
        Assert.Same(copy.transform.GetChild(0).gameObject, copied.items[0]);
        Assert.Equal(new Vector3(5, 2, 0), copied.inner!.position);
        Assert.Equal(0, holder.items.IndexOf(child));
        Assert.True(template.IsTemplate && !copy.IsTemplate);
    }

    private sealed class Routines : Component
    {
        public readonly List<string> Marks = new();
        public bool flag;

        /// <summary>
        /// Each yield waits for something different: a frame, game time, a condition, and a nested
        /// enumerator that has to finish before "end" is added.
        /// </summary>
        public IEnumerator Sequence()
        {
            Marks.Add("begin@" + Time.frameCount);
            yield return null;
            Marks.Add("next@" + Time.frameCount);
            yield return new WaitForSeconds(0.5f);
            Marks.Add("waited@" + MathF.Round(Time.time, 2));
            yield return new WaitUntil(() => flag);
            Marks.Add("until");
            yield return Inner();
            Marks.Add("end");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Marks.Add("inner");
        }
    }

    [Fact]
    public void Routines_wait_for_frames_seconds_conditions_and_nested_routines()
    {
        using var host = HeadlessHost.Start();
        host.Step();
        var r = GameObject.Create("R").AddComponent<Routines>();
        // StartCoroutine runs the body up to its first yield at once, so "begin" is there while
        // the frame count is still 1.
        r.StartCoroutine(r.Sequence());
        Assert.Equal(new[] { "begin@1" }, r.Marks);
        host.Step();
        Assert.Equal("next@2", r.Marks[1]);
        // 0.6 s outlasts the 0.5 s wait with some margin. The recorded time depends on the frame
        // in which the wait ends, so only its beginning is compared.
        host.StepSeconds(0.6f);
        Assert.StartsWith("waited@0.5", r.Marks[2]);
        host.Step(5);
        Assert.Equal(3, r.Marks.Count);
        r.flag = true;
        // Three frames are enough for the condition to be seen, the nested routine's one-frame
        // wait and the return to the outer routine.
        host.Step(3);
        Assert.Equal(new[] { "until", "inner", "end" }, r.Marks.Skip(3));
    }

    [Fact]
    public void Routines_stop_by_handle_and_when_their_object_is_deactivated()
    {
        using var host = HeadlessHost.Start();
        var r = GameObject.Create("R").AddComponent<Routines>();
        var handle = r.StartCoroutine(r.Sequence());
        r.StopCoroutine(handle);
        host.Step(3);
        // The one mark is "begin", added inside StartCoroutine before the handle could be stopped.
        Assert.Single(r.Marks);
        Assert.False(handle.IsRunning);

        var second = r.StartCoroutine(r.Sequence());
        // Switching the object off ends the routine for good; switching it on again does not
        // resume it. The second run therefore adds only its own "begin", 2 marks in all.
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        host.Step(3);
        Assert.False(second.IsRunning);
        Assert.Equal(2, r.Marks.Count);
    }
}
