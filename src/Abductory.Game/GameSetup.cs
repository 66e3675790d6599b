namespace Abductory.Game;

/// <summary>How the executable starts the game: options from the command line and the scene registry.</summary>
public static class GameSetup
{
    /// <summary>The autopilot plays (--autoplay).</summary>
    public static bool Autoplay { get; set; }

    /// <summary>
    /// Registers the game's scenes with the engine. Returns the build index to open first, or -1 when the game
    /// has no scenes yet.
    /// </summary>
    public static int RegisterScenes() => -1;
}
