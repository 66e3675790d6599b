/*
 * Checks that the hired staff keep the level running without the player. All four assistants are
 * bought in the shop, the player is moved off the pad, and three minutes of game time are stepped
 * while money and delivered parts are tallied.
 */
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Tests.Economy;

public sealed class ShopIdleTests
{
    [Fact]
    public void Four_workers_hired_in_the_shop_keep_money_and_parts_coming_while_the_player_stands_still()
    {
        // The edit hook leaves the save tree alone and only sets a preference, so the first
        // monster counts as already introduced.
        using var game = new EconomyLevel(2, 1000, edit: _ => PlayerPrefs.SetInt(PrefKeys.FirstMonster, FirstMonsterStage.Introduced));
        game.OpenShop();
        for (var id = 0; id < 4; id++)
        {
            game.Press("HireButton" + id);
            Assert.True(game.Worker(id).activeSelf);
        }
        game.Press("CloseShopButton");
        game.LeavePad();
        Assert.False(game.zone.IsOpen);

        var builder = game.manager.monsterBuilder!;
        var startMoney = game.money;
        var standsAt = game.carrier.transform.position;
        // The last counts start from the builder's present values, so parts already in place are
        // not taken for deliveries.
        int parts = 0, lastBodies = builder.bodyPartCount, lastHeads = builder.headPartsCount;
        int moneyAtTwoMinutes = 0, partsAtTwoMinutes = 0;
        var frames = (int)(180f / HeadlessHost.FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            game.host.Step();
            // A built monster resets both counts; only rises are deliveries.
            parts += Math.Max(0, builder.bodyPartCount - lastBodies) + Math.Max(0, builder.headPartsCount - lastHeads);
            lastBodies = builder.bodyPartCount;
            lastHeads = builder.headPartsCount;
            // A reading at 120 of the 180 seconds splits the run, so a burst of early income
            // followed by a standstill fails.
            if (i == (int)(120f / HeadlessHost.FrameDelta))
            {
                moneyAtTwoMinutes = game.money;
                partsAtTwoMinutes = parts;
            }
        }

        // Some drift is tolerated, but a player who walks about could be earning the money
        // himself.
        Assert.True(System.Numerics.Vector3.Distance(standsAt, game.carrier.transform.position) < 1.5f, "the carrier moved");
        Assert.True(moneyAtTwoMinutes > startMoney && game.money > moneyAtTwoMinutes,
            $"money {startMoney} → {moneyAtTwoMinutes} → {game.money}");
        Assert.True(partsAtTwoMinutes > 0 && parts > partsAtTwoMinutes, $"parts {partsAtTwoMinutes} in two minutes, {parts} in three");
    }
}
