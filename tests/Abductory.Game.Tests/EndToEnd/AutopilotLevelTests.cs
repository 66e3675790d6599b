/*
 * Plays level one from start to finish with the autopilot on a headless host, then checks that the
 * game passes through the menu and opens level two. A single loop steps the host frame by frame
 * and polls the scene objects between steps, setting flags and counters, because panels, monsters
 * and shots may be gone by the end of the run. The two helpers serve that loop: FindDefenders
 * fills three shared lists, and FiredAtCarrier compares the stored timers with the current ones.
 * The assertions run after the loop, on the collected figures, the live scene and the save on
 * disk.
 */
using System.Diagnostics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Scenes;
using Abductory.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Abductory.Game.Tests.EndToEnd;

public sealed class AutopilotLevelTests
{
    private readonly ITestOutputHelper output;

    public AutopilotLevelTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void The_autopilot_wins_level_one_goes_through_the_menu_and_opens_level_two()
    {
        var folder = FlowKit.NewFolder();
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it works in.
            using var host = HeadlessHost.Start(folder, seed: 1);
            GameSetup.Autoplay = true;
            var wall = Stopwatch.StartNew();
            GameSetup.RegisterScenes();
            host.Load(0);

            var frames = 0;
            var sawWinPanel = false;
            var sawMenu = false;
            var wonAtFrame = -1;
            GameObject? lastMonster = null;
            var monsters = 0;
            var armed = 0;
            var carrierHits = 0;
            var lastHitCount = 0;
            var monstersShot = 0;
            var lastShot = false;
            var soldiers = new List<Soldier>();
            var guns = new List<GunTurret>();
            var timers = new List<float>();
            var shotsAtCarrier = 0;
            // 15 minutes of game time at 60 frames per second, 54,000 frames; a game that gets
            // stuck ends here and fails the assertions instead of hanging.
            var maxFrames = (int)(15f * 60f * 60f);
            while (frames < maxFrames)
            {
                // Waiting for a pending template read before the step keeps frames from running on
                // while the disk works, so the frame count does not depend on disk speed.
                SceneKit.Find<SaveFile>()?.templateRead?.Wait();
                host.Step();
                frames++;
                var scene = SceneManager.activeScene.buildIndex;
                if (!sawWinPanel && SceneKit.Find<UIController>() is { WinPanel.activeSelf: true })
                {
                    sawWinPanel = true;
                    wonAtFrame = frames;
                }
                if (scene == 1 && SceneKit.Find<GameManager>() is { } manager)
                {
                    var monster = manager.monsterBuilder!.Monster;
                    // A monster is counted on the first frame its reference differs from the last
                    // one seen, and its weapon is looked at on that frame only.
                    if (monster is not null && monster != lastMonster && GameObject.Exists(monster))
                    {
                        lastMonster = monster;
                        lastShot = false;
                        monsters++;
                        armed += monster.GetComponent<MonsterController>()!.weapons[0].activeSelf ? 1 : 0;
                    }
                    // The lastShot latch counts a monster once however often it is hit; health
                    // below the starting value is the evidence.
                    if (!lastShot && lastMonster is not null && GameObject.Exists(lastMonster)
                        && lastMonster.GetComponent<MonsterController>() is { } controller
                        && controller.monsterHealth < BattleBuilder.MonsterHealth)
                    {
                        lastShot = true;
                        monstersShot++;
                    }
                    if (soldiers.Count == 0)
                    {
                        FindDefenders(soldiers, guns, timers);
                    }
                    shotsAtCarrier += FiredAtCarrier(soldiers, guns, timers);
                    var hits = manager.carrier!.bulletCastCount;
                    // Counts frames on which the counter changed, not bullets: a move from 3 to 5
                    // within one frame adds one.
                    if (hits != lastHitCount)
                    {
                        carrierHits++;
                        lastHitCount = hits;
                    }
                }
                sawMenu |= scene == LevelScenes.Menu;
                // Level two counts only after the menu was seen, and the wait for its GameManager
                // lets the assertions below query it.
                if (sawMenu && scene == 2 && SceneKit.Find<GameManager>() is not null)
                {
                    break;
                }
            }
            wall.Stop();

            // Written before the assertions so that a failing run still reports its figures.
            output.WriteLine($"Level 1 won after {wonAtFrame / 60f:F1} s of game time; level 2 open after {frames / 60f:F1} s " +
                $"({frames} frames) in {wall.Elapsed.TotalSeconds:F1} s of wall time; {armed} of {monsters} monsters went out armed, " +
                $"defenders fired {shotsAtCarrier} times at the carrier ({carrierHits} hits) and {monstersShot} monsters were hit by bullets.");
            Assert.True(armed > 0, "no monster went out armed");
            Assert.True(shotsAtCarrier > 0, "the defenders never fired at the carrier");
            Assert.True(monstersShot > 0, "the defenders never hit a monster");
            Assert.True(sawWinPanel, "the win panel never opened");
            Assert.True(sawMenu, "the menu was never shown");
            Assert.Equal(2, SceneManager.activeScene.buildIndex);
            Assert.Equal(2, SceneKit.The<GameManager>().CurrentLevel);
            var player = FlowKit.Player(FlowKit.ReadSave(host));
            Assert.Equal(2, player["CurrentLevel"]!.GetValue<int>());
            Assert.Equal(100, player["HumanBaseHealth"]!.GetValue<int>());
            Assert.Equal(100f, SceneKit.The<GameManager>().humanBase!.Health);
        }
        finally
        {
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

    /// <summary>
    /// Timers are appended in the order objects are met, not soldiers first; this is harmless only
    /// because they all start at zero. FiredAtCarrier then stores them in its own layout.
    /// </summary>
    private static void FindDefenders(List<Soldier> soldiers, List<GunTurret> guns, List<float> timers)
    {
        foreach (var go in Runtime.AllObjects)
        {
            if (go.GetComponent<Soldier>() is { } soldier)
            {
                soldiers.Add(soldier);
                timers.Add(0f);
            }
            if (go.GetComponent<GunTurret>() is { } gun)
            {
                guns.Add(gun);
                timers.Add(0f);
            }
        }
    }

    // A defender aimed only at the carrier whose timer went back to zero has just fired at it.
    private static int FiredAtCarrier(List<Soldier> soldiers, List<GunTurret> guns, List<float> timers)
    {
        var fired = 0;
        for (var i = 0; i < soldiers.Count; i++)
        {
            var d = soldiers[i];
            // A timer falling from 0.8 to 0.1 is a shot, a rise from 0.1 to 0.2 is not. The stored
            // value is refreshed whatever the aim, so a shot at a monster is not counted later.
            fired += d.isPlayer && !d.isMonster && d.shootTime < timers[i] ? 1 : 0;
            timers[i] = d.shootTime;
        }
        for (var i = 0; i < guns.Count; i++)
        {
            var d = guns[i];
            // Gun timers follow the soldiers' timers: with 3 soldiers, gun 1 uses index 4.
            var k = soldiers.Count + i;
            fired += d.isPlayer && !d.isMonster && d.shootTime < timers[k] ? 1 : 0;
            timers[k] = d.shootTime;
        }
        return fired;
    }
}
