// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>The main menu between levels: level number, map marker and the play button.</summary>
public class MainMenu : Component
{
    public Label currentTextLevel = null!;
    public int CurrentLevel;
    public Image fadeImage = null!;
    public Color fadeIn;
    public Color fadeOut;
    public List<Transform> _ufoPoints = new();
    public Transform Ufo = null!;

    public void SetLevelText(string level, int intLevel)
    {
    }

    public void OpenGame()
    {
    }
}
