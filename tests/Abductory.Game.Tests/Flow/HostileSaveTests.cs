/*
 * Starts the game on damaged, missing or half-finished save and preference files and checks which
 * document it goes on from and what it keeps of the rest. Most tests write the files into a folder
 * first and only then start a host on it, since the files must be in place when the game reads
 * them. The order seen here is the save, then its ".bak", then the template, with unreadable files
 * kept under a ".corrupt" name. The later tests cover a save whose base has already fallen and the
 * dated copies made when a readable save is replaced by the template.
 */
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Flow;

namespace Abductory.Game.Tests.Flow;

/// <summary>Save and preference files that a crash, a disk or a curious player could leave behind.</summary>
public sealed class HostileSaveTests
{
    /// <summary>
    /// Null means that no preference file is written. The last two entries are valid JSON that
    /// lacks the FirstStart key, so a readable file can lose the flag as well as a broken one.
    /// </summary>
    public static TheoryData<string?> LostPrefs => new()
    {
        null,
        "",
        "junk {",
        "{}",
        "{\"Tutorial\":4}",
    };

    [Theory]
    [MemberData(nameof(LostPrefs))]
    public void Lost_preferences_never_replace_a_readable_save_with_the_template(string? prefs)
    {
        SaveChecks.InFolder(folder =>
        {
            var good = SaveChecks.GoodSaveText;
            SaveChecks.Write(folder, SaveFile.SaveFileName, good);
            if (prefs is not null)
            {
                SaveChecks.Write(folder, PlayerPrefs.FileName, prefs);
            }

            using var host = HeadlessHost.Start(folder);
            Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));
            // This line is logged when the game takes the first-start path, which would copy the
            // template over the player's save.
            Assert.False(host.LogCapture.Contains("FILE NO EXIST---First Start-----------"));
            Assert.Equal(SaveChecks.GoodLevel, SceneManager.activeScene.buildIndex);
            Assert.Equal(SaveChecks.GoodMoney, SceneKit.The<GameManager>().playerMoney);
            Assert.Equal(2, SceneKit.The<GameManager>().Conveyor1!.setStack.Count);
            // The lost flag must be set again, or the next start would look like a first one.
            Assert.Equal(1, PlayerPrefs.GetInt("FirstStart"));
            // Neither the file nor its backup became the template.
            foreach (var path in new[] { SaveChecks.SavePath(folder), SaveChecks.SavePath(folder) + ".bak" })
            {
                var kept = (JsonObject)JsonNode.Parse(File.ReadAllText(path))!;
                Assert.Equal(SaveChecks.GoodMoney, FlowKit.Player(kept)["Money"]!.GetValue<int>());
            }
            SaveChecks.AssertStillPlays(host);
        });
    }

    [Fact]
    public void Lost_preferences_with_only_the_backup_left_go_on_from_the_backup()
    {
        SaveChecks.InFolder(folder =>
        {
            // Neither a save nor preferences are written, so the backup is the only trace of
            // earlier play.
            SaveChecks.Write(folder, SaveFile.SaveFileName + ".bak", SaveChecks.GoodSaveText);
            using var host = HeadlessHost.Start(folder);
            var manager = SaveChecks.AssertPlayable(host);
            Assert.Equal(SaveChecks.GoodLevel, manager.CurrentLevel);
            // Starting alone leaves exactly GoodMoney, as the test above shows; the extra
            // RequestsPerWrite comes from the play that AssertPlayable runs.
            Assert.Equal(SaveChecks.GoodMoney + SaveFile.RequestsPerWrite, manager.playerMoney);
        });
    }

    private static string Template => FlowKit.TemplateText;

    /// <summary>
    /// Inserts text right behind the player's money, so WithPlayer("\"Money\": 999999,") yields
    /// "Money": 0, "Money": 999999, in the same object. It depends on the template containing
    /// "Money": 0, with exactly this spacing; otherwise Replace returns the template unchanged and
    /// the case would test nothing.
    /// </summary>
    private static string WithPlayer(string extra) =>
        Template.Replace("\"Money\": 0,", "\"Money\": 0, " + extra, StringComparison.Ordinal);

    /// <summary>
    /// Pairs a label with the file's text. Several entries are well-formed JSON and fail only by
    /// content: a repeated key, a string escape that is half a surrogate pair, or a root or Player
    /// of the wrong kind. The duplicate section cuts the root's closing brace and appends a second
    /// Player; the wrong-kind entry renames the real section to Old so that the rest still parses.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "duplicate key", WithPlayer("\"Money\": 999999,") },
        { "duplicate section", Template.TrimEnd().TrimEnd('}') + ", \"Player\": { \"Money\": 5 } }" },
        { "lone surrogate value", WithPlayer("\"Name\": \"\\ud800\",") },
        { "lone surrogate key", WithPlayer("\"\\udc00\": 1,") },
        { "empty object", "{}" },
        { "Player not an object", Template.Replace("\"Player\": {", "\"Player\": 5, \"Old\": {", StringComparison.Ordinal) },
        { "array", "[1, 2, 3]" },
        { "null", "null" },
        { "empty", "" },
        { "truncated", Template[..(Template.Length / 2)] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_is_set_aside_and_the_game_goes_on_from_the_backup(string what, string hostile)
    {
        SaveChecks.InFolder(folder =>
        {
            var save = SaveChecks.SavePath(folder);
            SaveChecks.WriteStartedPrefs(folder);
            File.WriteAllText(save, hostile);
            File.WriteAllText(save + ".bak", SaveChecks.GoodSaveText);

            using var host = HeadlessHost.Start(folder);
            var manager = SaveChecks.AssertPlayable(host);
            // Assert.True is used because it takes a message, so a failure names the case by its
            // label.
            Assert.True(SaveChecks.GoodLevel == manager.CurrentLevel, what);
            Assert.Equal(SaveChecks.GoodMoney + SaveFile.RequestsPerWrite, manager.playerMoney);
            // The rejected text must survive unchanged under the ".corrupt" name, while the save
            // itself is readable again.
            Assert.Equal(hostile, File.ReadAllText(save + ".corrupt"));
            Assert.True(SaveTable.IsReadable(File.ReadAllText(save)));
        });
    }

    [Fact]
    public void With_the_save_and_its_backup_both_unreadable_the_template_starts_and_both_are_kept_aside()
    {
        SaveChecks.InFolder(folder =>
        {
            var save = SaveChecks.SavePath(folder);
            SaveChecks.WriteStartedPrefs(folder);
            File.WriteAllText(save, "{}");
            // The backup fails for another reason than the save, a repeated Money key, so neither
            // file can be used and level 1 of the template is expected.
            File.WriteAllText(save + ".bak", WithPlayer("\"Money\": 1,"));

            using var host = HeadlessHost.Start(folder);
            var manager = SaveChecks.AssertPlayable(host);
            Assert.Equal(1, manager.CurrentLevel);
            Assert.Equal("{}", File.ReadAllText(save + ".corrupt"));
            Assert.Equal(WithPlayer("\"Money\": 1,"), File.ReadAllText(save + ".bak.corrupt"));
        });
    }

    /// <summary>
    /// The fourth entry opens scene 2 while the file says level 3, so the win must follow the file
    /// and lead to level 4. In the last, 1e-46 is far below the smallest positive float, about
    /// 1.4e-45, and rounds to 0.
    /// </summary>
    public static TheoryData<double, int, int> FallenBases => new()
    {
        // base health in the file, level in the file, scene opened first (0 loader, 5 menu, 2 a level directly)
        { 0.0, 3, LevelScenes.Loading },
        { -12.5, 1, LevelScenes.Loading },
        { 0.0, 3, LevelScenes.Menu },
        { -0.5, 3, 2 },
        // Above 0 as written, but 0 as the float the base holds.
        { 1e-46, 3, LevelScenes.Loading },
    };

    [Theory]
    [MemberData(nameof(FallenBases))]
    public void A_save_left_during_the_collapse_finishes_that_levels_win(double health, int level, int firstScene)
    {
        SaveChecks.InFolder(folder =>
        {
            var root = SaveChecks.GoodSave();
            FlowKit.Player(root)["HumanBaseHealth"] = health;
            FlowKit.Player(root)["CurrentLevel"] = level;
            SaveChecks.WriteStartedPrefs(folder);
            SaveChecks.Write(folder, SaveFile.SaveFileName, root.ToJsonString());

            using var host = HeadlessHost.Start(folder);
            GameSetup.RegisterScenes();
            host.Load(firstScene);
            // Two frames must be enough to read the save, finish the win and request the write;
            // ReadSave then waits for the writer before it opens the file.
            FlowKit.Step(host, 2);
            var player = FlowKit.Player(FlowKit.ReadSave(host));
            Assert.Equal(level + 1, player["CurrentLevel"]!.GetValue<int>());
            // Compared as JSON text, so the health must be written as 100 and not as 100.0.
            Assert.Equal("100", player["HumanBaseHealth"]!.ToJsonString());
            Assert.Equal(SaveChecks.GoodMoney, player["Money"]!.GetValue<int>());
            // Exactly one line: a win applied twice would skip a level.
            Assert.Equal(1, SaveChecks.CountLines(host, $"Save document: the base of level {level} had already fallen"));

            // The menu shows the next level but has no level running, so the checks on the manager
            // below do not apply to it.
            if (firstScene == LevelScenes.Menu)
            {
                Assert.Equal((level + 1).ToString(), Runtime.Find("LevelText")!.GetComponent<Label>()!.text);
                return;
            }
            // Every level expected from the loader is between 2 and 4, where the level number is
            // also the scene's build index. When scene 2 was opened directly it stays open, and
            // only CurrentLevel tells that the game is at level 4.
            if (firstScene == LevelScenes.Loading)
            {
                Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));
                Assert.Equal(level + 1, SceneManager.activeScene.buildIndex);
            }
            var manager = SceneKit.The<GameManager>();
            Assert.Equal(level + 1, manager.CurrentLevel);
            Assert.Equal(100f, manager.humanBase!.Health);
            Assert.Equal(0, manager.monsterBuilder!.monsterCount);
            SaveChecks.AssertStillPlays(host);
        });
    }

    [Fact]
    public void The_reset_key_starts_from_the_template_but_keeps_the_old_save_under_a_dated_name()
    {
        using var host = HeadlessHost.Start(seed: 81);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["Money"] = 500);
        var old = File.ReadAllText(FlowKit.SavePath(host));
        Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));
        // Read again after the start, because the game may have rewritten the file; the dated copy
        // has to match what was on disk when the key was pressed, not the planted text.
        var loaded = File.ReadAllText(FlowKit.SavePath(host));
        try
        {
            // isDebug is static and would reach later tests, so the finally block clears it even
            // if the step throws.
            Application.isDebug = true;
            Input.SetKey(KeyCode.R, true);
            host.Step();
            Input.SetKey(KeyCode.R, false);
        }
        finally
        {
            Application.isDebug = false;
        }
        Assert.Equal(0, FlowKit.Money(host));
        var kept = Directory.GetFiles(host.DataFolder, "GameData-*.json");
        var copy = Assert.Single(kept);
        Assert.Matches(@"GameData-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.json$", copy);
        Assert.Equal(loaded, File.ReadAllText(copy));
        Assert.Equal(500, FlowKit.Player((JsonObject)JsonNode.Parse(File.ReadAllText(copy))!)["Money"]!.GetValue<int>());
        Assert.True(host.LogCapture.Contains($"The old save is kept as '{Path.GetFileName(copy)}'."));
        // Guards the test itself: had the planted save equalled the template, the copy would not
        // show which of the two was kept.
        Assert.NotEqual(old, FlowKit.TemplateText);

        // The fresh level starts from the template, and the dated copy stays.
        FlowKit.Step(host, 60);
        Assert.Equal(1, SceneManager.activeScene.buildIndex);
        // Compared as JSON trees, so a difference in spacing between template and save does not
        // matter.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(FlowKit.TemplateText), FlowKit.ReadSave(host)));
        Assert.True(File.Exists(copy));
        SaveChecks.AssertStillPlays(host);
    }

    [Fact]
    public void A_template_copy_asked_for_by_the_scene_keeps_the_readable_save_it_replaces()
    {
        using var host = HeadlessHost.Start(seed: 82);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["Money"] = 700);
        Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));
        var loaded = File.ReadAllText(FlowKit.SavePath(host));

        SceneKit.The<SaveFile>().SaveFirst();
        // FlowKit.Step waits for a template read in progress before each frame, so the copy
        // SaveFirst asked for can arrive within two frames.
        FlowKit.Step(host, 2);
        Assert.Equal(0, FlowKit.Money(host));
        var copy = Assert.Single(Directory.GetFiles(host.DataFolder, "GameData-*.json"));
        Assert.Equal(loaded, File.ReadAllText(copy));
    }

    [Fact]
    public void Dated_copies_never_overwrite_one_another()
    {
        SaveChecks.InFolder(folder =>
        {
            var save = SaveChecks.SavePath(folder);
            // One fixed time for all three calls forces the names to collide: the first has no
            // suffix, the next two get -2 and -3.
            var when = new DateTime(2026, 12, 24, 6, 30, 5);
            File.WriteAllText(save, "first");
            var first = FileArchive.KeepDatedCopy(save, when);
            File.WriteAllText(save, "second");
            var second = FileArchive.KeepDatedCopy(save, when);
            // KeepDatedText stores the text it is given and uses the save's path only for the
            // name, so the save still reads "second" at the end.
            var third = FileArchive.KeepDatedText(save, "third", when);

            Assert.Equal(Path.Combine(folder, "GameData-2026-12-24_06-30-05.json"), first);
            Assert.Equal(Path.Combine(folder, "GameData-2026-12-24_06-30-05-2.json"), second);
            Assert.Equal("first", File.ReadAllText(first));
            Assert.Equal("second", File.ReadAllText(second));
            Assert.Equal(Path.Combine(folder, "GameData-2026-12-24_06-30-05-3.json"), third);
            Assert.Equal("third", File.ReadAllText(third));
            Assert.Equal("second", File.ReadAllText(save));
        });
    }
}
