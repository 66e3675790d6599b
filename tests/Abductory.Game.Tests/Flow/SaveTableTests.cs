/*
 * Checks the save table's limits by planting chosen values and looking at three places: the file
 * after loading, the log, and the live objects that took the values. Most tests plant through
 * FlowKit.PlantSave before StartGame, because the values are read on the way into the level.
 * Others save again and compare documents, hold the table against the template, or push money and
 * level to the int limits. AssertOwnersInRange is shared with SavePropertyTests.
 */
using System.Text.Json.Nodes;
using Abductory.Engine.Hosting;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;

namespace Abductory.Game.Tests.Flow;

/// <summary>The save table: values brought into range, written back whole, and sums that never wrap.</summary>
public sealed class SaveTableTests
{
    /// <summary>
    /// The value is JSON text, so other kinds and oversized numbers can be planted. The cases cover
    /// both ends of a range, a fraction in a whole-number row (2.5 goes on as 2) and a string where
    /// money belongs ("lots" goes on as 0). The lower limit differs by key: MaxGetCount stops at 1,
    /// the conveyor counts at 0.
    /// </summary>
    public static TheoryData<string, string, string, double> OutOfRange => new()
    {
        // section, key, value as written in the file, value the game goes on with
        { "Player", "MaxGetCount", "100000", SaveTable.MaxCount },
        { "Player", "MaxGetCount", "2147483647", SaveTable.MaxCount },
        { "Player", "MaxGetCount", "0", 1 },
        { "Player", "MaxGetCount", "-5", 1 },
        { "Conveyers/Conveyer_1", "GetPointCount", "100000", SaveTable.MaxCount },
        { "Conveyers/Conveyer_2", "SetPointCount", "2147483647", SaveTable.MaxCount },
        { "Conveyers/Conveyer_3", "GetPointCount", "-1", 0 },
        { "MonsterBuilder", "PartHeadCount", "100000", SaveTable.MaxCount },
        { "Player", "WalkSpeed", "0", SaveTable.MinSize },
        { "Player", "WalkSpeed", "-3", SaveTable.MinSize },
        { "Player", "WalkSpeed", "100000", SaveTable.MaxSpeed },
        { "Player", "PickUpRadius", "0", SaveTable.MinSize },
        { "Player", "PickUpRadius", "2147483647", SaveTable.MaxRadius },
        { "Player", "CurrentLevel", "0", 1 },
        { "Player", "CurrentLevel", "-4", 1 },
        { "Player", "CurrentLevel", "2147483647", SaveTable.MaxLevel },
        { "Player", "CurrentLevel", "2.5", 2 },
        { "Player", "Money", "-50", 0 },
        { "Player", "Money", "1e12", int.MaxValue },
        { "Player", "Money", "\"lots\"", 0 },
        { "Player", "HumanBaseHealth", "250", 100 },
        { "Upgrade/Capacity", "Level", "100000", SaveTable.MaxCount },
        { "Boosters/Speed", "EndTime", "-1", 0 },
        { "Boosters/Shield", "StartTimeCount", "2147483647", SaveTable.MaxBoosterMinutes },
        { "Assistent/Assistent_2", "levelUpgrde", "-7", 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_brought_into_it_with_one_log_line(string section, string key, string written,
        double kept)
    {
        using var host = HeadlessHost.Start(seed: 91);
        FlowKit.PlantSave(host, root =>
        {
            // Set before the value under test, so a Money case overwrites it.
            FlowKit.Player(root)["Money"] = SaveChecks.GoodMoney;
            SaveChecks.SetAt(root, section, key, JsonNode.Parse(written));
        });
        Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));

        var row = Array.Find(SaveTable.Rows, r => r.Section == section && r.Key == key)!;
        // Compared to four decimals, which leaves room for limits that pass through a float.
        Assert.Equal(kept, SaveChecks.ValueAt(FlowKit.ReadSave(host), row), 4);
        // Exactly one line: none would mean a silent correction, two that the same value was
        // corrected or reported twice.
        Assert.Equal(1, SaveChecks.CountLines(host, $"Save document: \"{section}/{key}\""));
        var manager = SceneKit.The<GameManager>();
        AssertOwnersInRange(manager);
        // Nothing else was lost on the way.
        if (key != "Money")
        {
            Assert.Equal(SaveChecks.GoodMoney, manager.playerMoney);
        }
        SaveChecks.AssertStillPlays(host);
    }

