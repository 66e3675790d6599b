/*
 * Keeps a dense list of players and advances each one per tick. A player stores its own slot in
 * systemIndex, with -1 meaning unlisted, so removal needs no search. Event handlers run inside the
 * pass and may add or remove players, so slots must not shift until the loop ends.
 */
using Abductory.Engine.Core;

namespace Abductory.Engine.Animation;

/// <summary>Advances every enabled animation player once a frame, after navigation agents.</summary>
public sealed class AnimationSystem : FrameSystem
{
    private readonly List<AnimationPlayer?> players = new(32);
    private bool ticking;
    private bool holes;

    public override FramePhase Phase => FramePhase.Agents;

    public override int Order => 10;

    public int Count => players.Count;

    internal void Add(AnimationPlayer player)
    {
        if (player.systemIndex >= 0)
        {
            return;
        }
        player.systemIndex = players.Count;
        players.Add(player);
    }

    internal void Remove(AnimationPlayer player)
    {
        var index = player.systemIndex;
        // The slot must still hold this very player; a repeated removal arrives with -1 and does
        // nothing.
        if (index < 0 || index >= players.Count || !ReferenceEquals(players[index], player))
        {
            return;
        }
        player.systemIndex = -1;
        if (ticking)
        {
            // An event handler switched a player off mid-pass: leave a hole, close it afterwards.
            players[index] = null;
            holes = true;
            return;
        }
        // Fills the gap with the last player: removing A from [A, B, C] leaves [C, B], with C's
        // index now 0.
        var last = players.Count - 1;
        var moved = players[last];
        players[index] = moved;
        if (moved is not null)
        {
            moved.systemIndex = index;
        }
        players.RemoveAt(last);
        // Again: when the player was the last one, the swap above handed it its old index back.
        player.systemIndex = -1;
    }

    public override void Tick(float deltaTime)
    {
        ticking = true;
        try
        {
            // Fixed before the loop, so players appended by a handler first advance on the next
            // tick.
            var count = players.Count;
            for (var i = 0; i < count; i++)
            {
                var player = players[i];
                if (player is null)
                {
                    continue;
                }
                try
                {
                    player.Advance(deltaTime);
                }
                catch (Exception ex)
                {
                    Runtime.Report(ex, player, "AnimationPlayer");
                }
            }
        }
        finally
        {
            ticking = false;
        }
        if (holes)
        {
            holes = false;
            // Closes holes in order: [A, null, C] becomes [A, C], C's index drops from 2 to 1, and
            // one tail slot is cut.
            var write = 0;
            for (var i = 0; i < players.Count; i++)
            {
                if (players[i] is { } player)
                {
                    player.systemIndex = write;
                    players[write++] = player;
                }
            }
            players.RemoveRange(write, players.Count - write);
        }
    }
}
