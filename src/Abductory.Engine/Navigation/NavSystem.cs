/*
 * Keeps registered agents packed at the front of one array and moves each from there on every
 * tick. An agent stores its own slot in systemIndex, so removal needs no search, but it fills the
 * gap with the last agent and so changes the order.
 */
using Abductory.Engine.Core;

namespace Abductory.Engine.Navigation;

/// <summary>Moves every enabled <see cref="NavAgent"/> once per frame, on game time, after tweens.</summary>
public sealed class NavSystem : FrameSystem
{
    private NavAgent[] agents = new NavAgent[32];
    private int count;

    public override FramePhase Phase => FramePhase.Agents;

    public int AgentCount => count;

    public override void Tick(float deltaTime)
    {
        for (var i = 0; i < count; i++)
        {
            var agent = agents[i];
            // Caught per agent, so one that throws is reported and the loop carries on.
            try
            {
                agent.Move(deltaTime);
            }
            catch (Exception ex)
            {
                Runtime.Report(ex, agent, "NavAgent move");
            }
        }
    }

    public override void OnSceneUnloading() => NavGrid.current = null;

    internal void Register(NavAgent agent)
    {
        if (agent.systemIndex >= 0)
        {
            return;
        }
        if (count == agents.Length)
        {
            Array.Resize(ref agents, count * 2);
        }
        agents[count] = agent;
        agent.systemIndex = count;
        count++;
    }

    internal void Unregister(NavAgent agent)
    {
        var index = agent.systemIndex;
        if (index < 0 || index >= count || agents[index] != agent)
        {
            return;
        }
        count--;
        // Removing A from A, B, C puts C in slot 0. When the last agent is removed, moved is that
        // agent, so its -1 must be written last.
        var moved = agents[count];
        agents[index] = moved;
        moved.systemIndex = index;
        Array.Clear(agents, count, 1);
        agent.systemIndex = -1;
    }
}