    /// <summary>Every value the level took from the save lies in its row's range.</summary>
    internal static void AssertOwnersInRange(GameManager manager)
    {
        // Reads the live level, not the file, so a value corrected in the document but handed on
        // raw is still caught. It needs an open level with its base, carrier, conveyors and
        // builder in place; callers run it right after the start, before play moves the counts.
        Assert.InRange(manager.CurrentLevel, 1, SaveTable.MaxLevel);
        Assert.InRange(manager.playerMoney, 0, int.MaxValue);
        Assert.InRange(manager.humanBase!.Health, 0f, SaveTable.FullBase);
        var carrier = manager.carrier!;
        Assert.InRange(carrier.maxPickUpCount, 1, SaveTable.MaxCount);
        Assert.InRange(carrier.movementSpeed, SaveTable.MinSize, SaveTable.MaxSpeed);
        Assert.InRange(carrier.maxGunRadius, SaveTable.MinSize, SaveTable.MaxRadius);
        foreach (var conveyor in new[] { manager.Conveyor1!, manager.Conveyor2!, manager.Conveyor3! })
        {
            Assert.InRange(conveyor.getStack.Count, 0, SaveTable.MaxCount);
            Assert.InRange(conveyor.setStack.Count, 0, SaveTable.MaxCount);
        }
        var builder = manager.monsterBuilder!;
        Assert.InRange(builder.headPartsCount, 0, SaveTable.MaxCount);
        Assert.InRange(builder.bodyPartCount, 0, SaveTable.MaxCount);
        Assert.InRange(builder.metalPartCount, 0, SaveTable.MaxCount);
    }

    /// <summary>
    /// Plants seven oversized values together, so the level has to carry the largest piles at the
    /// same time and still be playable.
    /// </summary>
    [Fact]
    public void The_largest_counts_the_table_allows_still_play_at_once()
    {
        using var host = HeadlessHost.Start(seed: 92);
        FlowKit.PlantSave(host, root =>
        {
            FlowKit.Player(root)["MaxGetCount"] = 100000;
            foreach (var n in new[] { 1, 2, 3 })
            {
                var block = root["Conveyers"]!["Conveyer_" + n]!;
                block["GetPointCount"] = 2147483647;
                block["SetPointCount"] = 100000;
            }
        });
        var manager = SaveChecks.AssertPlayable(host);
        Assert.Equal(SaveTable.MaxCount, manager.Conveyor2!.setStack.Count);
        Assert.Equal(SaveTable.MaxCount, manager.carrier!.maxPickUpCount);
        // One line for each planted value: MaxGetCount, plus two counts on each of three
        // conveyors, 1 + 3 * 2 = 7.
        Assert.Equal(7, SaveChecks.CountLines(host, "Save document: \""));
    }

