/*
 * Holds the effects that ParticleEffect adds in OnEnable and removes in OnDisable, and has each
 * simulate itself once per tick; ParticleEffect.Active reads the same list.
 */
using Abductory.Engine.Core;

namespace Abductory.Engine.Effects;

/// <summary>Moves, ages and emits the particles of every enabled effect once a frame.</summary>
public sealed class ParticleSystem : FrameSystem
{
    private readonly List<ParticleEffect> effects = new(16);

    public override FramePhase Phase => FramePhase.Agents;

    public override int Order => 20;

    internal IReadOnlyList<ParticleEffect> Effects => effects;

    internal void Add(ParticleEffect effect)
    {
        // An effect listed twice would age and emit twice in one tick.
        if (!effects.Contains(effect))
        {
            effects.Add(effect);
        }
    }

    internal void Remove(ParticleEffect effect) => effects.Remove(effect);

    public override void Tick(float deltaTime)
    {
        for (var i = 0; i < effects.Count; i++)
        {
            effects[i].Simulate(deltaTime);
        }
    }
}
