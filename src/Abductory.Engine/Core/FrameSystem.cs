namespace Abductory.Engine.Core;

/// <summary>Where in the frame an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>First in the frame, right after the host wrote the input: pointer routing.</summary>
    Input,
    /// <summary>Once per fixed step, after every FixedUpdate.</summary>
    Physics,
    /// <summary>After routines.</summary>
    Tweens,
    /// <summary>After tweens: navigation agents, animation players, audio.</summary>
    Agents,
}

/// <summary>
/// An engine service ticked at a fixed point of the frame. One instance per runtime, created on first use
/// by <see cref="Runtime.System{T}"/> and dropped by <see cref="Runtime.Reset"/>.
/// </summary>
public abstract class FrameSystem
{
    public abstract FramePhase Phase { get; }

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    public abstract void Tick(float deltaTime);

    /// <summary>The scene is about to be replaced; drop whatever belonged to it.</summary>
    public virtual void OnSceneUnloading() { }
}
