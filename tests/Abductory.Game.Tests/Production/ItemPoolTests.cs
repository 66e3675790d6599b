/*
 * Tests the pool that recycles carried items instead of creating and destroying them. An item is
 * fetched for a template, travels over a conveyor or onto the carrier, and is parked again when
 * consumed or released, to be handed out later in the template's state. The tests follow the
 * identity of objects, the parked count per template and the number of live objects to show that
 * nothing is lost, duplicated or left changed. Objects that did not come from the pool take
 * another path and are destroyed.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Tweening;
using Abductory.Game.Production;

namespace Abductory.Game.Tests.Production;

public class ItemPoolTests
{
    /// <summary>
    /// A spot outside the wander field, where the carrier's beam finds no humans to add to the
    /// counts.
    /// </summary>
    private static readonly Vector3 Aside = new(60f, 0f, -45f);

    [Fact]
    public void ConsumedItemIsParkedAsGoneAndComesBackClean()
    {
        using var host = HeadlessHost.Start(seed: 31);
        var level = ProductionKit.OpenLevel(host);
        var template = level.manager.humanCarried!;
        // Counted before the fetch, so the item's return must restore exactly this number.
        var parked = ItemPool.ParkedCount(template);

        var human = ItemPool.Get(template, Aside, Quaternion.Identity);
        var look = human.GetComponent<CarriedItem>()!;
        // Clothes and scale are changed on purpose, to see later that reuse puts the template's
        // state back.
        look.SetClothes(2);
        Assert.True(look.clothes[2].activeSelf);
        human.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        var money = level.manager.playerMoney;
        level.conveyor1.DropToConveyorStack(human);
        // Payment marks the moment of conversion, and therefore of the item's return to the pool.
        ProductionKit.Until(host, () => level.manager.playerMoney > money, 4f, "the human is converted");

        // Consumed by the belt: not destroyed, but gone for every check the game makes.
        Assert.True(GameObject.Exists(human));
        // The two checks differ on purpose: the engine object still exists, but the pool's own
        // Exists reports it as gone. Code holding pooled items has to ask the pool.
        Assert.False(ItemPool.Exists(human));
        Assert.False(human.activeSelf);
        Assert.Equal("ItemPool", human.transform.parent?.name);
        Assert.False(TweenSystem.IsTweening(human.transform));
        Assert.Equal(parked, ItemPool.ParkedCount(template));

        var parent = level.carrier.PointCarrierHuman;
        var again = ItemPool.Get(template, parent.position, Quaternion.Identity, parent);
        // The item released last is handed out next, so the changed object itself comes back and
        // its reset can be checked.
        Assert.Same(human, again);
        Assert.True(ItemPool.Exists(again) && again.activeInHierarchy);
        Assert.Same(parent, again.transform.parent);
        Assert.Equal(template.transform.localScale, again.transform.localScale);
        var original = template.GetComponent<CarriedItem>()!;
        Assert.Equal(original.clothID, look.clothID);
        for (var i = 0; i < look.clothes.Count; i++)
        {
            Assert.Equal(original.clothes[i].activeSelf, look.clothes[i].activeSelf);
        }
        Assert.Equal(parked - 1, ItemPool.ParkedCount(template));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    public void LevelOpensWithAFullColumnOfCaughtHumansReady(int capacity)
    {
        using var host = HeadlessHost.Start(seed: 35);
        var level = ProductionKit.OpenLevel(host, root => ProductionKit.SetCapacity(root, capacity));
        var template = level.manager.humanCarried!;
        var carrier = level.carrier;
        var ready = ItemPool.ParkedCount(template);
        // At least a full column must be parked when the level opens, so a first full catch
        // creates no objects.
        Assert.True(ready >= capacity, $"{ready} caught humans ready for a column of {capacity}");

        // A whole column caught: every one of them came out of the pool.
        ProductionKit.GiveHumans(carrier, capacity);
        Assert.Equal(capacity, carrier.carriedHuman.Count);
        Assert.Equal(ready - capacity, ItemPool.ParkedCount(template));

        // The capacity booster triples the column; the pool grows with it at once.
        level.manager.SetPlayerBonusCapacity(true);
        // The tripled column holds three times the capacity and one third is already carried, so
        // twice the capacity must be parked: for 5 that is 15 - 5 = 10.
        Assert.True(ItemPool.ParkedCount(template) >= capacity * 2, "the pool grew for the tripled column");
    }

    [Fact]
    public void ItemReleasedInFlightNeverLandsWhereItWasGoing()
    {
        using var host = HeadlessHost.Start(seed: 32);
        var level = ProductionKit.OpenLevel(host);
        var conveyor = level.conveyor2;
        var bag = ItemPool.Get(level.manager.humanInBag!, Aside, Quaternion.Identity);
        conveyor.DropToConveyorStack(bag);
        // A few frames leave the bag in flight towards the stack when it is released.
        host.Step(5);
        ItemPool.Release(bag);
        // The second release must change nothing. Parked twice, the same bag could be handed to
        // two owners.
        ItemPool.Release(bag);
        Assert.Equal(1, ItemPool.ParkedCount(level.manager.humanInBag!));

        // Its second life starts before the first flight would have ended.
        var reused = ItemPool.Get(level.manager.humanInBag!, Aside, Quaternion.Identity);
        Assert.Same(bag, reused);
        // Long enough for the first flight to have ended. If its tween survived the release, the
        // bag would land on the stack or move away from Aside.
        host.StepSeconds(1f);
        Assert.Empty(conveyor.getStack);
        Assert.Equal(Aside, reused.transform.position);
    }

    [Fact]
    public void ForeignObjectsAreDestroyedAndNullIsIgnored()
    {
        using var host = HeadlessHost.Start(seed: 33);
        var level = ProductionKit.OpenLevel(host);
        var plain = GameObject.Create("Crate");
        // Instantiated directly, this copy has the look of a pooled item but is unknown to the
        // pool.
        var unpooledItem = GameObject.Instantiate(level.manager.humanInBag!, Aside, Quaternion.Identity);
        ItemPool.Release(null);
        ItemPool.Release(plain);
        ItemPool.Release(unpooledItem);
        // The copy is hidden immediately, while the destruction is checked after the next step.
        Assert.False(unpooledItem.activeSelf);
        host.Step();
        Assert.False(GameObject.Exists(plain));
        Assert.False(GameObject.Exists(unpooledItem));
        Assert.Equal(0, ItemPool.ParkedCount(level.manager.humanInBag!));
    }

    [Fact]
    public void BusyChainStopsCreatingObjectsOnceThePoolIsWarm()
    {
        using var host = HeadlessHost.Start(seed: 34);
        // A capacity of 20 leaves ample room for the three parts of a round.
        var level = ProductionKit.OpenLevel(host, root => ProductionKit.SetCapacity(root, 20));
        var carrier = level.carrier;
        ProductionKit.Teleport(carrier, Aside);
        var bags = level.manager.humanInBag!;

        // Bags through conveyor 2, body parts onto the carrier and into the trash, round after round.
        void Round()
        {
            for (var i = 0; i < 3; i++)
            {
                level.conveyor2.DropToConveyorStack(ItemPool.Get(bags, Aside, Quaternion.Identity));
            }
            ProductionKit.Until(host, () => level.conveyor2.setStack.Count == 3, 10f, "three body parts");
            for (var i = 0; i < 3; i++)
            {
                level.conveyor2.DropToPlayer(carrier);
            }
            // Gives the parts time to arrive on the carrier before they are thrown away, and the
            // wait below lets the throw finish.
            host.StepSeconds(0.4f);
            carrier.DropAllPart(Aside + new Vector3(3f, 0f, 0f));
            host.StepSeconds(0.4f);
        }

        Round();
        // Measured after one round, when the pool has created what a round needs; four more rounds
        // must not raise it.
        var warm = Runtime.LiveObjectCount;
        for (var r = 0; r < 4; r++)
        {
            Round();
        }
        Assert.Equal(warm, Runtime.LiveObjectCount);
        // The three body parts of the last round are back in the pool, the same three that served
        // the rounds before.
        Assert.Equal(3, ItemPool.ParkedCount(level.conveyor2.outputTemplate));
        Assert.Equal(0, carrier.pickedUp);
    }
}
