/*
 * Steps a headless game from an empty data folder until level 2 has its manager, then compares
 * what was seen on the way with the events written to disk. On each frame in level 1 the loop
 * samples the tutorial stage, the monster station, the boosters and the win panel, because most of
 * these states pass and cannot be read afterwards. The reporter is disposed before its file is
 * read, so that batched events are in it. Autoplay is a static setting and is reset in the finally
 * block.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Platform;
using Xunit.Abstractions;

namespace Abductory.Game.Tests.Economy;

/// <summary>A fresh install played by the autopilot through the whole first run, checked through its analytics file.</summary>
public sealed class AnalyticsFirstRunTests
{
    private readonly ITestOutputHelper output;

    public AnalyticsFirstRunTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void The_autopilot_plays_the_first_run_through_every_tutorial_stage_and_every_step_is_reported()
    {
        var folder = FlowKit.NewFolder();
        var stages = new List<int>();
        var stepsAt = new List<string>();
        var showAdsBeforeFlyOver = false;
        var sawFlyOver = false;
        var offered = false;
        var ran = false;
        var frames = 0;
        try
        {
            using var host = HeadlessHost.Start(folder, seed: 11);
            // The fixed clock keeps the date out of the result; game progress is measured in
            // frames.
            var reporter = new FileAnalyticsReporter(folder, () => DateTimeOffset.UnixEpoch);
            using var scope = new ServiceScope(new GameServiceSet
            {
                Analytics = reporter,
                Adverts = new SimulatedAdNetwork(),
            });
            GameSetup.Autoplay = true;
            var wall = Stopwatch.StartNew();
            GameSetup.RegisterScenes();
            host.Load(0);
            // 25 × 60 × 60 gives 90,000 frames, or 25 minutes at 60 frames a second. A run that
            // gets stuck ends here and fails on the assertions below instead of looping for ever.
            var maxFrames = (int)(25f * 60f * 60f);
            var won = -1;
            while (frames < maxFrames)
            {
                // Waits in real time for a template read that is still under way, so that the
                // speed of the disk does not decide on which frame the game gets its data.
                SceneKit.Find<SaveFile>()?.templateRead?.Wait();
                host.Step();
                frames++;
                var scene = SceneManager.activeScene.buildIndex;
                if (scene == 1 && SceneKit.Find<GameManager>() is { } manager)
                {
                    var stage = PlayerPrefs.GetInt("Tutorial");
                    // Adds a stage only when it differs from the last one. A stage held for
                    // thousands of frames gives one entry, while a skipped or repeated stage shows
                    // in the final comparison.
                    if (stages.Count == 0 || stages[^1] != stage)
                    {
                        stages.Add(stage);
                        stepsAt.Add($"stage {stage} at {frames / 60f:F0} s");
                    }
                    var station = manager.CatchAssistantMonster!.GetComponent<MonsterStation>()!;
                    sawFlyOver |= station.isFlyingOver;
                    // The fly-over is updated on the line before, so adverts that become allowed
                    // in the same frame as the fly-over do not count as early.
                    showAdsBeforeFlyOver |= !sawFlyOver && PlayerPrefs.GetInt("IsShowAds") == 1;
                    foreach (var booster in manager.boosterControllers)
                    {
                        offered |= booster.boosterTrigger.gameObject.activeSelf;
                        ran |= booster.IsBoosterActive;
                    }
                    // Minus one means not won yet, so only the first frame with the win panel open
                    // is kept.
                    if (won < 0 && SceneKit.Find<UIController>() is { WinPanel.activeSelf: true })
                    {
                        won = frames;
                    }
                }
                if (scene == 2 && SceneKit.Find<GameManager>() is not null)
                {
                    break;
                }
            }
            Application.NotifyQuitting();
            // Disposing writes out the events still waiting in a batch, so it has to come before
            // the file is read.
            reporter.Dispose();
            wall.Stop();

            var lines = File.ReadAllLines(reporter.FilePath).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList();
            // A step may be reported more than once. Distinct keeps the first of each, so the list
            // gives the order in which steps were first reached.
            var steps = lines.Where(l => l["name"]!.GetValue<string>() == "tutorial")
                .Select(l => l["parameters"]!["step_name"]!.GetValue<string>()).Distinct().ToList();
            output.WriteLine(string.Join(", ", stepsAt));
            output.WriteLine("tutorial steps in the order reached: " + string.Join(", ", steps));
            output.WriteLine($"level 1 won after {won / 60f:F0} s; level 2 open after {frames / 60f:F0} s of game time " +
                $"({frames} frames) in {wall.Elapsed.TotalSeconds:F1} s of wall time; taken {SceneKit.Pilot?.boostersTaken}, " +
                $"declined {SceneKit.Pilot?.boostersDeclined}");

            Assert.Equal([0, 1, 2, 3, 4], stages);
            Assert.True(sawFlyOver, "the station never flew over");
            Assert.False(showAdsBeforeFlyOver);
            Assert.Equal(1, PlayerPrefs.GetInt("IsShowAds"));
            Assert.True(offered, "no booster was ever offered");
            Assert.True(ran, "no booster ever ran");
            Assert.Equal(2, SceneManager.activeScene.buildIndex);
            // The trash step needs a spare part at the builder, which this run may never carry; the trash guide's
            // own test covers it.
            foreach (var step in new[] { 1, 2, 3, 4, 5, 6, 8, 9 })
            {
                // The number is padded to two digits, so 1 becomes "01" and matches a name such as
                // "01_catch_human".
                Assert.Contains(steps, s => s.StartsWith(step.ToString("00"), StringComparison.Ordinal));
            }
            // Step 06 is expected before 05, because the first finished monster reports 04 and 06
            // together. The pattern picks names starting with 04, 05 or 06, and the slice cuts
            // "06_walk_to_upgrade" down to "06".
            Assert.Equal(["04", "06", "05"], steps.Where(s => s is ['0', '4' or '5' or '6', ..]).Select(s => s[..2]));
            var starts = lines.Where(l => l["name"]!.GetValue<string>() == "level_start")
                .Select(l => l["parameters"]!["level_count"]!.GetValue<int>());
            // The loop stops as soon as level 2 is open, so there are two starts but only one
            // finish.
            Assert.Equal([1, 2], starts);
            var finish = Assert.Single(lines, l => l["name"]!.GetValue<string>() == "level_finish");
            Assert.Equal(1, finish["parameters"]!["level_count"]!.GetValue<int>());
        }
        finally
        {
            // The setting outlives this test, so leaving it on would make later games in the same
            // process play themselves.
            GameSetup.Autoplay = false;
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}
