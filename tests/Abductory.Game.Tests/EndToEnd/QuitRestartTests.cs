/*
 * Writes hand-made save and preference files into a folder, starts the game on them and checks
 * what the level start opens. The save is the evidence of progress: preferences that lag behind it
 * are raised to match, while those ahead of it are kept. The tests cover a save without
 * preferences, a table of mixed states, a first monster whose death scene never plays, and a base
 * health that rounds to zero. Files must be written before the host starts, since the checks are
 * about what the game reads from them.
 */
using System.Text.Json.Nodes;
using Abductory.Bench;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;
using Abductory.Game.Scenes;
using Abductory.Game.Shop;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Tests.EndToEnd;

/// <summary>
/// What a restart opens from the save alone. The quits themselves are in <see cref="OrderlyQuitTests"/> and
/// <see cref="KilledQuitTests"/>, apart so they run side by side.
/// </summary>
public sealed class QuitRestartTests
{
    /// <summary>Well above a whole first level (about 13,000 frames with the autopilot), far below a freeze.</summary>
    private const int RecoveryBudget = 24_000;

    /// <summary>
    /// Only the save is written, so the preferences have to be rebuilt from it: level 5 with a cost
    /// ID of 2 implies that the first monster and the early tutorial are past. The autopilot then
    /// has to win, which shows that the restored state is playable and not merely consistent.
    /// </summary>
    [Fact]
    public void A_later_level_save_copied_alone_repairs_the_first_run_preferences_and_is_won()
    {
        SaveChecks.InFolder(folder =>
        {
            var root = (JsonObject)JsonNode.Parse(FlowKit.TemplateText)!;
            var player = FlowKit.Player(root);
            player["CurrentLevel"] = 5;
            player["Money"] = 1234;
            player["CurrentBuildMonster"] = 2;
            player["CurrentBuildMonsterCostID"] = 2;
            root["MonsterBuilder"]!["PartBodyCount"] = 1;
            SaveChecks.Write(folder, SaveFile.SaveFileName, root.ToJsonString());

            using var host = HeadlessHost.Start(folder, seed: 11);
            GameSetup.Autoplay = true;
            try
            {
                Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));
                var builder = SceneKit.The<GameManager>().monsterBuilder!;
                Assert.Equal(5, SceneKit.The<GameManager>().CurrentLevel);
                Assert.True(builder.brainsTrigger!.activeSelf && builder.conveyor3!.activeSelf, "the heads line is shut");
                Assert.Equal(FirstMonsterStage.Introduced, PlayerPrefs.GetInt(PrefKeys.FirstMonster));
                Assert.Equal(TutorialStage.Upgrade, PlayerPrefs.GetInt(PrefKeys.Tutorial));

                // The win is read from the save on disk, where the level must go from 5 to 6. The
                // budget is in frames and RunUntil takes seconds, hence the multiplication by the
                // frame time.
                var won = FlowKit.RunUntil(host, () => FlowKit.Player(FlowKit.ReadSave(host))["CurrentLevel"]!.GetValue<int>() == 6,
                    RecoveryBudget * HeadlessHost.FrameDelta);
                Assert.True(won, "level 5 was not won");
            }
            finally
            {
                GameSetup.Autoplay = false;
            }
        });
    }

    /// <summary>
    /// In these rows the heads line is open exactly when the expected FirstMonster stage is not
    /// NotBuilt. Evidence may come from either file: a base health of 81.5 with empty preferences
    /// is enough for Introduced, and so is a cost ID of 1 against a stored FirstMonster of 1. With
    /// that same stored 1 but an unedited save, the stage stays at Built.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, int, int, bool> SavedStates => new()
    {
        // name, save edit, prefs.json, Tutorial after, FirstMonster after, heads line open
        { "fresh", _ => { }, "{\"FirstStart\":1}", TutorialStage.FirstRoute, FirstMonsterStage.NotBuilt, false },
        { "parts delivered", r => r["MonsterBuilder"]!["PartBodyCount"] = 2, "{\"FirstStart\":1}",
            TutorialStage.WaitingForFirstMonster, FirstMonsterStage.NotBuilt, false },
        { "a monster built", r => FlowKit.Player(r)["CurrentBuildMonsterCostID"] = 1, "{\"FirstStart\":1}",
            TutorialStage.Upgrade, FirstMonsterStage.Introduced, true },
        { "the base hurt", r => FlowKit.Player(r)["HumanBaseHealth"] = 81.5, "{}",
            TutorialStage.Upgrade, FirstMonsterStage.Introduced, true },
        { "first monster lost in its walk", r => FlowKit.Player(r)["CurrentBuildMonsterCostID"] = 1,
            "{\"FirstStart\":1,\"Tutorial\":2,\"FirstMonster\":1}", TutorialStage.Upgrade, FirstMonsterStage.Introduced, true },
        { "first monster built, save behind", _ => { }, "{\"FirstStart\":1,\"Tutorial\":1,\"FirstMonster\":1}",
            TutorialStage.WaitingForFirstMonster, FirstMonsterStage.Built, true },
        { "station built", r => { FlowKit.Player(r)["CurrentBuildMonsterCostID"] = 2; r["AssistentCathcMonster"]!["activeID"] = 1; },
            "{\"FirstStart\":1,\"Tutorial\":2}", TutorialStage.MetalParts, FirstMonsterStage.Introduced, true },
        // Preferences ahead of the save are kept: they are never lowered.
        { "preferences ahead", _ => { }, "{\"FirstStart\":1,\"Tutorial\":4,\"FirstMonster\":2}",
            TutorialStage.Finished, FirstMonsterStage.Introduced, true },
    };

    [Theory]
    [MemberData(nameof(SavedStates))]
    public void A_level_start_opens_what_the_save_shows_is_done(string name, Action<JsonObject> edit, string prefs,
        int tutorial, int firstMonster, bool headsLine)
    {
        SaveChecks.InFolder(folder =>
        {
            // The template is parsed anew for each row, so one row's edit cannot leak into
            // another.
            var root = (JsonObject)JsonNode.Parse(FlowKit.TemplateText)!;
            edit(root);
            SaveChecks.Write(folder, SaveFile.SaveFileName, root.ToJsonString());
            SaveChecks.Write(folder, PlayerPrefs.FileName, prefs);

            using var host = HeadlessHost.Start(folder, seed: 3);
            Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds), name);
            var manager = SceneKit.The<GameManager>();
            var builder = manager.monsterBuilder!;

            Assert.Equal(tutorial, PlayerPrefs.GetInt(PrefKeys.Tutorial));
            Assert.Equal(firstMonster, PlayerPrefs.GetInt(PrefKeys.FirstMonster));
            Assert.Equal(headsLine, builder.brainsTrigger!.activeSelf);
            Assert.Equal(headsLine, builder.conveyor3!.activeSelf);
            // Tutorial stages are compared as ordered numbers, so a later stage must keep open
            // what an earlier one opened. A new stage has to be placed in that order with care.
            Assert.Equal(tutorial >= TutorialStage.WaitingForFirstMonster, SceneKit.The<UpgradeZone>().transform.GetChild(0).gameObject.activeSelf);
            Assert.Equal(tutorial >= TutorialStage.MetalParts, manager.CatchAssistantMonster!.activeSelf);
            // The save is never lowered to the preferences.
            Assert.Equal(root["Player"]!["CurrentBuildMonsterCostID"]!.GetValue<int>(), builder.costID);
        });
    }

    [Fact]
    public void A_monster_sent_out_after_an_unwatched_first_one_opens_the_heads_line()
    {
        SaveChecks.InFolder(folder =>
        {
            SaveChecks.WriteStartedPrefs(folder);
            using var host = HeadlessHost.Start(folder, seed: 5);
            Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));
            // The save must be loaded before the builder is touched; the assertion that the heads
            // line is still shut then proves that the deliveries below are what opens it.
            FlowKit.RunUntil(host, () => SceneKit.The<SaveFile>().isLoaded, SaveChecks.StartSeconds);
            var builder = SceneKit.The<GameManager>().monsterBuilder!;
            Assert.False(builder.brainsTrigger!.activeSelf);
            // The first monster was built, and its death scene will never come.
            PlayerPrefs.SetInt(PrefKeys.FirstMonster, FirstMonsterStage.Built);

            // Delivers exactly the number of bodies the first monster costs. No frame is stepped
            // afterwards, so the monster must be counted and the heads line opened within the
            // SetBodies calls themselves.
            for (var i = 0; i < BattleBuilder.NeedBodies[0]; i++)
            {
                builder.SetBodies();
            }

            Assert.Equal(1, builder.monsterCount);
            Assert.True(builder.brainsTrigger.activeSelf && builder.conveyor3!.activeSelf, "the heads line is shut");
        });
    }

    [Fact]
    public void A_base_health_that_becomes_zero_as_a_float_is_a_fallen_base_and_its_level_is_won()
    {
        SaveChecks.InFolder(folder =>
        {
            // 1e-46 is above zero as a double but below half of the smallest positive float, about
            // 1.4e-45, so it becomes 0 when narrowed. The replacement depends on the exact text of
            // GoodSaveText; if that text changes, 72.5 stays in place without an error here.
            SaveChecks.Write(folder, SaveFile.SaveFileName,
                SaveChecks.GoodSaveText.Replace("\"HumanBaseHealth\": 72.5", "\"HumanBaseHealth\": 1e-46", StringComparison.Ordinal));
            SaveChecks.WriteStartedPrefs(folder);

            using var host = HeadlessHost.Start(folder);
            Assert.True(FlowKit.StartGame(host, SaveChecks.StartSeconds));

            // No battle is played: the level has already advanced when StartGame returns, with the
            // base back at full health. The save on disk must show the new level too, or the next
            // start would meet the fallen base again.
            Assert.Equal(SaveChecks.GoodLevel + 1, SceneKit.The<GameManager>().CurrentLevel);
            Assert.Equal(SaveTable.FullBase, SceneKit.The<GameManager>().humanBase!.Health);
            Assert.Equal(SaveChecks.GoodLevel + 1, FlowKit.Player(FlowKit.ReadSave(host))["CurrentLevel"]!.GetValue<int>());
        });
    }
}
