/*
 * Follows shop progress through the save file in both directions. The first test writes levels and
 * hired flags into the save and expects them in the zone, on the workers and on the cards; the
 * second buys in the shop, saves, and reads the file back. Save keys count workers from 1, while
 * ids in the shop count from 0.
 */
using System.Text.Json.Nodes;
using Abductory.Game.Flow;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Economy;

public sealed class ShopSaveTests
{
    [Fact]
    public void Saved_upgrade_levels_and_hired_workers_come_back_at_the_next_start()
    {
        using var game = new EconomyLevel(2, 7, edit: root =>
        {
            root["Upgrade"]!["Capacity"]!["Level"] = 2;
            root["Upgrade"]!["Radius"]!["Level"] = 1;
            root["Upgrade"]!["Speed"]!["Level"] = 3;
            // Assistent_2 is worker id 1, and the whole entry is replaced, so both the hired flag
            // and the level have to be given.
            root["Assistent"]!["Assistent_2"] = new JsonObject { ["activeID"] = 1, ["levelUpgrde"] = 2 };
            root["AssistentCathc"]!["Assistent_1"] = new JsonObject { ["activeID"] = 1, ["levelUpgrde"] = 4 };
        });
        var zone = game.zone;
        Assert.Equal((2, 1, 3), (zone.capacityControl.level, zone.beamRadius.level, zone.playerSpeed.level));
        Assert.Equal(new[] { 0, 1, 0 }, zone.activeWorkerID);
        Assert.Equal(1, zone.catcherActiveID);
        Assert.False(game.Worker(0).activeSelf);
        Assert.True(game.Worker(1).activeSelf);
        Assert.True(game.Worker(3).activeSelf);
        // A restored level must also reach the worker: level 2 gives capacity 2 at speed 6, level
        // 4 gives capacity 4 at speed 8.
        Assert.Equal((2, 6f), game.Handed(1));
        Assert.Equal((4, 8f), game.Handed(3));

        game.OpenShop();
        Assert.Equal("LVL 2", game.Hire(1).levelText.text);
        Assert.True(game.Hire(1).hired.activeSelf);
        game.PlayerTab();
        Assert.Equal("LVL 4", zone.playerSpeed.levelText.text);
    }

    [Fact]
    public void Purchases_and_hires_reach_the_save_file()
    {
        // On game level 1 the first hire is free, so the 500 only has to cover the second worker
        // and the two upgrades.
        using var game = new EconomyLevel(1, 500);
        game.OpenShop();
        game.Press("HireButton0");
        game.Press("HireButton1");
        game.PlayerTab();
        game.Press("UpgradeButtonCAPACITY");
        game.Press("UpgradeButtonSPEED");
        // Saving is asked for explicitly and one frame is run before the file is read.
        SceneKit.The<SaveFile>().SaveData();
        game.host.Step();

        var save = FlowKit.ReadSave(game.host);
        Assert.Equal(1, save["Upgrade"]!["Capacity"]!["Level"]!.GetValue<int>());
        Assert.Equal(1, save["Upgrade"]!["Speed"]!["Level"]!.GetValue<int>());
        // The radius was not bought, so a save that raised all three upgrades together would fail
        // here.
        Assert.Equal(0, save["Upgrade"]!["Radius"]!["Level"]!.GetValue<int>());
        for (var n = 1; n <= 2; n++)
        {
            var worker = save["Assistent"]!["Assistent_" + n]!;
            Assert.Equal((1, 1), (worker["activeID"]!.GetValue<int>(), worker["levelUpgrde"]!.GetValue<int>()));
        }
        Assert.Equal(0, save["Assistent"]!["Assistent_3"]!["activeID"]!.GetValue<int>());
        Assert.Equal(game.money, FlowKit.Money(game.host));
        // The player's own carrying limit and walking speed are saved beside the upgrade levels;
        // after one level of each they stand at 6 and 9.
        Assert.Equal(6, FlowKit.Player(save)["MaxGetCount"]!.GetValue<int>());
        Assert.Equal(9f, FlowKit.Player(save)["WalkSpeed"]!.GetValue<float>());
    }
}
