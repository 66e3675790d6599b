/*
 * Follows the way from the loading scene, build index 0, into a level, 1 to 4, and through the
 * menu, 5, to the next one. FlowKit.StartGame covers the plain route; tests that interfere with
 * the loader call GameSetup.RegisterScenes and host.Load themselves, so that they can act between
 * frames. They hold back the save, the advert or the template and check that the loader waits,
 * gives up waiting or shows an error. Scene changes are not immediate: a level is built over
 * several frames and stays covered by a curtain, so the tests step the host before they look at
 * the active scene.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.UI;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;

namespace Abductory.Game.Tests.Flow;

public sealed class LevelLoadingTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void The_loading_scene_opens_the_saved_levels_own_scene(int level, int buildIndex)
    {
        using var host = HeadlessHost.Start(seed: 31);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = level);
        Assert.True(FlowKit.StartGame(host));
        Assert.Equal(buildIndex, SceneManager.activeScene.buildIndex);
        Assert.Equal(level, SceneKit.The<GameManager>().CurrentLevel);
    }

    [Fact]
    public void Levels_above_four_draw_one_of_the_four_scenes_on_every_load()
    {
        using var host = HeadlessHost.Start(seed: 32);
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            // The levels run from 5 to 11 and repeat, since i % 7 is 0 to 6. With 200 draws, all
            // four scenes should turn up.
            var index = LevelScenes.ForLevel(5 + i % 7);
            Assert.InRange(index, 1, 4);
            seen.Add(index);
        }
        Assert.Equal(4, seen.Count);

        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = 9);
        Assert.True(FlowKit.StartGame(host));
        Assert.InRange(SceneManager.activeScene.buildIndex, 1, 4);
        // Only the scene is drawn; the level number stays 9 and is not replaced by the scene's
        // index.
        Assert.Equal(9, SceneKit.The<GameManager>().CurrentLevel);
    }

    [Fact]
    public void The_loader_waits_two_seconds_and_never_opens_a_level_before_the_save_is_loaded()
    {
        using var host = HeadlessHost.Start(seed: 33);
        GameSetup.RegisterScenes();
        host.Load(0);
        var reader = SceneKit.The<SaveFile>();
        // Frames run much faster than the disk, so the read is awaited here; the two frames after
        // it let the reader take in the result and raise isLoaded.
        reader.templateRead?.Wait();
        FlowKit.Step(host, 2);
        Assert.True(reader.isLoaded);

        // Pretend the copy is still on its way: the loader must hold past its two seconds.
        reader.isLoaded = false;
        // Twice the loader's two seconds, so only the lowered flag can still be holding it.
        host.StepSeconds(4f);
        Assert.Equal(0, SceneManager.activeScene.buildIndex);
        reader.isLoaded = true;
        // The delay has already run out, so the level must begin to load within two frames of the
        // flag, without a second wait.
        host.Step(2);
        // The level is built over a few frames.
        while (SceneManager.IsBuilding)
        {
            host.Step();
        }
        Assert.Equal(1, SceneManager.activeScene.buildIndex);
    }

    [Fact]
    public void A_level_counts_as_covered_from_its_load_until_its_curtain_has_faded()
    {
        using var host = HeadlessHost.Start(seed: 35);
        GameSetup.RegisterScenes();
        host.Load(0);
        // Stops at the first frame on which a load is pending or building, so the count below
        // begins with the cover itself and leaves out the loader's delay.
        Assert.True(FlowKit.RunUntil(host, () => SceneManager.IsLoadPending || SceneManager.IsBuilding, 10f));
        var coveredFrames = 0;
        // The limit of 600 ends the loop if the cover never lifts; the range check below then
        // fails instead of the test hanging.
        while (SceneManager.IsCovered && coveredFrames < 600)
        {
            host.Step();
            coveredFrames++;
        }

        Assert.Equal(1, SceneManager.activeScene.buildIndex);
        var curtain = SceneKit.The<UIController>().fadeImage!;
        Assert.False(curtain.gameObject.activeSelf);
        // The build's stages and the curtain's fade, and not much more.
        Assert.InRange(coveredFrames, (int)(Fades.CurtainSeconds * 60f), 60);
        // The cover must not come back once it has lifted.
        host.Step(30);
        Assert.False(SceneManager.IsCovered);
    }

    [Fact]
    public void A_first_start_opens_the_level_only_after_the_template_arrived()
    {
        using var host = HeadlessHost.Start(seed: 34);
        GameSetup.RegisterScenes();
        host.Load(0);
        Assert.True(FlowKit.RunUntil(host, () => SceneManager.activeScene.buildIndex == 1, 10f));
        // FindIndex gives -1 when no such line exists, which the range below rejects, so the check
        // covers both that the template arrived and that it came before the last load.
        var received = host.LogCapture.Lines.FindIndex(l => l.Message.StartsWith("Received: ", StringComparison.Ordinal));
        var levelLoad = host.LogCapture.Lines.FindLastIndex(l => l.Message == "------------INFO LOADED--------------");
        Assert.InRange(received, 0, levelLoad);
        Assert.True(host.LogCapture.Lines.Count(l => l.Message == "------------INFO LOADED--------------") >= 2);
    }

    [Fact]
    public void The_advert_wait_is_bounded()
    {
        using var host = HeadlessHost.Start(seed: 35);
        // The empty edit plants the template as an existing save, so no first-start copy takes
        // part in the timing.
        FlowKit.PlantSave(host, _ => { });
        GameSetup.RegisterScenes();
        // Set before the loader's Start runs, as a never-ready advert service would.
        Runtime.SceneLoaded += _ =>
        {
            if (SceneKit.Find<StartLevelDelay>() is { } loader)
            {
                loader.isAdvertStarting = () => true;
            }
        };
        host.Load(0);
        // The longest the loader may take is the advert limit plus its usual delay. It is checked
        // half a second before that time, still in scene 0, and half a second after it, in level
        // 1.
        var limit = SceneKit.The<StartLevelDelay>().advertWaitLimit + SceneKit.The<StartLevelDelay>().startDelay;

        host.StepSeconds(limit - 0.5f);
        Assert.Equal(0, SceneManager.activeScene.buildIndex);
        host.StepSeconds(1f);
        Assert.Equal(1, SceneManager.activeScene.buildIndex);
    }

    [Fact]
    public void A_missing_template_is_shown_on_the_loading_screen_instead_of_a_level()
    {
        // The path is static, so it is saved here and put back in the finally block. The host is
        // declared inside the try and is therefore disposed before the path is restored and the
        // empty folder deleted.
        var packaged = Application.packagedDataPath;
        var empty = FlowKit.NewFolder();
        Directory.CreateDirectory(empty);
        try
        {
            using var host = HeadlessHost.Start(seed: 36);
            Application.packagedDataPath = empty;
            GameSetup.RegisterScenes();
            host.Load(0);
            // About ten seconds of frames, well beyond the loader's delay, so scene 0 is still
            // active because of the error and not for lack of time.
            FlowKit.Step(host, 600);

            Assert.Equal(0, SceneManager.activeScene.buildIndex);
            Assert.Contains(host.LogCapture.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Error: ", StringComparison.Ordinal));
            var error = Runtime.Find("ErrorText")!;
            Assert.True(error.activeInHierarchy);
            Assert.Contains("GameDataStart.json", error.GetComponent<Label>()!.text);
            Assert.False(Runtime.Find("Spinner")!.activeSelf);
            // A failed read must leave no save behind, or the next start would find a file that
            // never held a game.
            Assert.False(File.Exists(Path.Combine(host.DataFolder, SaveFile.SaveFileName)));
        }
        finally
        {
            Application.packagedDataPath = packaged;
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void The_win_panel_button_leads_through_the_menu_to_the_next_level()
    {
        using var host = HeadlessHost.Start(seed: 37);
        Assert.True(FlowKit.StartGame(host));
        // The curtain takes presses until it has cleared.
        host.StepSeconds(0.5f);
        SceneKit.The<UIController>().SetWin();
        // The win panel draws over the HUD and every other panel.
        var winCanvas = SceneKit.The<UIController>().WinPanel!.GetComponentInParent<Canvas>()!;
        // A canvas with a lower sortingOrder is drawn first, so each of these has to stay strictly
        // below the win panel's.
        foreach (var under in new[] { "HUD", "BoosterPanels", "StationPanel", "CanvasUpgrade", "CurtainCanvas" })
        {
            Assert.True(Runtime.Find(under)!.GetComponent<Canvas>()!.sortingOrder < winCanvas.sortingOrder, $"{under} draws over the win panel");
        }
        Assert.True(SceneKit.The<GameManager>().WinParticle!.activeSelf);
        // Every caption of the panel stays readable: nothing overlaps the button.
        var button = Runtime.Find("WinButton")!.GetComponent<RectTransform>()!.GetScreenRect();
        foreach (var caption in new[] { "Title", "Subtitle" })
        {
            var rect = Runtime.Find(caption)!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(rect.yMax <= button.y, $"{caption} runs into the button");
        }

        Assert.True(UISystem.PressButton("WinButton"));
        host.StepSeconds(0.5f);
        Assert.Equal(5, SceneManager.activeScene.buildIndex);
        // The win has already moved the level from 1 to 2 when the menu reads it.
        Assert.Equal("2", Runtime.Find("LevelText")!.GetComponent<Label>()!.text);

        // The menu also gets half a second before its button is pressed, as the level did above.
        host.StepSeconds(0.5f);
        Assert.True(UISystem.PressButton("PlayButton"));
        host.StepSeconds(0.5f);
        Assert.Equal(2, SceneManager.activeScene.buildIndex);
        Assert.Equal(2, SceneKit.The<GameManager>().CurrentLevel);
    }
}