    /// <summary>
    /// A round trip: in-range values are planted, loaded into their owners, saved and compared row
    /// by row. A row that is loaded but not written back from its owner, or written from the wrong
    /// one, shows up as a difference.
    /// </summary>
    [Fact]
    public void A_full_save_writes_every_owned_value_back_and_keeps_the_rest()
    {
        using var host = HeadlessHost.Start(seed: 93);
        FlowKit.PlantSave(host, root =>
        {
            var player = FlowKit.Player(root);
            player["Money"] = 1234;
            player["CurrentLevel"] = 2;
            player["HumanBaseHealth"] = 72.5;
            player["CurrentBuildMonster"] = 1;
            player["WalkSpeed"] = 9.5;
            player["PickUpRadius"] = 1.7;
            player["MaxGetCount"] = 12;
            root["MonsterBuilder"]!["PartMetalCount"] = 3;
            root["Upgrade"]!["Radius"]!["Level"] = 5;
            root["Boosters"]!["Capacity"]!["StartTimeCount"] = 9;
            root["Conveyers"]!["Conveyer_3"]!["SetPointCount"] = 4;
        });
        // Kept from before the start, as loading and saving both write to the same file.
        var planted = FlowKit.ReadSave(host);
        Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));
        // No planted value is out of range, so the loader has nothing to report.
        Assert.Equal(0, SaveChecks.CountLines(host, "Save document"));

        // Puts the counter one short of RequestsPerWrite, so the single SaveData call below is the
        // one that reaches the file.
        SceneKit.The<SaveFile>().countToSave = SaveFile.RequestsPerWrite - 1;
        SceneKit.The<SaveFile>().SaveData();
        var saved = FlowKit.ReadSave(host);
        foreach (var row in SaveTable.Rows)
        {
            // Allows for float storage: 1.7 held as a float is about 1.70000005, well inside 1e-4.
            Assert.True(Math.Abs(SaveChecks.ValueAt(planted, row) - SaveChecks.ValueAt(saved, row)) < 1e-4,
                $"{row.Section}/{row.Key}: {SaveChecks.ValueAt(planted, row)} became {SaveChecks.ValueAt(saved, row)}");
        }
        // Same keys, same nesting, and whole numbers stay whole.
        Assert.Equal(Keys(planted), Keys(saved));
        // The text is compared because the numeric check above cannot tell 4 from 4.0.
        Assert.Equal("72.5", saved["Player"]!["HumanBaseHealth"]!.ToJsonString());
        Assert.Equal("4", saved["Conveyers"]!["Conveyer_3"]!["SetPointCount"]!.ToJsonString());
    }

    /// <summary>
    /// Reduces a document to its key structure: {"Player":{"Money":5}} gives {Player:{Money:}}.
    /// Values are left out but order counts, so a moved key fails too.
    /// </summary>
    private static string Keys(JsonNode node) => node switch
    {
        JsonObject obj => "{" + string.Join(",", obj.Select(p => p.Key + ":" + Keys(p.Value!))) + "}",
        _ => "",
    };

    [Fact]
    public void The_table_holds_every_key_of_the_template_and_the_template_is_in_range()
    {
        var template = (JsonObject)JsonNode.Parse(FlowKit.TemplateText)!;
        // A fresh game is a document of this game's version.
        Assert.Equal(SaveTable.Version, template[SaveTable.VersionKey]!.GetValue<int>());
        // The version is not a row, and Collect would list it as a leaf.
        template.Remove(SaveTable.VersionKey);
        var leaves = new List<string>();
        Collect(template, "", leaves);
        var rows = SaveTable.Rows.Select(r => r.Section + "/" + r.Key).ToList();
        // Both sides are sorted, so order is free, but a key missing from either side or listed
        // twice fails.
        Assert.Equal(leaves.Order(), rows.Order());
        foreach (var row in SaveTable.Rows)
        {
            Assert.InRange(SaveChecks.ValueAt(template, row), row.Min, row.Max);
            Assert.InRange(row.Default, row.Min, row.Max);
        }
    }

    /// <summary>
    /// Builds the same "section/key" form as the rows, nesting joined by slashes as in
    /// "Conveyers/Conveyer_1/GetPointCount". A leaf at the root comes out as "/key", and an empty
    /// object adds nothing.
    /// </summary>
    private static void Collect(JsonObject obj, string path, List<string> leaves)
    {
        foreach (var (key, value) in obj)
        {
            if (value is JsonObject inner)
            {
                Collect(inner, path.Length == 0 ? key : path + "/" + key, leaves);
            }
            else
            {
                leaves.Add(path + "/" + key);
            }
        }
    }

    [Fact]
    public void Money_near_the_limit_plus_a_conveyors_earnings_stops_at_the_limit()
    {
        using var host = HeadlessHost.Start(seed: 94);
        FlowKit.PlantSave(host, root =>
        {
            // Only 7 below the limit, so the three items must earn at least 7 together for the sum
            // to reach it.
            FlowKit.Player(root)["Money"] = int.MaxValue - 7;
            root["Conveyers"]!["Conveyer_1"]!["GetPointCount"] = 3;
        });
        Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));
        var manager = SceneKit.The<GameManager>();
        var conveyor = manager.Conveyor1!;
        // Waits until the three items have gone from getStack to setStack, so their earnings are
        // booked before money is checked.
        Assert.True(FlowKit.RunUntil(host, () => conveyor.getStack.Count == 0 && conveyor.setStack.Count == 3, 10f),
            "the conveyor never converted its three items");

        Assert.Equal(int.MaxValue, manager.playerMoney);
        Assert.Equal("2147483647", SceneKit.The<UIController>().moneyLabel!.text);
        // Writes requests still held back; without it the file could show the amount from before
        // the earnings.
        SceneKit.The<SaveFile>().FlushHeldBack();
        Assert.Equal(int.MaxValue, FlowKit.Money(host));
        SaveChecks.AssertStillPlays(host);
    }

    [Fact]
    public void Money_and_level_operations_saturate_instead_of_wrapping()
    {
        using var host = HeadlessHost.Start(seed: 95);
        Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));
        var manager = SceneKit.The<GameManager>();

        manager.playerMoney = int.MaxValue - 1;
        // The true sum is 4294967293, which would wrap to -3 in an int.
        manager.PlusMoney(int.MaxValue);
        Assert.Equal(int.MaxValue, manager.playerMoney);
        // The floor of this operation is int.MinValue, not the table's 0: the amount stays where
        // it is instead of wrapping to a large positive one.
        manager.playerMoney = int.MinValue;
        manager.MinusPlayerMoney();
        Assert.Equal(int.MinValue, manager.playerMoney);
        manager.playerMoney = 10;
        // Taking away int.MinValue adds 2147483648, and 10 plus that is past the limit, so it
        // stops at int.MaxValue. Negating the argument first would wrap.
        manager.MinusPlayerMoneyCount(int.MinValue);
        Assert.Equal(int.MaxValue, manager.playerMoney);
        manager.MinusPlayerMoneyCount(int.MaxValue);
        Assert.Equal(0, manager.playerMoney);

        // A win moves the level on; at the limit it has to stay put, both in memory and in the
        // file SetWin leaves behind.
        manager.CurrentLevel = int.MaxValue;
        SceneKit.The<UIController>().SetWin();
        Assert.Equal(int.MaxValue, manager.CurrentLevel);
        Assert.Equal(int.MaxValue, FlowKit.Player(FlowKit.ReadSave(host))["CurrentLevel"]!.GetValue<int>());
    }
}
