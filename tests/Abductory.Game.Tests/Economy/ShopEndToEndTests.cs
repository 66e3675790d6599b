/*
 * Lets the autopilot play level 1 from an empty folder until the win panel shows, then starts a
 * second host on the same folder and compares what the shop holds. The purchases are read at the
 * moment of the win, checked against the analytics events, and later against both the save file
 * and the reopened level. Autoplay is a static switch, so it is cleared on each way out. The
 * folder is shared by the two hosts and deleted only after both are disposed.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Shop;
using Abductory.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Abductory.Game.Tests.Economy;

public sealed class ShopEndToEndTests
{
    // Any seed plays the whole first run; the win time swings by some 40 s between seeds and with frame timing, so it is
    // printed, not compared with a figure from an older build.
    private const int Seed = 5;
    /// <summary>
    /// 15 minutes of 60 seconds at 60 frames, 54,000 in all; the failure message divides by 3,600
    /// to get back to minutes.
    /// </summary>
    private const int FrameLimit = 15 * 60 * 60;

    private readonly ITestOutputHelper output;

    public ShopEndToEndTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The generated equality compares the hired array by reference, so two equal purchases with
    /// separate arrays are not equal as records.
    /// </summary>
    private sealed record Bought(int capacity, int speed, int radius, int[] hired, int catcher);

    /// <summary>
    /// The flags are copied, so the snapshot does not change with the zone after it is taken.
    /// </summary>
    private static Bought Read(UpgradeZone zone) => new(zone.capacityControl.level, zone.playerSpeed.level, zone.beamRadius.level,
        zone.activeWorkerID.ToArray(), zone.catcherActiveID);

    [Fact]
    public void From_a_fresh_folder_the_autopilot_spends_its_money_wins_and_a_restart_keeps_what_it_bought()
    {
        var folder = FlowKit.NewFolder();
        try
        {
            Bought bought;
            float wonAfter;
            var analytics = new Platform.RecordingAnalyticsReporter();
            int assistantLevels;
            // Disposal runs in reverse, so the host shuts down while the recording services are
            // still in place.
            using (new Platform.ServiceScope(new GameServiceSet { Analytics = analytics }))
            using (var host = HeadlessHost.Start(folder, seed: Seed))
            {
                // Consent was given before: the run measures the shop, not the first start's consent panel.
                PlayerPrefs.SetInt(PrefKeys.GDPR, 1);
                GameSetup.Autoplay = true;
                GameSetup.RegisterScenes();
                host.Load(0);
                var frames = 0;
                // Only this run's level counts: a display left over from an earlier world is not a win.
                while (frames < FrameLimit && !(SceneManager.activeScene.buildIndex == 1
                    && SceneKit.Find<UIController>() is { WinPanel.activeSelf: true } hud && Component.Exists(hud)))
                {
                    // Waits for a pending template read in real time, so a slow disk does not use
                    // up game frames from the limit.
                    SceneKit.Find<SaveFile>()?.templateRead?.Wait();
                    host.Step();
                    frames++;
                }
                wonAfter = frames * HeadlessHost.FrameDelta;
                // Taken while the won level is still loaded; its shop is gone once the menu opens.
                bought = Read(SceneKit.The<UpgradeZone>());
                // Levels are summed, not hires, because the hire and each later level send one
                // event apiece: an assistant at level 3 accounts for three.
                assistantLevels = SceneKit.The<UpgradeZone>().catcherButton.levelUpgrade;
                foreach (var button in SceneKit.The<UpgradeZone>().workerButtons)
                {
                    assistantLevels += button.levelUpgrade;
                }
                Assert.True(frames < FrameLimit, $"level 1 not won within {FrameLimit / 3600} minutes of game time");
                output.WriteLine($"Level 1 won after {wonAfter:F1} s of game time; " +
                    $"bought capacity {bought.capacity}, speed {bought.speed}, radius {bought.radius}, hired " +
                    $"{string.Join(",", bought.hired)} and catcher {bought.catcher}; {SceneKit.The<GameManager>().playerMoney} left.");
                // The won level's save is written on the way to the menu.
                Assert.True(FlowKit.RunUntil(host, () => SceneManager.activeScene.buildIndex == LevelScenes.Menu, 30f));
                // Switched off before the last frames, so the autopilot does not carry on from the
                // menu.
                GameSetup.Autoplay = false;
                host.Step(2);
            }

            // The first worker is free on level 1 and must be there in every run; which paid one
            // joins it may differ, so any of the other three will do.
            Assert.Equal(1, bought.hired[0]);
            Assert.True(bought.hired[1] + bought.hired[2] + bought.catcher >= 1, "no paid worker was hired");
            Assert.True(bought.capacity >= 1 && bought.speed >= 1 && bought.radius >= 1, $"not every upgrade was bought: {bought}");
            // Every level bought and every hire or assistant level was reported, one event each.
            Assert.Equal(bought.capacity + bought.speed + bought.radius, analytics.Named("buy_upgrade_player").Count);
            Assert.Equal(assistantLevels, analytics.Named("buy_upgrade_assistant").Count);

            // Nothing is planted this time: everything read below was written to the folder by the
            // first run.
            using (var host = HeadlessHost.Start(folder, seed: Seed + 1))
            {
                var save = FlowKit.ReadSave(host);
                Assert.Equal(bought.capacity, save["Upgrade"]!["Capacity"]!["Level"]!.GetValue<int>());
                Assert.Equal(bought.speed, save["Upgrade"]!["Speed"]!["Level"]!.GetValue<int>());
                Assert.Equal(bought.radius, save["Upgrade"]!["Radius"]!["Level"]!.GetValue<int>());
                Assert.True(FlowKit.StartGame(host));
                host.Step(2);
                var zone = SceneKit.The<UpgradeZone>();
                // The hired array is swapped for the earlier one to get past its reference
                // comparison; its contents are compared on the next line.
                Assert.Equal(bought, Read(zone) with { hired = bought.hired });
                Assert.Equal(bought.hired, zone.activeWorkerID);
                for (var id = 0; id < 3; id++)
                {
                    var worker = id switch { 0 => zone.worker1, 1 => zone.worker2, _ => zone.worker3 };
                    Assert.Equal(bought.hired[id] == 1, worker!.activeSelf);
                }
            }
        }
        finally
        {
            // Repeated here because a failed assert above would leave the autopilot on for later
            // tests.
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
