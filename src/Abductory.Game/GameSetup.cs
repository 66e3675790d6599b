using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Game.Flow;
using Abductory.Game.Scenes;

namespace Abductory.Game;

/// <summary>How the executable starts the game: options from the command line and the scene registry.</summary>
public static class GameSetup
{
    /// <summary>The game's name: its data folder and its window title.</summary>
    public const string ProductName = "Abductory";

    /// <summary>The environment variable that moves the data folder (the --data-dir flag wins over it).</summary>
    public const string DataDirEnvironmentVariable = "ABDUCTORY_DATA_DIR";

    private sealed class Options
    {
        public bool autoplay;
        public bool noAds;
    }

    private static Options Current
    {
        get
        {
            var world = EngineWorld.Current;
            var options = world.Get<Options>();
            if (options is null)
            {
                options = new Options();
                world.Set(options);
            }
            return options;
        }
    }

    /// <summary>The autopilot plays (--autoplay).</summary>
    public static bool Autoplay { get => Current.autoplay; set => Current.autoplay = value; }

    /// <summary>No adverts and no boosters (--no-ads): every level runs in creo mode.</summary>
    public static bool NoAds { get => Current.noAds; set => Current.noAds = value; }

    /// <summary>Tells the engine the game's name and layers; the host calls it before it looks for the data folder.</summary>
    public static void Identify()
    {
        Application.Identify(ProductName, DataDirEnvironmentVariable);
        Layers.DefineNames();
    }

    /// <summary>Registers the game's scenes with the engine. Returns the build index to open first.</summary>
    public static int RegisterScenes()
    {
        Layers.DefineNames();
        SceneManager.RegisterStaged(LevelScenes.Loading, "Loading", LoadingScene.BuildInStages);
        for (var index = 1; index <= LevelScenes.LevelSceneCount; index++)
        {
            var sceneIndex = index;
            SceneManager.RegisterStaged(sceneIndex, LevelScene.NameOf(sceneIndex), () => LevelScene.BuildInStages(sceneIndex));
        }
        SceneManager.Register(LevelScenes.Menu, "Menu", MenuScene.Build);
        return LevelScenes.Loading;
    }
}
