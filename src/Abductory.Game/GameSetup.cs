using Abductory.Game.Scenes;

namespace Abductory.Game;

/// <summary>How the executable starts the game: options from the command line and the scene registry.</summary>
public static class GameSetup
{
    /// <summary>The autopilot plays (--autoplay).</summary>
    public static bool Autoplay { get; set; }

    /// <summary>No adverts and no boosters (--no-ads): every level runs in creo mode.</summary>
    public static bool NoAds { get; set; }

    /// <summary>Registers the game's scenes with the engine. Returns the build index to open first.</summary>
    public static int RegisterScenes()
    {
        SceneManager.Register(LevelScenes.Loading, "Loading", LoadingScene.Build);
        for (var index = 1; index <= LevelScenes.LevelSceneCount; index++)
        {
            var sceneIndex = index;
            SceneManager.RegisterStaged(sceneIndex, LevelScene.NameOf(sceneIndex), () => LevelScene.BuildInStages(sceneIndex));
        }
        SceneManager.Register(LevelScenes.Menu, "Menu", MenuScene.Build);
        return LevelScenes.Loading;
    }
}
