/*
 * Checks analytics at both ends: the events AnalyticsEventSender hands to the reporter, and the
 * way FileAnalyticsReporter batches, writes, rolls over and copes with a failing disk. The sender
 * tests install recording doubles through a ServiceScope before the game starts and read the
 * events from them. The file tests use a real reporter and call WaitForWrites before they look at
 * the file, since an event may still be on its way to disk when the reporting call returns.
 * Starting a game sends events of its own, so tests that look at a single action count the earlier
 * ones first and skip them.
 */
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Battle;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Platform;

namespace Abductory.Game.Tests.Economy;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Each row holds a case name, the call, the event name, the parameters as one flat list of
    /// keys and values, and whether the event flushes. The buy calls take the level before the new
    /// value, but the record lists the value first: (0, 1, 3) becomes capacity 3, level_count 1. An
    /// assistant index without a name, such as 4 or -1, leaves assistant_name out instead of
    /// sending an empty one. The armed flag is sent as the text "True" or "False".
    /// </summary>
    public static TheoryData<string, Action<AnalyticsEventSender>, string, object[], bool> Events => new()
    {
        { "level start", s => s.SendEventStartLevel(3), "level_start", ["level_count", 3], true },
        { "level finish", s => s.SendEventFinishLevel(2), "level_finish", ["level_count", 2], true },
        { "tutorial", s => s.SendEventTutorial("07_walk_to_trash"), "tutorial", ["step_name", "07_walk_to_trash"], true },
        { "capacity 2 to 3 in level 1", s => s.SendEventBuyPlayerUpgrade(0, 1, 3), "buy_upgrade_player", ["capacity", 3, "level_count", 1], false },
        { "speed", s => s.SendEventBuyPlayerUpgrade(1, 2, 5), "buy_upgrade_player", ["speed", 5, "level_count", 2], false },
        { "beam radius", s => s.SendEventBuyPlayerUpgrade(2, 4, 2), "buy_upgrade_player", ["beam_radius", 2, "level_count", 4], false },
        { "bag loader", s => s.SendEventBuyAssistantUpgrade(0, 1, 1), "buy_upgrade_assistant",
            ["assistant_name", "bag_loader", "upgrade_level", 1, "level_count", 1], false },
        { "catcher", s => s.SendEventBuyAssistantUpgrade(3, 2, 4), "buy_upgrade_assistant",
            ["assistant_name", "catcher_of_people", "upgrade_level", 4, "level_count", 2], false },
        { "assistant 4 has no name", s => s.SendEventBuyAssistantUpgrade(4, 1, 2), "buy_upgrade_assistant",
            ["upgrade_level", 2, "level_count", 1], false },
        { "assistant -1 has no name", s => s.SendEventBuyAssistantUpgrade(-1, 1, 2), "buy_upgrade_assistant",
            ["upgrade_level", 2, "level_count", 1], false },
        { "armed monster", s => s.SendEventBuildMonster(2, 1, true), "build_monster",
            ["monster_number", 2, "collect_metal_parts", "True", "level_count", 1], false },
        { "unarmed monster", s => s.SendEventBuildMonster(1, 3, false), "build_monster",
            ["monster_number", 1, "collect_metal_parts", "False", "level_count", 3], false },
        { "monster view", s => s.SendEventBuildMonsterOpenControl(1, 2), "open_monster_controll",
            ["monster_number", 1, "level_count", 2], false },
        { "rated", s => s.SendEventRate(5), "panel_rate", ["rate_result", 5], false },
        { "declined", s => s.SendEventRate(1), "panel_rate", ["rate_result", 1], false },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Every_event_carries_its_parameters_in_order_and_only_progress_steps_flush(string caseName,
        Action<AnalyticsEventSender> send, string eventName, object[] expected, bool flushed)
    {
        using var host = HeadlessHost.Start(seed: 301);
        using var scope = ServiceScope.Doubles(out var doubles);
        Assert.True(FlowKit.StartGame(host), caseName);
        // Starting the game has already reported a level start, so only events after this count
        // belong to the call under test.
        var before = doubles.Analytics.Events.Count;

        send(SceneKit.Analytics!);

        var sent = Assert.Single(doubles.Analytics.Events.Skip(before));
        Assert.Equal(eventName, sent.Name);
        // Turns the pairs into one list, for example capacity, 3, level_count, 1, so a single
        // comparison covers keys, values and their order.
        var flat = sent.Parameters.SelectMany(p => new[] { p.Key, p.Value }).ToArray();
        Assert.Equal(expected, flat);
        Assert.Equal(flushed, sent.Flushed);
        Assert.Contains(host.LogCapture.Lines, l => l.Message.StartsWith("Analytics " + eventName + ":", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_start_is_reported_once_per_device_and_again_after_the_preferences_are_cleared()
    {
        using var host = HeadlessHost.Start(seed: 302);
        using var scope = ServiceScope.Doubles(out var doubles);
        // The level comes from the planted save, so the 3 in the event and in the preference key
        // IsStartLevel3 cannot be a default.
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = 3);

        Assert.True(FlowKit.StartGame(host));
        // The second start finds IsStartLevel3 already set, so it must add no further level_start.
        Assert.True(FlowKit.StartGame(host));
        var first = Assert.Single(doubles.Analytics.Named("level_start"));
        Assert.Equal(3, first["level_count"]);
        Assert.True(first.Flushed);
        Assert.Equal(1, PlayerPrefs.GetInt("IsStartLevel3"));

        PlayerPrefs.DeleteAll();
        // Clearing the preferences removed every key, not just the level marker. FirstStart is put
        // back, and the missing IsStartLevel3 then lets the level be reported again.
        PlayerPrefs.SetInt("FirstStart", 1);
        Assert.True(FlowKit.StartGame(host));
        Assert.Equal(2, doubles.Analytics.Named("level_start").Count);
        // Only one sender for the whole run, however often the loading scene opens.
        Assert.Single(Runtime.AllObjects, o => o.GetComponent<AnalyticsEventSender>() is not null);
    }

    [Fact]
    public void Winning_level_3_reports_level_3_although_the_manager_has_moved_on()
    {
        using var host = HeadlessHost.Start(seed: 303);
        using var scope = ServiceScope.Doubles(out var doubles);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = 3);
        Assert.True(FlowKit.StartGame(host));

        // Winning moves CurrentLevel from 3 to 4 within this call, so the event has to carry the
        // level that was won and not the manager's value afterwards.
        SceneKit.The<UIController>().SetWin();

        Assert.Equal(4, SceneKit.The<GameManager>().CurrentLevel);
        var finish = Assert.Single(doubles.Analytics.Named("level_finish"));
        Assert.Equal(3, finish["level_count"]);
        Assert.True(finish.Flushed);
    }

    [Fact]
    public void The_first_monster_reports_its_build_then_the_first_monster_step_then_the_upgrade_step()
    {
        using var host = HeadlessHost.Start(seed: 304);
        using var scope = ServiceScope.Doubles(out var doubles);
        BattleKit.Start(host);
        // Set after the start and before the monster is completed, so that the monster counts as
        // the tutorial's first one. The stage then moves from 1 to 2, which the last line checks.
        PlayerPrefs.SetInt("Tutorial", 1);
        var before = doubles.Analytics.Events.Count;

        BattleKit.CompleteMonster();

        // No frame is stepped in between, so all four events must be sent while the monster is
        // being completed, and their order is the order of the calls.
        var sent = doubles.Analytics.Events.Skip(before).ToList();
        // The first monster also turns the view to itself, which counts as opening the monster view.
        Assert.Equal(["build_monster", "tutorial", "tutorial", "open_monster_controll"], sent.Select(e => e.Name));
        Assert.Equal(1, sent[0]["monster_number"]);
        Assert.Equal("False", sent[0]["collect_metal_parts"]);
        Assert.Equal(1, sent[0]["level_count"]);
        Assert.Equal("04_drop_human_to_monster", sent[1]["step_name"]);
        Assert.Equal("06_walk_to_upgrade", sent[2]["step_name"]);
        Assert.Equal(2, PlayerPrefs.GetInt("Tutorial"));
    }

    // ---- The local reporter ----

    private static string[] Lines(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];

    [Fact]
    public void Flushed_events_reach_the_file_at_once_and_batched_ones_at_quit_each_as_one_line_in_order()
    {
        using var host = HeadlessHost.Start(seed: 305);
        // The fixed clock allows an exact comparison of the written time, which is in UTC with
        // milliseconds.
        var reporter = new FileAnalyticsReporter(host.DataFolder, () => new DateTimeOffset(2026, 12, 24, 7, 0, 0, TimeSpan.Zero));
        // The last batch depends on this subscription: NotifyQuitting raises the event, and
        // Dispose then writes what is still waiting.
        Application.quitting += reporter.Dispose;
        using var scope = new ServiceScope(new GameServiceSet { Analytics = reporter });
        Assert.True(FlowKit.StartGame(host));
        var sender = SceneKit.Analytics!;

        sender.SendEventBuildMonster(1, 1, false);
        sender.SendEventBuyAssistantUpgrade(2, 1, 1);
        reporter.WaitForWrites();
        var path = reporter.FilePath;
        // The one line is the level start, which flushes. The two events just sent are batched and
        // still wait in memory.
        Assert.Single(Lines(path));

        sender.SendEventTutorial("01_catch_human");
        reporter.WaitForWrites();
        // The tutorial step flushes and takes the waiting events with it, ahead of itself: 1 + 2 +
        // 1 = 4 lines.
        Assert.Equal(4, Lines(path).Length);
        sender.SendEventRate(0);
        reporter.WaitForWrites();
        // The rating is batched, so the file stays at four lines until quitting adds the fifth.
        Assert.Equal(4, Lines(path).Length);

        Application.NotifyQuitting();

        var lines = Lines(path).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList();
        Assert.Equal(["level_start", "build_monster", "buy_upgrade_assistant", "tutorial", "panel_rate"],
            lines.Select(l => l["name"]!.GetValue<string>()));
        Assert.Equal(["monster_number", "collect_metal_parts", "level_count"],
            ((JsonObject)lines[1]["parameters"]!).Select(p => p.Key));
        Assert.Equal("False", lines[1]["parameters"]!["collect_metal_parts"]!.GetValue<string>());
        Assert.Equal("loader_of_brains", lines[2]["parameters"]!["assistant_name"]!.GetValue<string>());
        Assert.Equal("2026-12-24T07:00:00.000Z", lines[3]["time"]!.GetValue<string>());
        Assert.Equal(1, lines[3]["level"]!.GetValue<int>());
        Assert.True(lines[4]["game_time"]!.GetValue<double>() > 0);
    }

    [Fact]
    public void The_file_rolls_over_to_one_older_file_at_its_cap()
    {
        using var host = HeadlessHost.Start(seed: 306);
        // A batch size of 1 writes each event without waiting for others, so the small cap is met
        // one line at a time.
        using var reporter = new FileAnalyticsReporter(host.DataFolder, () => DateTimeOffset.UnixEpoch, maxBytes: 2048, batchSize: 1);
        // The text "rate_result":0 alone takes 15 characters, so 200 lines hold at least 3,000
        // bytes and must pass the cap of 2,048.
        for (var i = 0; i < 200; i++)
        {
            reporter.ReportEvent("panel_rate", [new("rate_result", i)]);
            reporter.WaitForWrites();
        }

        var current = new FileInfo(reporter.FilePath);
        var older = new FileInfo(Path.Combine(host.DataFolder, FileAnalyticsReporter.OlderFileName));
        Assert.InRange(current.Length, 1, 2048);
        // Reading the length of a missing file throws, so this also proves that a rollover took
        // place.
        Assert.InRange(older.Length, 1, 2048);
        Assert.Single(Directory.GetFiles(host.DataFolder, "analytics*"), f => f.EndsWith(FileAnalyticsReporter.OlderFileName));
        // The newest event is the last line of the current file.
        Assert.Contains("\"rate_result\":199", Lines(reporter.FilePath)[^1]);
    }

    [Fact]
    public void A_failing_write_is_logged_once_its_lines_are_dropped_and_the_game_goes_on()
    {
        using var host = HeadlessHost.Start(seed: 307);
        // This folder is not created, so every write fails. The check near the end also requires
        // that the reporter does not create it.
        var gone = Path.Combine(host.DataFolder, "gone");
        var reporter = new FileAnalyticsReporter(gone, () => DateTimeOffset.UnixEpoch, batchSize: 1);
        using var scope = new ServiceScope(new GameServiceSet { Analytics = reporter });
        Assert.True(FlowKit.StartGame(host));

        // The level start and these five steps all flush, so several writes fail in a row, yet
        // only one warning may be logged.
        for (var i = 0; i < 5; i++)
        {
            SceneKit.Analytics!.SendEventTutorial("01_catch_human");
            reporter.WaitForWrites();
            FlowKit.Step(host, 1);
        }
        // Disposing has to get through without an exception too, although its target folder is
        // still missing.
        reporter.Dispose();

        Assert.Single(host.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Analytics file", StringComparison.Ordinal));
        Assert.False(Directory.Exists(gone));
        Assert.Equal(0, Runtime.ExceptionCount);
        // The level is still there after the failed writes, so the game has not been stopped by
        // them.
        Assert.NotNull(SceneKit.Find<GameManager>());
    }
}
