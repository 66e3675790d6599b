/*
 * Compares the physics world's trigger pairs and sphere queries with a plain test of every
 * collider against every other, and checks that steady physics steps allocate nothing. A seeded
 * random scene is stepped, PairTally records the enter and exit callbacks, and ReportedPairs must
 * then equal BruteForcePairs, both written as sorted name pairs. The tally is static and keyed by
 * object name, so names must be unique within a scene and the tally must be cleared before use.
 * The allocation tests first run a warm-up and only then read the thread's byte counter.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;
using Random = Abductory.Engine.Core.Random;

namespace Abductory.Engine.Tests.Physics;

using Physics = Abductory.Engine.Physics.Physics;

[Collection(AllocationCounts.Name)]
public class BroadPhaseTests
{
    /// <summary>Counts enters minus exits per pair, so the open pairs are the ones currently overlapping.</summary>
    private sealed class PairTally : Component
    {
        /// <summary>
        /// Keyed by listener first and the collider it met second. A pair of overlapping objects
        /// therefore has two entries, one from each side.
        /// </summary>
        public static readonly Dictionary<(string, string), int> Open = new();

        protected internal override void OnTriggerEnter(Collider other) => Change(other, 1);

        protected internal override void OnTriggerExit(Collider other) => Change(other, -1);

        private void Change(Collider other, int by)
        {
            var key = (name, other.name);
            Open[key] = Open.GetValueOrDefault(key) + by;
            // A second enter without an exit gives 2, and an exit without an enter gives -1. A
            // failure here is thrown inside a physics callback, so it shows up in
            // Runtime.ExceptionCount rather than ending the test on the spot.
            Assert.InRange(Open[key], 0, 1);
        }
    }

    /// <summary>
    /// Everything is drawn from the engine's Random in a fixed order, so adding, removing or moving
    /// a draw changes the scene that a seed stands for.
    /// </summary>
    private static List<Collider> BuildRandomScene(int count, float spread)
    {
        var all = new List<Collider>();
        for (var i = 0; i < count; i++)
        {
            var go = GameObject.Create("C" + i);
            go.layer = Random.Range(0, 3);
            go.transform.position = RandomPlace(spread);
            go.transform.rotation = Random.rotationUniform;
            go.transform.localScale = new Vector3(Random.Range(0.5f, 2f), Random.Range(0.5f, 2f), Random.Range(0.5f, 2f));
            Collider c;
            // Of the ten values, 0 to 3 give a box, 4 to 6 a sphere, 7 and 8 a capsule, and 9 a
            // slab.
            var kind = Random.Range(0, 10);
            if (kind < 4)
            {
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(Random.Range(0.2f, 3f), Random.Range(0.2f, 3f), Random.Range(0.2f, 3f));
                c = box;
            }
            else if (kind < 7)
            {
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = Random.Range(0.2f, 2f);
                c = sphere;
            }
            else if (kind < 9)
            {
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = Random.Range(0.2f, 1f);
                capsule.height = Random.Range(0.5f, 4f);
                capsule.direction = Random.Range(0, 3);
                c = capsule;
            }
            else
            {
                // Now and then a collider far wider than a cell.
                var slab = go.AddComponent<BoxCollider>();
                slab.size = new Vector3(Random.Range(20f, 90f), 0.5f, Random.Range(20f, 90f));
                // Undoes the random scale, so the slab's width stays between 20 and 90.
                go.transform.localScale = Vector3.One;
                c = slab;
            }
            c.isTrigger = Random.Range(0, 3) == 0;
            // Added to triggers and solid colliders alike, because both sides of a trigger pair
            // are expected to report it.
            go.AddComponent<PairTally>();
            all.Add(c);
        }
        return all;
    }

    private static Vector3 RandomPlace(float spread) =>
        new(Random.Range(-spread, spread), Random.Range(-2f, 4f), Random.Range(-spread, spread));

    /// <summary>
    /// Works out the expected pairs without any grid, straight from the shapes at their present
    /// transforms. It has to apply the same rules as the physics step: both colliders active, at
    /// least one a trigger, and their layers not set to ignore each other.
    /// </summary>
    private static SortedSet<string> BruteForcePairs(List<Collider> all)
    {
        var pairs = new SortedSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < all.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never tests a collider against itself.
            for (var j = i + 1; j < all.Count; j++)
            {
                var a = all[i];
                var b = all[j];
                if (!a.isActiveAndEnabled || !b.isActiveAndEnabled || !(a.isTrigger || b.isTrigger)
                    || Physics.GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer))
                {
                    continue;
                }
                var sa = a.ComputeShape(a.transform);
                var sb = b.ComputeShape(b.transform);
                // Strictly above 0: shapes that only touch don't form a trigger pair.
                if (ShapeMath.Penetration(sa, sb, out _, out _) > 0f)
                {
                    pairs.Add(Key(a.name, b.name));
                }
            }
        }
        return pairs;
    }

    /// <summary>
    /// Turns the tally into the same form as BruteForcePairs. Closed pairs stay in the dictionary
    /// with a count of 0 and are passed over.
    /// </summary>
    private static SortedSet<string> ReportedPairs()
    {
        var pairs = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var ((self, other), open) in PairTally.Open)
        {
            if (open == 1)
            {
                // Both sides must agree: an object may not think it overlaps another that has
                // already heard the exit.
                Assert.Equal(1, PairTally.Open.GetValueOrDefault((other, self)));
                pairs.Add(Key(self, other));
            }
        }
        return pairs;
    }

    /// <summary>
    /// Puts the smaller name first, so both sides of a pair give one string: C2 with C10 and C10
    /// with C2 both become "C10|C2", as '1' sorts before '2'.
    /// </summary>
    private static string Key(string a, string b) => string.CompareOrdinal(a, b) < 0 ? a + "|" + b : b + "|" + a;

    [Theory]
    [InlineData(41)]
    [InlineData(42)]
    public void Grid_pairs_and_sphere_queries_match_testing_every_pair(int seed)
    {
        using var host = HeadlessHost.Start(seed: seed);
        // The tally outlives a test case, so entries from an earlier seed would be counted as open
        // pairs.
        PairTally.Open.Clear();
        Physics.IgnoreLayerCollision(1, 2);
        var all = BuildRandomScene(300, 30f);

        host.FixedStep();
        var expected = BruteForcePairs(all);
        // Guards against a sparse scene, where two nearly empty sets would match and prove little.
        Assert.True(expected.Count > 50, $"the scene should be crowded, got {expected.Count} pairs");
        Assert.Equal(expected, ReportedPairs());

        // Move a third, switch a few off, and compare again: enters and exits must keep the tally exact.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < all.Count; i++)
            {
                if (Random.Range(0, 3) == 0)
                {
                    all[i].transform.position = RandomPlace(30f);
                }
                if (Random.Range(0, 20) == 0)
                {
                    var go = all[i].gameObject;
                    // Flips the state, so an object switched off in one round can come back in a
                    // later one and must then enter its pairs afresh.
                    go.SetActive(!go.activeSelf);
                    if (!go.activeSelf)
                    {
                        // A switched-off object hears no exits of its own; forget what it had open.
                        foreach (var key in PairTally.Open.Keys.Where(k => k.Item1 == go.name).ToList())
                        {
                            // Only the entries where this object is the listener go. The partner's
                            // entry has to fall to 0 through its own exit callback in the next
                            // step, or ReportedPairs finds a pair open on one side only.
                            PairTally.Open.Remove(key);
                        }
                    }
                }
            }
            host.FixedStep();
            Assert.Equal(BruteForcePairs(all), ReportedPairs());
        }
        Assert.Equal(0, Runtime.ExceptionCount); // the tally's own checks run inside the callbacks

        // As long as the scene, so no query can run out of room and cut its result short.
        var results = new Collider[all.Count];
        for (var q = 0; q < 20; q++)
        {
            var center = RandomPlace(35f);
            var radius = Random.Range(0.5f, 8f);
            // Half the queries look at every layer (~0), the others at a single one.
            var mask = Random.Range(0, 2) == 0 ? ~0 : 1 << Random.Range(0, 3);
            // A capsule whose two ends coincide is a sphere.
            var query = WorldShape.Capsule(center, center, radius);
            var want = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var c in all)
            {
                // Unlike the trigger pairs, a query also counts shapes that only touch it (0 or
                // more), and it takes solid colliders as well as triggers.
                if (c.isActiveAndEnabled && LayerMask.Contains(mask, c.gameObject.layer)
                    && ShapeMath.Penetration(query, c.ComputeShape(c.transform), out _, out _) >= 0f)
                {
                    want.Add(c.name);
                }
            }
            var n = Physics.OverlapSphere(center, radius, results, mask);
            // Only the first n entries belong to this query; those behind them may be left from an
            // earlier one.
            Assert.Equal(want, new SortedSet<string>(results.Take(n).Select(c => c.name), StringComparer.Ordinal));
        }
        PairTally.Open.Clear();
    }

    [Fact]
    public void A_walker_crossing_ground_no_collider_has_touched_allocates_nothing()
    {
        using var host = HeadlessHost.Start(seed: 44);
        // A town of static boxes the walker never reaches, so every cell on its way is new.
        for (var i = 0; i < 200; i++)
        {
            var box = GameObject.Create("B" + i);
            // Twenty columns 3 apart in X, ten rows going back from Z -40. Box 47 stands at X 7 *
            // 3 = 21 and Z -40 - 2 * 3 = -46.
            box.transform.position = new Vector3(i % 20 * 3f, 0.5f, -40f - i / 20 * 3f);
            box.AddComponent<BoxCollider>();
        }
        // In the middle of one cell; walking diagonally it soon stands on the corner of four.
        var body = GameObject.Create("Walker");
        body.transform.position = new Vector3(2f, 0f, 2f);
        var walker = body.AddComponent<CharacterWalker>();
        body.AddComponent<CapsuleCollider>();
        walker.speed = 10f;
        host.FixedStep(20); // settles standing still: everything at its working size

        walker.axes = new Vector2(0.7f, 0.7f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.FixedStep(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 200 steps of 0.02 s at speed 10 bring it about 28 further along each axis, so this shows
        // that it really crossed fresh ground.
        Assert.True(walker.transform.position.X > 20f);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Steady_steps_of_a_thousand_colliders_allocate_nothing()
    {
        using var host = HeadlessHost.Start(seed: 43);
        var movers = new List<Transform>();
        var walkers = new List<CharacterWalker>();
        for (var i = 0; i < 1000; i++)
        {
            var go = GameObject.Create("C" + i);
            go.transform.position = new Vector3(Random.Range(-60f, 60f), Random.Range(0f, 3f), Random.Range(-60f, 60f));
            // Gives 200 objects of each kind: large boxes, triggers, moving bodies, walkers and
            // boxes moved by hand.
            switch (i % 5)
            {
                case 0:
                    go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().isTrigger = true;
                    go.AddComponent<ContactCounter>();
                    break;
                case 2:
                    go.AddComponent<SphereCollider>();
                    go.AddComponent<Rigidbody>().velocity = new Vector3(Random.Range(-3f, 3f), 0f, Random.Range(-3f, 3f));
                    break;
                case 3:
                    go.AddComponent<CapsuleCollider>();
                    var walker = go.AddComponent<CharacterWalker>();
                    walker.axes = new Vector2(Random.Range(-1f, 1f), Random.Range(-1f, 1f));
                    go.AddComponent<ContactCounter>();
                    walkers.Add(walker);
                    break;
                default:
                    go.AddComponent<BoxCollider>();
                    movers.Add(go.transform);
                    break;
            }
        }
        var results = new Collider[64];
        // Kept outside Run so that the second call carries on in the same phase. The warm-up ends
        // at step 300, a whole number of periods, and the measured 100 steps are exactly one more.
        var step = 0;
        void Run(int steps)
        {
            // Everything goes back and forth with a period of 100 steps, so the world keeps the same extent.
            for (var s = 0; s < steps; s++, step++)
            {
                var sign = step % 100 < 50 ? 1f : -1f;
                if (step % 50 == 0 && step > 0)
                {
                    // The enumerator of a List is a struct, so this loop adds nothing to the byte
                    // count.
                    foreach (var w in walkers)
                    {
                        w.axes = -w.axes;
                    }
                }
                for (var m = 0; m < movers.Count; m++)
                {
                    // 50 steps of 0.05 carry a box 2.5 units out and the next 50 bring it back.
                    // Even and odd boxes take opposite directions in Z.
                    movers[m].position += new Vector3(0.05f * sign, 0f, (m & 1) == 0 ? 0.05f * sign : -0.05f * sign);
                }
                // Both queries shift with the step, so the byte count covers them at changing
                // places and not just one repeated lookup.
                Physics.OverlapSphere(new Vector3(step % 100, 0f, 0f), 5f, results);
                Physics.Raycast(new Vector3(-70f, 1f, step % 100 * 0.1f), Vector3.UnitX, out _);
                host.FixedStep();
            }
        }

        Run(300); // reach the steady state: buffers, cells and pair sets at their working size
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that pairs existed and callbacks ran, without which zero bytes would mean nothing.
        Assert.True(Runtime.System<PhysicsWorld>().TriggerPairCount > 0);
        Assert.True(ContactCounter.Total > 0);
        Assert.Equal(0, Runtime.ExceptionCount);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Only raises a shared counter, so the callbacks run without allocating anything themselves.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public static int Total;

        protected internal override void OnTriggerEnter(Collider other) => Total++;

        protected internal override void OnTriggerStay(Collider other) => Total++;

        protected internal override void OnCollisionEnter(Collision collision) => Total++;
    }
}
