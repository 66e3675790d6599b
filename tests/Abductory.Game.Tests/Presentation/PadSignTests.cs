/*
 * Checks what the conveyor pads tell the player: the sign on each pad names the fitting item and
 * verb, and an input pad refuses cargo it cannot take with a moving ring and a bubble. Zone picks
 * a belt's pad by isGet, true where the carrier drops and false where it takes. The refusal test
 * follows one carrier through several visits, so its later checks depend on the cargo left by the
 * earlier ones.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.UI;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

public class PadSignTests
{
    [Fact]
    public void EveryConveyorPadSignsTheItemItTakesOrGives()
    {
        using var host = HeadlessHost.Start(seed: 41);
        var level = ProductionKit.OpenLevel(host);
        // What the first belt gives, BaggedHuman, is what the second and third belts both take.
        var cases = new[]
        {
            (level.conveyor1, true, ItemKind.CapturedHuman), (level.conveyor1, false, ItemKind.BaggedHuman),
            (level.conveyor2, true, ItemKind.BaggedHuman), (level.conveyor2, false, ItemKind.BodyPart),
            (level.conveyor3, true, ItemKind.BaggedHuman), (level.conveyor3, false, ItemKind.Head),
        };
        foreach (var (conveyor, isGet, kind) in cases)
        {
            var sign = Child(level.Zone(conveyor, isGet).gameObject, "Sign");
            // Child throws when there is no such icon, so a sign with the wrong kind ends the test
            // with the missing name in the message.
            Assert.NotNull(Child(sign, "Icon" + kind));
            Assert.Equal(isGet ? "DROP" : "TAKE", Child(sign, "Verb").GetComponent<Label>()!.text);
        }
    }

    [Fact]
    public void AnInputPadRefusesALoadItCannotTakeWithAShakeAndTheWantedItem()
    {
        using var host = HeadlessHost.Start(seed: 42);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        var zone = level.Zone(level.conveyor1, isGet: true);
        var refusal = zone.refusal!;
        // Kept from before the refusal, to show both that the ring moves and that it comes back
        // exactly.
        var rest = refusal.ring.localPosition;
        ProductionKit.GiveCargo(carrier, ItemKind.BaggedHuman, 2);

        ProductionKit.Teleport(carrier, zone.transform.position);
        host.Step(6);
        Assert.True(refusal.isRefusing);
        Assert.True(refusal.wantBubble.activeSelf);
        Assert.NotNull(Child(refusal.wantBubble, "Icon" + ItemKind.CapturedHuman));
        Assert.NotEqual(rest, refusal.ring.localPosition);
        // A refused load stays with the carrier.
        Assert.Equal(2, carrier.pickedUp);

        host.StepSeconds(ZoneRefusal.ShowSeconds + 0.1f);
        Assert.False(refusal.wantBubble.activeSelf);
        Assert.Equal(rest, refusal.ring.localPosition);

        // With what it takes, the same pad just takes it.
        ProductionKit.Teleport(carrier, Layout.LevelLayout.PlayerSpawn);
        host.Step(2);
        // The two bags are still carried, so the load is now mixed: one item the pad takes is
        // enough to keep it from refusing.
        ProductionKit.GiveHumans(carrier, 1);
        ProductionKit.Teleport(carrier, zone.transform.position);
        host.Step(3);
        Assert.False(refusal.isRefusing);
        // The bags are welcome at the next belt.
        var other = level.Zone(level.conveyor2, isGet: true);
        ProductionKit.Teleport(carrier, other.transform.position);
        host.Step(3);
        Assert.True(carrier.isCanDrop(ItemKind.BaggedHuman));
        Assert.False(other.refusal!.isRefusing);
    }

    /// <summary>
    /// Finds the first object of that name at any depth. It throws instead of returning null, so
    /// callers can go on with the result unchecked.
    /// </summary>
    private static GameObject Child(GameObject root, string name)
    {
        var all = new List<Transform>();
        root.GetComponentsInChildren(all, true);
        return all.Find(t => t.name == name)?.gameObject ?? throw new InvalidOperationException(name + " missing under " + root.name);
    }
}
