// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>The loading scene's controller: opens the saved level.</summary>
public class StartLevelDelay : Component
{
    public static StartLevelDelay? instance;

    public int curentLevel;

    public void SetLevel(int level)
    {
    }
}
