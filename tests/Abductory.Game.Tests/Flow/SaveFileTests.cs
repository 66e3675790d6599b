/*
 * Runs the game headless against a real save file and checks when the document is read, written,
 * restored from a backup or copied from the template. A typical test starts the game through the
 * loading scene, changes state through GameManager or SaveFile, and reads the file back. Gains
 * through PlusMoney are held back and counted in SaveFile.countToSave until the fourth request
 * writes them, while a base-health save, quitting or leaving the scene writes sooner, so many
 * expectations depend on how many requests came since the last write. Tests that compare two
 * launches start two hosts in turn on one folder and delete it at the end.
 */
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;

namespace Abductory.Game.Tests.Flow;

public sealed class SaveFileTests
{
    [Fact]
    public void First_start_copies_the_template_then_a_second_start_reads_the_file()
    {
        var folder = FlowKit.NewFolder();
        try
        {
            using (var host = HeadlessHost.Start(folder))
            {
                Assert.True(FlowKit.StartGame(host));
                Assert.Equal(1, SceneManager.activeScene.buildIndex);
                Assert.True(JsonNode.DeepEquals(JsonNode.Parse(FlowKit.TemplateText), FlowKit.ReadSave(host)));
                Assert.True(host.LogCapture.Contains("FILE NO EXIST---First Start-----------"));
                Assert.True(host.LogCapture.Contains("Received: " + FlowKit.TemplateText));
                Assert.Equal(1, PlayerPrefs.GetInt("FirstStart"));
                Assert.Equal(1, SceneKit.The<GameManager>().CurrentLevel);
                Assert.Equal(0, SceneKit.The<GameManager>().playerMoney);
            }

            // A new host on the same folder stands for the next launch: the FirstStart preference
            // and the save both come from what the first host left on disk.
            using (var host = HeadlessHost.Start(folder))
            {
                // Read before the start, so that the log line checked below is compared with the
                // text the loader found and not with anything written during play.
                var onDisk = File.ReadAllText(FlowKit.SavePath(host));
                Assert.True(FlowKit.StartGame(host));
                Assert.True(host.LogCapture.Contains(folder));
                Assert.True(host.LogCapture.Contains("FILE EXIST--------------" + onDisk));
                Assert.False(host.LogCapture.Contains("FILE NO EXIST---First Start-----------"));
                // The loading scene and the level each load the document once.
                Assert.Equal(2, host.LogCapture.Count("------------INFO LOADED--------------"));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_missing_file_after_the_first_start_is_copied_again_from_the_template()
    {
        using var host = HeadlessHost.Start(seed: 3);
        // FirstStart set while no file exists is the state after a save has been lost. The log
        // line expected below lacks the "First Start" part, which tells this branch from a real
        // first launch.
        PlayerPrefs.SetInt("FirstStart", 1);
        Assert.True(FlowKit.StartGame(host));
        Assert.True(host.LogCapture.Contains("FILE NO EXIST--------------"));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(FlowKit.TemplateText), FlowKit.ReadSave(host)));
    }

    [Fact]
    public void Level_load_hands_saved_values_to_the_manager()
    {
        using var host = HeadlessHost.Start(seed: 4);
        FlowKit.PlantSave(host, root =>
        {
            FlowKit.Player(root)["Money"] = 345;
            FlowKit.Player(root)["CurrentLevel"] = 3;
        });
        // The planted CurrentLevel also decides which scene opens: 3 leads to build index 3, so a
        // start that ignored the save would already fail on the scene check.
        Assert.True(FlowKit.StartGame(host));
        Assert.Equal(3, SceneManager.activeScene.buildIndex);
        Assert.Equal(345, SceneKit.The<GameManager>().playerMoney);
        Assert.Equal(3, SceneKit.The<GameManager>().CurrentLevel);
        Assert.Equal("345", SceneKit.The<UIController>().moneyLabel!.text);
    }

    [Fact]
    public void Three_save_requests_write_nothing_and_the_fourth_writes()
    {
        using var host = HeadlessHost.Start(seed: 5);
        Assert.True(FlowKit.StartGame(host));
        var manager = SceneKit.The<GameManager>();
        var before = File.ReadAllText(FlowKit.SavePath(host));
        // Cleared so that the count of saved lines covers only the four calls below and not the
        // start-up.
        host.LogCapture.Clear();

        // Requests 1 to 3 only raise the counter. The fourth writes the running total, 4 × 5 = 20,
        // in a single write and sets the counter back to zero.
        for (var i = 0; i < 3; i++)
        {
            manager.PlusMoney(5);
        }
        Assert.Equal(before, File.ReadAllText(FlowKit.SavePath(host)));
        Assert.False(host.LogCapture.Contains("------------INFO SAVED--------------"));

        manager.PlusMoney(5);
        Assert.Equal(20, FlowKit.Money(host));
        Assert.Equal(1, host.LogCapture.Count("------------INFO SAVED--------------"));
        Assert.Equal(0, SceneKit.The<SaveFile>().countToSave);
    }

    [Fact]
    public void A_base_health_save_between_held_back_requests_writes_them_with_it()
    {
        using var host = HeadlessHost.Start(seed: 6);
        Assert.True(FlowKit.StartGame(host));
        var manager = SceneKit.The<GameManager>();
        // A base is attached by hand so that SaveBaseHealth has a health value to take. It must be
        // in place before that call.
        manager.humanBase = GameObject.Create("TestBase").AddComponent<HumanBase>();

        manager.PlusMoney(10);
        manager.PlusMoney(10);
        // Set directly, without a save request of its own. Finding 7 in the file therefore shows
        // that the base-health save gathers other state too, and not only the health.
        manager.monsterBuilder!.headPartsCount = 7;
        manager.humanBase.Health = 72.5f;
        SceneKit.The<SaveFile>().SaveBaseHealth();

        var saved = FlowKit.ReadSave(host);
        Assert.Equal(20, FlowKit.Player(saved)["Money"]!.GetValue<int>());
        Assert.Equal(72.5f, FlowKit.Player(saved)["HumanBaseHealth"]!.GetValue<float>());
        Assert.Equal(7, saved["MonsterBuilder"]!["PartHeadCount"]!.GetValue<int>());
        // Nothing is held back any more, so the count starts afresh.
        Assert.Equal(0, SceneKit.The<SaveFile>().countToSave);
        // Had the two earlier requests still counted, the second call here would already write.
        // With a fresh count, 20 stays on disk through three calls and the fourth brings it to 20
        // + 4 = 24.
        for (var i = 0; i < 3; i++)
        {
            manager.PlusMoney(1);
        }
        Assert.Equal(20, FlowKit.Money(host));
        manager.PlusMoney(1);
        Assert.Equal(24, FlowKit.Money(host));
    }

    [Fact]
    public void Loading_the_menu_restores_a_full_base_and_shows_the_level()
    {
        using var host = HeadlessHost.Start(seed: 7);
        FlowKit.PlantSave(host, root =>
        {
            FlowKit.Player(root)["HumanBaseHealth"] = 12.5;
            FlowKit.Player(root)["CurrentLevel"] = 7;
        });
        GameSetup.RegisterScenes();
        // Loading scene 5 alone is enough to change the file: the base goes from 12.5 back to 100
        // with no level opened, while the planted level 7 must stay as it is.
        host.Load(5);

        var player = FlowKit.Player(FlowKit.ReadSave(host));
        Assert.Equal(100, player["HumanBaseHealth"]!.GetValue<int>());
        Assert.Equal(7, player["CurrentLevel"]!.GetValue<int>());
        Assert.Equal("7", Runtime.Find("LevelText")!.GetComponent<Label>()!.text);
        Assert.True(host.LogCapture.Contains("------------INFO LOADED--------------"));
    }

    /// <summary>
    /// The first text breaks off inside an object, the second is valid JSON but an array where an
    /// object is needed, and the third is not JSON. The flag says whether the .bak file stays
    /// beside the save: with it the money comes from the backup, without it from the template.
    /// </summary>
    [Theory]
    [InlineData("{ \"Player\": { \"Money\": ", true)]
    [InlineData("[1, 2, 3]", true)]
    [InlineData("not json at all", false)]
    public void A_corrupt_save_is_set_aside_and_the_game_still_starts(string corrupt, bool keepBackup)
    {
        var folder = FlowKit.NewFolder();
        try
        {
            using (var host = HeadlessHost.Start(folder))
            {
                Assert.True(FlowKit.StartGame(host));
                // Four requests reach the write threshold, so the save is replaced during play and
                // a .bak file exists to be read below.
                for (var i = 0; i < 4; i++)
                {
                    SceneKit.The<GameManager>().PlusMoney(10);
                }
                Assert.Equal(40, FlowKit.Money(host));
            }
            var save = Path.Combine(folder, SaveFile.SaveFileName);
            // The backup holds the document as it was before the last write.
            var backup = File.ReadAllText(save + ".bak");
            // Done only after the first host has been disposed, so that nothing it still holds can
            // replace the broken text.
            File.WriteAllText(save, corrupt);
            if (!keepBackup)
            {
                File.Delete(save + ".bak");
            }

            using (var host = HeadlessHost.Start(folder))
            {
                Assert.True(FlowKit.StartGame(host));
                Assert.Equal(corrupt, File.ReadAllText(save + ".corrupt"));
                Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllText(save)));
                // The backup trails the save by one write, so its money is read from the captured
                // text and not assumed to be 40. Without a backup the template applies, whose
                // money is 0.
                var expected = keepBackup ? FlowKit.Player((JsonObject)JsonNode.Parse(backup)!)["Money"]!.GetValue<int>() : 0;
                Assert.Equal(expected, SceneKit.The<GameManager>().playerMoney);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Held_back_changes_reach_the_file_at_quit_and_when_the_scene_is_left()
    {
        using var host = HeadlessHost.Start(seed: 8);
        Assert.True(FlowKit.StartGame(host));
        SceneKit.The<GameManager>().PlusMoney(7);
        SceneKit.The<GameManager>().PlusMoney(7);
        Assert.Equal(0, FlowKit.Money(host));

        // Quitting flushes both held-back gains, 7 + 7 = 14, and resets the counter. The host
        // keeps running afterwards, so the next gain of 6 is held back anew and only leaving the
        // scene takes the file to 20.
        Application.NotifyQuitting();
        Assert.Equal(14, FlowKit.Money(host));
        Assert.Equal(0, SceneKit.The<SaveFile>().countToSave);

        SceneKit.The<GameManager>().PlusMoney(6);
        SceneManager.LoadScene(5);
        host.Step();
        Assert.Equal(5, SceneManager.activeScene.buildIndex);
        Assert.Equal(20, FlowKit.Money(host));
    }

    [Fact]
    public void Held_back_money_saves_are_flushed_too()
    {
        using var host = HeadlessHost.Start(seed: 9);
        Assert.True(FlowKit.StartGame(host));
        // The field is assigned directly so that SaveMoney is the only request made. One request
        // is below the threshold, which is why the file still shows 0 until the quit.
        SceneKit.The<GameManager>().playerMoney = 99;
        SceneKit.The<SaveFile>().SaveMoney();
        Assert.Equal(0, FlowKit.Money(host));
        Application.NotifyQuitting();
        Assert.Equal(99, FlowKit.Money(host));
    }

    [Fact]
    public void After_a_win_the_next_level_starts_with_a_full_base_even_with_saves_held_back()
    {
        using var host = HeadlessHost.Start(seed: 10);
        Assert.True(FlowKit.StartGame(host));
        var manager = SceneKit.The<GameManager>();
        manager.humanBase = GameObject.Create("TestBase").AddComponent<HumanBase>();
        // The live base stays at 0 while SaveBaseHealthFull asks for a full one in the file. A
        // later save that copied the live value would undo that, and the final check for 100 rules
        // it out.
        manager.humanBase.Health = 0f;
        SceneKit.The<SaveFile>().SaveBaseHealthFull();
        manager.PlusMoney(5);
        SceneKit.The<UIController>().SetWin();
        // The repeated call must not count as another win: the level goes from 1 to 2 and not to
        // 3.
        SceneKit.The<UIController>().SetWin();

        var player = FlowKit.Player(FlowKit.ReadSave(host));
        Assert.Equal(2, player["CurrentLevel"]!.GetValue<int>());
        Assert.Equal(2, manager.CurrentLevel);
        Assert.True(host.LogCapture.Contains("------------INFO Reseted--------------"));

        // Leaving by the admin's direct route writes the held-back money but keeps the base full.
        SceneKit.The<SaveFile>().ResetStartData();
        host.Step();
        // Read anew, because the earlier object is a snapshot and does not follow the file.
        player = FlowKit.Player(FlowKit.ReadSave(host));
        Assert.Equal(100, player["HumanBaseHealth"]!.GetValue<int>());
        Assert.Equal(5, player["Money"]!.GetValue<int>());
    }

    [Fact]
    public void The_reset_key_only_works_in_debug_runs()
    {
        using var host = HeadlessHost.Start(seed: 11);
        // Money 500 and Tutorial 4 both differ from the zeros a reset leaves, so the same two
        // values show first that nothing was erased and later that everything was.
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["Money"] = 500);
        PlayerPrefs.SetInt("Tutorial", 4);
        Assert.True(FlowKit.StartGame(host));
        try
        {
            Input.SetKey(KeyCode.R, true);
            host.Step(2);
            Input.SetKey(KeyCode.R, false);
            host.Step();
            Assert.Equal(500, FlowKit.Money(host));
            Assert.Equal(4, PlayerPrefs.GetInt("Tutorial"));

            // The flag is static and would carry over into other tests, hence the finally block
            // that turns it off even when an assertion fails.
            Application.isDebug = true;
            Input.SetKey(KeyCode.R, true);
            host.Step();
            Input.SetKey(KeyCode.R, false);
            Assert.Equal(0, FlowKit.Money(host));
            Assert.Equal(0, PlayerPrefs.GetInt("Tutorial"));

            // The fresh level starts over with a first start of its own.
            FlowKit.Step(host, 60);
            Assert.Equal(1, SceneManager.activeScene.buildIndex);
            Assert.Equal(1, PlayerPrefs.GetInt("FirstStart"));
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(FlowKit.TemplateText), FlowKit.ReadSave(host)));
        }
        finally
        {
            Application.isDebug = false;
        }
    }

    [Fact]
    public void Keys_whose_owners_are_not_in_the_level_survive_full_saves_and_the_level_change()
    {
        using var host = HeadlessHost.Start(seed: 12);
        FlowKit.PlantSave(host, root =>
        {
            root["Upgrade"]!["Capacity"]!["Level"] = 3;
            root["Assistent"]!["Assistent_2"]!["levelUpgrde"] = 4;
            root["AssistentCathc"]!["Assistent_1"]!["activeID"] = 1;
        });
        // Taken from the file before the start, so that the comparison at the end sets one parsed
        // document against another.
        var planted = FlowKit.ReadSave(host);
        Assert.True(FlowKit.StartGame(host));

        // Two routes to the disk are covered: the fourth gain triggers a counted save, and SetWin
        // then saves the raised level. The planted sections have to survive both.
        for (var i = 0; i < 4; i++)
        {
            SceneKit.The<GameManager>().PlusMoney(5);
        }
        Assert.Equal(20, FlowKit.Money(host));
        SceneKit.The<UIController>().SetWin();

        var saved = FlowKit.ReadSave(host);
        Assert.Equal(2, FlowKit.Player(saved)["CurrentLevel"]!.GetValue<int>());
        foreach (var key in new[] { "Upgrade", "Assistent", "AssistentCathc" })
        {
            Assert.True(JsonNode.DeepEquals(planted[key], saved[key]), key + " changed: " + saved[key]!.ToJsonString());
        }
    }

    [Fact]
    public void A_level_still_waiting_for_the_template_writes_nothing_of_its_own()
    {
        using var host = HeadlessHost.Start(seed: 13);
        GameSetup.RegisterScenes();
        // As after the reset key: the level itself has to copy the template.
        host.Load(1);
        var manager = SceneKit.The<GameManager>();
        // Five gains pass the threshold of four, and the base-health save and the quit would each
        // write in a loaded game. While isLoaded is false none of them may create the file, or it
        // would be there before the template is copied.
        for (var i = 0; i < 5; i++)
        {
            manager.PlusMoney(50);
        }
        SceneKit.The<SaveFile>().SaveBaseHealth();
        Application.NotifyQuitting();
        Assert.False(File.Exists(FlowKit.SavePath(host)));

        // Loading replaces what the level gathered while it waited: the 5 × 50 = 250 is gone and
        // the money is the template's 0.
        Assert.True(FlowKit.RunUntil(host, () => SceneKit.The<SaveFile>().isLoaded, 10f));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(FlowKit.TemplateText), FlowKit.ReadSave(host)));
        Assert.Equal(0, manager.playerMoney);
        // Its start ran on the scene's level, which is the template's first level: metal parts stay shut.
        Assert.Equal(1, manager.CurrentLevel);
        Assert.False(manager.isCanSpawnParts);
    }

    [Fact]
    public void A_disk_that_fills_during_play_shows_a_lasting_notice_and_keeps_the_last_good_save()
    {
        using var host = HeadlessHost.Start(seed: 14);
        Assert.True(FlowKit.StartGame(host));
        var manager = SceneKit.The<GameManager>();
        var notice = Runtime.FindObjectOfType<SaveNotice>()!;
        // Checked before the fault is set, so that the later visible notice can only come from the
        // failing writes.
        Assert.False(notice.label.enabled);
        var before = File.ReadAllText(FlowKit.SavePath(host));
        host.LogCapture.Clear();

        // The hook is static and makes writes throw for as long as it is set. The finally block
        // clears it, since other tests would otherwise inherit a full disk.
        SafeFile.writeFault = (_, _) => throw new IOException("No space left on device");
        try
        {
            // Twelve gains of 5 make 60 in memory and pass the write threshold more than once, yet
            // just one error line is allowed: a failure that goes on is not logged again.
            for (var i = 0; i < 12; i++)
            {
                manager.PlusMoney(5);
                host.Step();
            }
            FlowKit.Step(host, 30);
            Assert.Equal(1, SceneManager.activeScene.buildIndex);
            Assert.Equal(60, manager.playerMoney);
            Assert.True(notice.label.enabled);
            Assert.True(notice.panel.enabled);
            Assert.Equal(BackgroundWriter.NotSavingText, notice.label.text);
            Assert.Single(host.LogCapture.Lines, l => l.Level == LogLevel.Error);
            Assert.Equal(before, File.ReadAllText(FlowKit.SavePath(host)));
        }
        finally
        {
            SafeFile.writeFault = null;
        }

        // With the fault gone, four more requests cause a write that carries the whole running
        // total, 60 + 4 × 5 = 80, so the money earned during the failure reaches the disk as well.
        for (var i = 0; i < 4; i++)
        {
            manager.PlusMoney(5);
        }
        host.Step(2);
        Assert.False(notice.label.enabled);
        Assert.Equal(80, FlowKit.Money(host));
    }
}
