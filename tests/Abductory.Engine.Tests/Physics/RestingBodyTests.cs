/*
 * Checks that a body at rest stays exactly where it is, and that it wakes when it or its support
 * changes. Settle builds a board with a crate on it and returns them only once the crate is proven
 * to be resting. One test then applies a named disturbance and steps until a matching condition on
 * the crate's position holds. The other lets objects move nearby without touching the crate and
 * expects its position to be unchanged to the last bit.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;

namespace Abductory.Engine.Tests.Physics;

using Physics = Abductory.Engine.Physics.Physics;

public class RestingBodyTests
{
    private sealed class Shelf
    {
        public required Rigidbody crate;
        public required BoxCollider board;
        public Vector3 restedAt;
    }

    // A crate settled on a board 2.3 units up; the board's top is at 2.
    private static Shelf Settle(HeadlessHost host)
    {
        var board = PhysicsKit.Box("Board", new Vector3(1.7f, 1.5f, -2.3f), new Vector3(6f, 1f, 6f), Layers.Ground);
        var crateObject = GameObject.Create("Crate");
        crateObject.layer = Layers.Item;
        // The crate is 0.8 high and the board's top is at 2, so it should settle with its centre
        // near 2.4, half a unit below this start.
        crateObject.transform.position = new Vector3(1.7f, 2.9f, -2.3f);
        crateObject.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        var crate = crateObject.AddComponent<Rigidbody>();
        host.FixedStep(150);
        // The position is recorded before five further steps, so the equality below proves that
        // nothing drifts, not even by a rounding error.
        var shelf = new Shelf { crate = crate, board = board, restedAt = crate.transform.position };
        host.FixedStep(5);
        Assert.Equal(shelf.restedAt, crate.transform.position);
        Assert.True(crate.IsResting, $"The crate never came to rest: {crate.velocity.X:R} {crate.velocity.Y:R} {crate.velocity.Z:R} at {crate.transform.position.Y:R}.");
        return shelf;
    }

    /// <summary>
    /// Each name must have an arm in the switch of the test below; one without an arm ends in
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Disturbances => new()
    {
        "an impulse", "a new velocity", "a teleport", "the board destroyed", "the board lowered", "the board a trigger",
        "the board a body", "the layers ignoring each other", "gravity reversed", "a wall inside it", "its box grown",
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_resting_body_moves_again_when_it_or_what_holds_it_changes(string disturbance)
    {
        using var host = HeadlessHost.Start(seed: 41);
        var shelf = Settle(host);
        var crate = shelf.crate;
        var at = shelf.restedAt;
        // Choosing an arm also carries out the disturbance, because Push runs it at once. What
        // remains in moved is only the condition to poll. Thresholds are set relative to the
        // resting place: the teleport lifts the crate by 3 and waits for it to fall 0.1 from
        // there. The wall's near face lies 0.2 from the crate's centre, inside its half width of
        // 0.4, so the crate must be pushed towards -X. The grown box reaches 1 below its centre
        // instead of 0.4 and has to rise by about 0.6.
        Func<Vector3, bool> moved = disturbance switch
        {
            "an impulse" => Push(crate, () => crate.AddForce(new Vector3(3f, 0f, 0f), ForceMode.Impulse), p => p.X > at.X + 0.05f),
            "a new velocity" => Push(crate, () => crate.velocity = new Vector3(0f, 0f, -2f), p => p.Z < at.Z - 0.02f),
            "a teleport" => Push(crate, () => crate.transform.position = at + new Vector3(0f, 3f, 0f), p => p.Y < at.Y + 2.9f),
            "the board destroyed" => Push(crate, () => GameObject.Destroy(shelf.board.gameObject), p => p.Y < at.Y - 0.5f),
            "the board lowered" => Push(crate, () => shelf.board.transform.position -= new Vector3(0f, 0.6f, 0f), p => p.Y < at.Y - 0.5f),
            "the board a trigger" => Push(crate, () => shelf.board.isTrigger = true, p => p.Y < at.Y - 0.5f),
            "the board a body" => Push(crate, () => shelf.board.gameObject.AddComponent<Rigidbody>(), p => p.Y < at.Y - 0.5f),
            "the layers ignoring each other" => Push(crate, () => Physics.IgnoreLayerCollision(Layers.Item, Layers.Ground), p => p.Y < at.Y - 0.5f),
            "gravity reversed" => Push(crate, () => Physics.gravity = new Vector3(0f, 9.81f, 0f), p => p.Y > at.Y + 0.5f),
            "a wall inside it" => Push(crate, () => PhysicsKit.Box("Wall", at + new Vector3(0.7f, 0f, 0f), new Vector3(1f, 3f, 3f)), p => p.X < at.X - 0.1f),
            "its box grown" => Push(crate, () => crate.GetComponent<BoxCollider>()!.size = new Vector3(0.8f, 2f, 0.8f), p => p.Y > at.Y + 0.5f),
            _ => throw new ArgumentOutOfRangeException(nameof(disturbance)),
        };
        var went = false;
        // Allows 60 steps, 1.2 seconds, and stops at the first position that meets the condition.
        for (var i = 0; i < 60 && !went; i++)
        {
            host.FixedStep();
            went = moved(crate.transform.position);
        }
        Assert.True(went, $"The crate stayed at {crate.transform.position} after {disturbance}.");
    }

    [Fact]
    public void A_body_resting_beside_others_that_move_rests_again_where_it_would_have()
    {
        using var host = HeadlessHost.Start(seed: 43);
        var shelf = Settle(host);
        // A walker passing through its cells and a second crate landing beside it: neither touches it.
        var walkerObject = GameObject.Create("Passer");
        walkerObject.transform.position = shelf.restedAt + new Vector3(-2.5f, -2.4f, -1.5f);
        var walker = walkerObject.AddComponent<CharacterWalker>();
        walker.speed = 2f;
        walker.axes = new Vector2(0f, 1f);
        var other = GameObject.Create("OtherCrate");
        // Starts 1.5 to the side, which leaves 0.7 between the two 0.8 wide crates, and is still
        // above the 6 wide board, so it lands at the same height.
        other.transform.position = shelf.restedAt + new Vector3(-1.5f, 2f, 0f);
        other.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        other.AddComponent<Rigidbody>();
        host.FixedStep(120);
        Assert.Equal(shelf.restedAt, shelf.crate.transform.position);
        Assert.Equal(Vector3.Zero, shelf.crate.velocity);
        Assert.True(shelf.crate.IsResting);
        // Guards the setup: without a landing nearby, the unchanged crate would prove little.
        Assert.True(other.transform.position.Y < shelf.restedAt.Y + 0.1f, "The second crate did not land.");
    }

    /// <summary>
    /// Runs the disturbance immediately and hands the condition back untested, so that each switch
    /// arm can be a single expression.
    /// </summary>
    private static Func<Vector3, bool> Push(Rigidbody crate, Action disturb, Func<Vector3, bool> moved)
    {
        disturb();
        return moved;
    }
}
