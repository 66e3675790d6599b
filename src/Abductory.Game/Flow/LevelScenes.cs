using Abductory.Engine.Core;
using Random = Abductory.Engine.Core.Random;

namespace Abductory.Game.Flow;

/// <summary>Which scene plays a level: levels 1 to 4 have their own, later ones draw one of the four.</summary>
public static class LevelScenes
{
    public const int Loading = 0;
    public const int Menu = 5;
    public const int LevelSceneCount = 4;

    /// <summary>Build index for a level number; drawn anew on every call for levels above 4.</summary>
    public static int ForLevel(int level)
    {
        if (level < 1)
        {
            Log.Warning($"Level {level} is not a level number; opening level 1.");
            return 1;
        }
        return level <= LevelSceneCount ? level : Random.Range(1, LevelSceneCount + 1);
    }

    /// <summary>Opens the scene for a level (plain, non-additive load).</summary>
    public static void LoadLevel(int level) => SceneManager.LoadScene(ForLevel(level));
}
