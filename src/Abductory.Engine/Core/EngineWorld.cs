using Abductory.Engine.Audio;
using Abductory.Engine.Navigation;
using Abductory.Engine.Platform;
using Abductory.Engine.Rendering;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;

namespace Abductory.Engine.Core;

using Physics = Abductory.Engine.Physics.Physics;

/// <summary>
/// Everything the engine keeps between frames: objects and hook lists, clock, chance, input, scenes, systems,
/// routines, canvases, preferences, log sinks, application paths and the background writer. The static API
/// (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Log"/>, ...) reads the thread's current world,
/// so two games on two threads never meet.
/// </summary>
public sealed class EngineWorld
{
    [ThreadStatic]
    private static EngineWorld? current;

    private static int slotCount;
    private static int worldCount;

    internal readonly Runtime.State runtime = new();
    internal readonly Time.State time = new();
    internal readonly Random.State random = new();
    internal readonly Input.State input = new();
    internal readonly Log.State log = new();
    internal readonly Coroutines.State coroutines = new();
    internal readonly AsyncOperation.State asyncOperations = new();
    internal readonly SceneManager.State scenes = new();
    internal readonly Canvas.State canvases = new();
    internal readonly Physics.State physics = new();
    internal readonly NavGrid.State navigation = new();
    internal readonly MeshRenderer.State renderers = new();
    internal readonly Camera.State cameras = new();
    internal readonly DirectionalLight.State lights = new();
    internal readonly AudioListener.State listener = new();
    internal readonly AudioSource.State audioSources = new();
    internal readonly Application.State application = new();
    internal readonly PlayerPrefs.State preferences = new();
    internal readonly BackgroundWriter.State writer = new();
    internal readonly SafeFile.State safeFile = new();
    internal readonly FrameSettings.State frameSettings = new();

    private object?[] slots = new object?[16];

    /// <summary>The calling thread's world, made on first use.</summary>
    public static EngineWorld Current => current ??= new EngineWorld();

    /// <summary>True while this process has made a single world: a full collection then pauses no other game.</summary>
    public static bool IsAlone => Volatile.Read(ref worldCount) <= 1;

    private EngineWorld() => Interlocked.Increment(ref worldCount);

    /// <summary>
    /// Makes this world current on the calling thread until the returned scope ends, when the thread's previous
    /// world comes back: a borrowed pool thread must not keep serving a world after its work is done.
    /// </summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly EngineWorld? previous;

        internal Scope(EngineWorld? previous) => this.previous = previous;

        public void Dispose() => current = previous;
    }

    /// <summary>A value one per world that the engine knows nothing about (the game's own services).</summary>
    public T? Get<T>() where T : class
    {
        var id = SlotId<T>.Value;
        return id < slots.Length ? (T?)slots[id] : null;
    }

    public void Set<T>(T? value) where T : class
    {
        var id = SlotId<T>.Value;
        if (id >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(id + 1, slots.Length * 2));
        }
        slots[id] = value;
    }

    private static class SlotId<T>
    {
        public static readonly int Value = Interlocked.Increment(ref slotCount) - 1;
    }
}
