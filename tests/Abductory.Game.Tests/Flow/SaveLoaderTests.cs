/*
 * Starts the game from partial, oddly versioned and oversized save documents, then compares what
 * it holds in play with what it writes back. LevelThree builds the base document, most tests alter
 * it, and StartFrom puts it in a temporary folder, opens a level and hands the running host to the
 * test body. SaveTable.Rows supplies sections, keys and defaults, so the gap test can check the
 * result row by row. Log lines that begin with "Save document" are counted to pin down how often a
 * problem is reported. The purchase test works through EconomyLevel's shop instead, and the last
 * test makes writes fail through SafeFile.writeFault.
 */
using System.Text;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Economy;

namespace Abductory.Game.Tests.Flow;

/// <summary>
/// The loader takes what it can from a document and keeps what it does not know; the writer never writes what
/// the loader would refuse; a purchase lands whole; the run's progress survives a disk that stops taking writes.
/// </summary>
public sealed class SaveLoaderTests
{
    // Values no template, default or starting level shares.
    private const int Money = 4321;
    private const int Level = 3;

    /// <summary>A level-3 save whose every section holds something other than its defaults.</summary>
    private static JsonObject LevelThree()
    {
        // Parsed afresh on each call, so a test may alter its document and still get an untouched
        // one from a second call.
        var root = (JsonObject)JsonNode.Parse(FlowKit.TemplateText)!;
        var player = FlowKit.Player(root);
        player["Money"] = Money;
        player["CurrentLevel"] = Level;
        player["WalkSpeed"] = 9.25;
        root["MonsterBuilder"]!["PartMetalCount"] = 2;
        root["AssistentCathcMonster"]!["activeID"] = 0;
        root["Upgrade"]!["Radius"]!["Level"] = 1;
        root["Boosters"]!["Shield"]!["StartTimeCount"] = 3;
        root["Assistent"]!["Assistent_3"]!["levelUpgrde"] = 0;
        root["Conveyers"]!["Conveyer_1"]!["SetPointCount"] = 2;
        return root;
    }

    private static void StartFrom(JsonObject root, Action<HeadlessHost, string> test) => StartFrom(root.ToJsonString(), test);

