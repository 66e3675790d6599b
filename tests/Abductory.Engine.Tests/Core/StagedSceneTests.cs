/*
 * Checks scenes that are built in stages over several frames: when they wake, what a second load
 * does to an unfinished build, and when the screen counts as covered. Start prepares a host with a
 * plain scene 0 already loaded and staged scenes 1 and 2 registered, and each test then loads and
 * steps from there. With the two stages used here a staged load wakes in its fourth step, and the
 * step counts in the tests rest on that.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;

namespace Abductory.Engine.Tests.Core;

public sealed class StagedSceneTests
{
    private sealed class Woken : Component
    {
        public static readonly List<string> Calls = new();

        protected internal override void Awake() => Calls.Add(gameObject.name + ".Awake");

        protected internal override void Start() => Calls.Add(gameObject.name + ".Start");
    }

    /// <summary>
    /// An iterator body runs only as it is advanced, so each yield ends one stage. The prefix tells
    /// the objects of the two staged scenes apart.
    /// </summary>
    private static IEnumerable<object?> TwoStages(string prefix)
    {
        GameObject.Create(prefix + "A").AddComponent<Woken>();
        yield return null;
        GameObject.Create(prefix + "B").AddComponent<Woken>();
        yield return null;
    }

    /// <summary>
    /// Searches all the runtime's objects, so it also finds those of a scene that is built but not
    /// yet awake.
    /// </summary>
    private static GameObject? Named(string name)
    {
        foreach (var go in Runtime.AllObjects)
        {
            if (go.name == name)
            {
                return go;
            }
        }
        return null;
    }

    private static HeadlessHost Start()
    {
        var host = HeadlessHost.Start();
        Woken.Calls.Clear();
        SceneManager.Register(0, "first", static () => GameObject.Create("Old"));
        SceneManager.RegisterStaged(1, "staged", static () => TwoStages("S"));
        SceneManager.RegisterStaged(2, "other", static () => TwoStages("T"));
        // Loads scene 0 without a step, so tests begin with "Old" present and no Woken entries, as
        // that object carries no such component.
        SceneManager.LoadSceneImmediate(0);
        return host;
    }

    [Fact]
    public void AStagedSceneWakesWholeAFrameAfterItsLastStageAndIsActiveOnlyThen()
    {
        using var host = Start();
        SceneManager.LoadScene(1);

        // The old scene's objects are gone after the first step, yet its index stays the active
        // one until the new scene wakes.
        host.Step();
        Assert.True(SceneManager.IsBuilding);
        Assert.Equal(0, SceneManager.activeScene.buildIndex);
        Assert.Null(Named("Old"));
        Assert.NotNull(Named("SA"));
        host.Step(2);
        Assert.True(SceneManager.IsBuilding);
        Assert.Empty(Woken.Calls);

        // In this fourth step both objects wake before either starts, although they were created
        // in different frames.
        host.Step();
        Assert.False(SceneManager.IsBuilding);
        Assert.Equal(1, SceneManager.activeScene.buildIndex);
        Assert.Equal(new[] { "SA.Awake", "SB.Awake", "SA.Start", "SB.Start" }, Woken.Calls);
    }

    [Fact]
    public void ALoadAskedForMidBuildDropsTheHalfBuiltSceneUnwoken()
    {
        using var host = Start();
        SceneManager.LoadScene(1);
        host.Step();
        SceneManager.LoadScene(2);
        // The new load needs its full four steps, so nothing of the dropped build counts towards
        // it. SA is removed without ever logging an Awake.
        host.Step(4);

        Assert.False(SceneManager.IsBuilding);
        Assert.Equal(2, SceneManager.activeScene.buildIndex);
        Assert.Null(Named("SA"));
        Assert.Equal(new[] { "TA.Awake", "TB.Awake", "TA.Start", "TB.Start" }, Woken.Calls);
    }

    [Fact]
    public void AnImmediateLoadRunsEveryStageAtOnce()
    {
        using var host = Start();
        SceneManager.LoadSceneImmediate(1);

        Assert.False(SceneManager.IsBuilding);
        Assert.Equal(1, SceneManager.activeScene.buildIndex);
        // No frame has been stepped, so there are no Start entries yet.
        Assert.Equal(new[] { "SA.Awake", "SB.Awake" }, Woken.Calls);
    }

    [Fact]
    public void TheScreenIsCoveredFromTheLoadThroughTheBuildAndWhileACurtainIsHeld()
    {
        using var host = Start();
        Assert.False(SceneManager.IsCovered);

        SceneManager.LoadScene(1);
        Assert.True(SceneManager.IsCovered);
        host.Step();
        Assert.True(SceneManager.IsBuilding && SceneManager.IsCovered);
        host.Step(3);
        Assert.False(SceneManager.IsBuilding);
        Assert.False(SceneManager.IsCovered);

        SceneManager.BeginCover();
        SceneManager.BeginCover();
        // Covers are counted: two begins and one end leave one held, so the screen stays covered.
        SceneManager.EndCover();
        Assert.True(SceneManager.IsCovered);
        SceneManager.EndCover();
        // One end more than there were begins. It must not take the count below zero, or the next
        // BeginCover would only bring it back to zero and cover nothing.
        SceneManager.EndCover();
        Assert.False(SceneManager.IsCovered);
        SceneManager.BeginCover();
        Assert.True(SceneManager.IsCovered);
    }

    [Fact]
    public void ACurtainLeftHeldWhenItsSceneGoesDoesNotCoverTheNextOne()
    {
        using var host = Start();
        // Held by scene 0 and never ended; replacing the scene has to drop it.
        SceneManager.BeginCover();
        SceneManager.LoadScene(2);
        host.Step(4);

        Assert.Equal(2, SceneManager.activeScene.buildIndex);
        Assert.False(SceneManager.IsCovered);
    }

    [Fact]
    public void OnlyTheFrameAStagedSceneWokeInSaysSo()
    {
        using var host = Start();
        Assert.False(SceneManager.WokeThisFrame);
        SceneManager.LoadScene(1);
        var woke = 0;
        // Six frames run past the wake in the fourth, so a flag that stayed set would be counted
        // more than once.
        for (var frame = 0; frame < 6; frame++)
        {
            host.Step();
            if (SceneManager.WokeThisFrame)
            {
                woke++;
                Assert.Equal(1, SceneManager.activeScene.buildIndex);
                Assert.Equal(new[] { "SA.Awake", "SB.Awake", "SA.Start", "SB.Start" }, Woken.Calls);
            }
        }
        Assert.Equal(1, woke);

        // Built whole, the first scene wakes in its load frame and has no wake frame of its own to report.
        SceneManager.LoadScene(0);
        host.Step();
        Assert.Equal(0, SceneManager.activeScene.buildIndex);
        Assert.False(SceneManager.WokeThisFrame);
    }
}