    /// <summary>
    /// Takes raw text so that a test can plant characters that ToJsonString would escape. The host
    /// is declared inside the folder callback, so it is disposed before InFolder deletes the
    /// folder, and the test body must do its checks while both still exist.
    /// </summary>
    private static void StartFrom(string text, Action<HeadlessHost, string> test)
    {
        SaveChecks.InFolder(folder =>
        {
            SaveChecks.WriteStartedPrefs(folder);
            SaveChecks.Write(folder, SaveFile.SaveFileName, text);
            using var host = HeadlessHost.Start(folder);
            Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds), "no level opened within the bounded frames");
            test(host, folder);
        });
    }

    /// <summary>
    /// The trailing slashes make the prefix match whole names only: "Assistent" covers
    /// "Assistent/Assistent_2/activeID" but not a row under "AssistentCathc". Including the key
    /// lets a path name a single value as well as a section.
    /// </summary>
    private static bool IsUnder(SaveRow row, string path) =>
        (row.Section + "/" + row.Key + "/").StartsWith(path + "/", StringComparison.Ordinal);

    /// <summary>
    /// A removed section costs one line however many keys vanish with it. A value of the wrong
    /// kind, such as an array or a number where an object belongs, is treated like a missing
    /// section.
    /// </summary>
    public static TheoryData<string, int> Gaps => new()
    {
        // what is taken out of the level-3 save ("path=json" puts something else in its place), and how many
        // sections are then missing: one log line each
        { "MonsterBuilder", 1 },
        { "AssistentCathcMonster", 1 },
        { "Upgrade", 1 },
        { "Boosters", 1 },
        { "Assistent", 1 },
        { "AssistentCathc", 1 },
        { "Conveyers", 1 },
        { "Boosters/Shield", 1 },
        { "Conveyers=[]", 1 },
        { "Upgrade/Speed=7", 1 },
        { "Player/WalkSpeed", 1 },
        { "Assistent/Assistent_2/activeID", 1 },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_missing_section_or_key_takes_its_defaults_and_the_rest_of_the_save_loads(string gap, int lines)
    {
        var planted = LevelThree();
        var path = gap.Split('=')[0];
        var names = path.Split('/');
        JsonNode parent = planted;
        // Stops at the holder of the last name, because a member can only be removed or replaced
        // through its parent. For "Assistent/Assistent_2/activeID" that is Assistent_2; for
        // "Upgrade" the loop does not run and the parent is the root.
        foreach (var name in names[..^1])
        {
            parent = parent[name]!;
        }
        if (gap.Contains('='))
        {
            parent[names[^1]] = JsonNode.Parse(gap.Split('=')[1]);
        }
        else
        {
            ((JsonObject)parent).Remove(names[^1]);
        }
        // The round trip through text matters: ValueAt asks for a double, which a node made from a
        // C# int refuses, while a parsed number converts. Without it the rows set in LevelThree
        // would throw.
        var expected = (JsonObject)JsonNode.Parse(LevelThree().ToJsonString())!;

        StartFrom(planted, (host, folder) =>
        {
            Assert.Equal(Level, SceneManager.activeScene.buildIndex);
            Assert.Equal(Level, SceneKit.The<GameManager>().CurrentLevel);
            Assert.Equal(Money, SceneKit.The<GameManager>().playerMoney);
            // A gap is filled in while loading. It must not cause the whole file to be set aside
            // as corrupt.
            Assert.False(File.Exists(SaveChecks.SavePath(folder) + ".corrupt"));
            Assert.Equal(lines, SaveChecks.CountLines(host, "Save document"));

            var saved = FlowKit.ReadSave(host);
            foreach (var row in SaveTable.Rows)
            {
                // Rows under the gap must hold their default and the others the planted value, so
                // a loader that reset too much fails as surely as one that filled in too little.
                // The small tolerance allows for floats in the game against doubles in the
                // document.
                var want = IsUnder(row, path) ? row.Default : SaveChecks.ValueAt(expected, row);
                Assert.True(Math.Abs(want - SaveChecks.ValueAt(saved, row)) < 1e-4,
                    $"{row.Section}/{row.Key}: {SaveChecks.ValueAt(saved, row)}, not {want}");
            }
            SaveChecks.AssertStillPlays(host);
        });
    }

    [Fact]
    public void A_save_of_the_player_alone_loads_its_level_and_money_with_one_line_per_missing_section()
    {
        var text = $"{{ \"Player\": {{ \"Money\": {Money}, \"CurrentLevel\": {Level} }} }}";
        StartFrom(text, (host, _) =>
        {
            Assert.Equal(Level, SceneKit.The<GameManager>().CurrentLevel);
            Assert.Equal(Money, SceneKit.The<GameManager>().playerMoney);
            foreach (var section in new[] { "MonsterBuilder", "AssistentCathcMonster", "Upgrade", "Boosters", "Assistent", "AssistentCathc", "Conveyers" })
            {
                Assert.Equal(1, SaveChecks.CountLines(host, $"Save document has no object \"{section}\""));
            }
            // The total catches a line about any section outside the list, such as Player, which
            // is present and must not be reported.
            Assert.Equal(7, SaveChecks.CountLines(host, "Save document has no object"));
            SaveChecks.AssertStillPlays(host);
        });
    }

    /// <summary>Members a later version of the game might have written, in the root and inside known sections.</summary>
    private static void AddUnknown(JsonObject root)
    {
        // The mix of accents, symbols, quotes, a fraction and a null makes the later comparison
        // cover escaping and number handling as well as mere presence.
        root["Guild"] = new JsonObject { ["Name"] = "Ñandú ★ \"Ω\"", ["Ranks"] = new JsonArray(1, 2.5, "three", null) };
        FlowKit.Player(root)["Title"] = "Captain";
        root["Boosters"]!["Rocket"] = new JsonObject { ["ActiveID"] = 1, ["EndTime"] = 12.5 };
        root["Upgrade"]!["Capacity"]!["Bonus"] = 4;
    }

    /// <summary>
    /// One path for each member AddUnknown plants. The two must be kept in step, since a member
    /// without a path here is never compared.
    /// </summary>
    private static readonly string[] UnknownPaths = { "Guild", "Player/Title", "Boosters/Rocket", "Upgrade/Capacity/Bonus" };

    /// <summary>
    /// Gives null when only the last name is missing, which lets a lost member be reported by its
    /// path. A missing name earlier on the way throws instead.
    /// </summary>
    private static JsonNode? At(JsonObject root, string path)
    {
        JsonNode? at = root;
        foreach (var name in path.Split('/'))
        {
            at = at![name];
        }
        return at;
    }

    private static readonly string Upgraded = $"Save document of version 1 is brought up to version {SaveTable.Version}.";

    private static readonly string NotAVersion =
        $"Save document: \"{SaveTable.VersionKey}\" is not a version number; it is taken as version 1.";

    /// <summary>
    /// A version that is not usable is taken as 1, so the file ends at the current version, with
    /// one more line beside the complaint. A newer version keeps its own number: 7 stays 7, and
    /// saving with this game never lowers it.
    /// </summary>
    public static TheoryData<string?, int, string, int> Versions => new()
    {
        // the version written in the file (null: none, as every save before versions), the version the file holds
        // afterwards, the line the load gives, and how many lines about the document there are in all
        { null, SaveTable.Version, Upgraded, 1 },
        { "\"two\"", SaveTable.Version, NotAVersion, 2 },
        { "0", SaveTable.Version, NotAVersion, 2 },
        { SaveTable.Version.ToString(), SaveTable.Version, "", 0 },
        { "7", 7, $"Save document is of version 7, newer than this game's {SaveTable.Version}; ", 1 },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void Any_version_loads_and_members_the_game_does_not_know_come_back_unchanged(string? version, int stamped, string line,
        int lines)
    {
        var planted = LevelThree();
        // Removed first, so that the null case has no version whatever the template contains.
        planted.Remove(SaveTable.VersionKey);
        if (version is not null)
        {
            planted[SaveTable.VersionKey] = JsonNode.Parse(version);
        }
        AddUnknown(planted);

        StartFrom(planted, (host, _) =>
        {
            Assert.Equal(Level, SceneKit.The<GameManager>().CurrentLevel);
            Assert.Equal(Money, SceneKit.The<GameManager>().playerMoney);
            // A document of the current version expects no line at all, so only the total below
            // applies to it.
            if (line.Length > 0)
            {
                Assert.Equal(1, SaveChecks.CountLines(host, line));
            }
            Assert.Equal(lines, SaveChecks.CountLines(host, "Save document"));
            // A full save, then a won level: both write the whole document.
            SaveChecks.AssertStillPlays(host);
            SceneKit.The<UIController>().SetWin();

            var saved = FlowKit.ReadSave(host);
            Assert.Equal(Level + 1, FlowKit.Player(saved)["CurrentLevel"]!.GetValue<int>());
            Assert.Equal(stamped, saved[SaveTable.VersionKey]!.GetValue<int>());
            foreach (var path in UnknownPaths)
            {
                Assert.True(JsonNode.DeepEquals(At(planted, path), At(saved, path)), path + " became " + At(saved, path)?.ToJsonString());
            }
        });
    }

    /// <summary>About 1.4 MB written compactly, several times the read limit once indented.</summary>
    private static JsonNode NestedArrays()
    {
        var array = new JsonArray();
        // Each element is written as [0] and a comma, 4 bytes, so 350,000 of them give about 1.4
        // million. Indenting puts the brackets and the number on lines of their own, which
        // multiplies that size.
        for (var i = 0; i < 350_000; i++)
        {
            array.Add(new JsonArray(0));
        }
        return array;
    }

    /// <summary>About 1.6 MB in the file, but every character is written back as a twelve-byte escape.</summary>
    private static JsonNode Emoji() => JsonValue.Create(new StringBuilder().Insert(0, "😀", 400_000).ToString());

    public static TheoryData<string, bool> LargeMembers => new()
    {
        // the unknown member, and whether a file the reader takes back can still hold it
        { "nested arrays", true },
        { "emoji", false },
    };

    [Theory]
    [MemberData(nameof(LargeMembers))]
    public void A_large_unknown_member_never_makes_a_file_the_next_start_refuses(string what, bool kept)
    {
        var planted = LevelThree();
        var member = what == "emoji" ? Emoji() : NestedArrays();
        // The emoji text goes in as a marker word first, because ToJsonString would escape it; the
        // Replace below then swaps in the raw characters. The arrays contain no marker, so their
        // text passes unchanged. The clone leaves the original member without a parent and free
        // for the comparison at the end.
        planted["Mods"] = what == "emoji" ? "EMOJI" : member.DeepClone();
        // Written as another program would: characters as they are, not escaped.
        var text = planted.ToJsonString().Replace("\"EMOJI\"", "\"" + (what == "emoji" ? member.GetValue<string>() : "") + "\"", StringComparison.Ordinal);
        // Confirms the premise: the planted file is large but still within the read limit, so a
        // refusal at the next start could only come from what the game wrote itself.
        Assert.InRange(Encoding.UTF8.GetByteCount(text), 1_000_000, SafeFile.MaxReadBytes);

        StartFrom(text, (host, folder) =>
        {
            SaveChecks.AssertStillPlays(host);
            SceneKit.The<UIController>().SetWin();
            var save = SaveChecks.SavePath(folder);
            FlowKit.SavePath(host);
            Assert.InRange(new FileInfo(save).Length, 1, SafeFile.MaxReadBytes);
            Assert.True((kept ? 0 : 1) == SaveChecks.CountLines(host, "Save document would be"),
                string.Join("\n", host.LogCapture.Lines.Where(l => l.Message.StartsWith("Save document", StringComparison.Ordinal)).Select(l => l.Message)));
            // Dropping the member has to be announced in a line that names it, not merely in some
            // line about the size.
            Assert.Equal(kept ? 0 : 1, host.LogCapture.Lines.Count(l =>
                l.Message.StartsWith("Save document would be", StringComparison.Ordinal) && l.Message.Contains("\"Mods\"", StringComparison.Ordinal)));
            // The using in StartFrom would end this host only after the test body, but the next
            // start needs the folder now. Dispose therefore runs a second time on the same host
            // later.
            host.Dispose();

            // The next start reads the file the game wrote, not a backup and not the template.
            using var again = HeadlessHost.Start(folder);
            Assert.True(FlowKit.StartGame(again, SaveChecks.StartSeconds));
            Assert.Equal(Level + 1, SceneKit.The<GameManager>().CurrentLevel);
            // AssertStillPlays adds 1 for each of RequestsPerWrite calls, which accounts for the
            // sum. Together with the raised level it shows that both the counted save and the win
            // reached the file.
            Assert.Equal(Money + SaveFile.RequestsPerWrite, SceneKit.The<GameManager>().playerMoney);
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt*"));
            var saved = FlowKit.ReadSave(again);
            Assert.Equal(kept, saved.ContainsKey("Mods"));
            if (kept)
            {
                Assert.True(JsonNode.DeepEquals(member, saved["Mods"]));
            }
        });
    }

    /// <summary>
    /// The last two columns form the path of the value that changes on delivery. Each must read 1
    /// after a single purchase, for a hired assistant's activeID just as for an upgrade level.
    /// </summary>
    public static TheoryData<string, string, string> Purchases => new()
    {
        // the shop's button, and the saved value that tells it was delivered
        { "UpgradeButtonCAPACITY", "Upgrade/Capacity", "Level" },
        { "UpgradeButtonSPEED", "Upgrade/Speed", "Level" },
        { "UpgradeButtonBEAM", "Upgrade/Radius", "Level" },
        { "HireButton0", "Assistent/Assistent_1", "activeID" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_reaches_the_disk_with_the_next_immediate_save(string button, string section, string key)
    {
        using var game = new EconomyLevel(Level, Money);
        game.OpenShop();
        // The upgrade buttons are reached through the player tab, while the hire button is pressed
        // on the tab the shop opens with.
        if (button.StartsWith("Upgrade", StringComparison.Ordinal))
        {
            game.PlayerTab();
        }
        game.Press(button);
        // The price is not written down here. What is left after the press serves as the expected
        // money in the file, and the next check makes sure that something was charged.
        var paid = game.money;
        Assert.True(paid < Money, "the purchase was not charged");

        // A monster's blow on the base saves at once.
        game.manager.humanBase!.SetDamage();
        var saved = FlowKit.ReadSave(game.host);
        Assert.Equal(paid, FlowKit.Player(saved)["Money"]!.GetValue<int>());
        var delivered = (JsonObject)At(saved, section)!;
        Assert.Equal(1, delivered[key]!.GetValue<int>());
        // These three are compared for each button, bought or not, so the file has to agree with
        // the carrier as it stands after the purchase.
        Assert.Equal(game.carrier.maxPickUpCount, FlowKit.Player(saved)["MaxGetCount"]!.GetValue<int>());
        Assert.Equal(game.carrier.movementSpeed, FlowKit.Player(saved)["WalkSpeed"]!.GetValue<float>());
        Assert.Equal(game.carrier.maxGunRadius, FlowKit.Player(saved)["PickUpRadius"]!.GetValue<float>());
        // A health below full shows that the document read here was written by the blow, and so
        // holds money, goods and damage together.
        Assert.True(FlowKit.Player(saved)["HumanBaseHealth"]!.GetValue<float>() < SaveTable.FullBase);
    }

    [Fact]
    public void While_saves_fail_each_won_level_leads_on_with_its_money_and_the_disk_catches_up_later()
    {
        StartFrom(LevelThree(), (host, folder) =>
        {
            var save = SaveChecks.SavePath(folder);
            FlowKit.SavePath(host);
            // Kept as the reference for the end of the failing stretch, when the file must still
            // hold exactly this text.
            var onDisk = File.ReadAllText(save);
            SafeFile.writeFault = (_, _) => throw new IOException("No space left on device");
            try
            {
                // The second round matters most: it starts from progress that never reached the
                // disk. The level goes from 3 to 4 and then 5, the money from 4321 to 4421 and
                // then 4521, all carried in memory through the menu and back.
                for (var won = 1; won <= 2; won++)
                {
                    host.StepSeconds(0.5f);
                    SceneKit.The<GameManager>().PlusMoney(100);
                    SceneKit.The<UIController>().SetWin();
                    Assert.True(UISystem.PressButton("WinButton"));
                    host.StepSeconds(0.5f);
                    Assert.Equal(LevelScenes.Menu, SceneManager.activeScene.buildIndex);
                    Assert.Equal((Level + won).ToString(), Runtime.Find("LevelText")!.GetComponent<Label>()!.text);

                    host.StepSeconds(0.5f);
                    Assert.True(UISystem.PressButton("PlayButton"));
                    // A manager alone is not enough: its object must still exist and the scene
                    // must have finished building, or the checks below could read a level that is
                    // on its way out or only half set up.
                    Assert.True(FlowKit.RunUntil(host, () => SceneKit.Find<GameManager>() is { } m && Exists(m) && !SceneManager.IsBuilding, 5f));
                    Assert.Equal(Level + won, SceneKit.The<GameManager>().CurrentLevel);
                    Assert.Equal(Money + 100 * won, SceneKit.The<GameManager>().playerMoney);
                }
                Assert.Equal(onDisk, File.ReadAllText(save));
            }
            finally
            {
                SafeFile.writeFault = null;
            }

            // With the fault cleared, one round of ordinary gains is enough to write the document.
            // It brings the disk up to date in one go, with both wins and their 200 as well as the
            // new gains.
            SaveChecks.AssertStillPlays(host);
            var player = FlowKit.Player(FlowKit.ReadSave(host));
            Assert.Equal(Level + 2, player["CurrentLevel"]!.GetValue<int>());
            Assert.Equal(Money + 200 + SaveFile.RequestsPerWrite, player["Money"]!.GetValue<int>());
        });
    }

    private static bool Exists(Component component) => GameObject.Exists(component.gameObject);
}
