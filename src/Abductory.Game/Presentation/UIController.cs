// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>The level's heads-up display: money, fade, win panel, monster-view button and tutorial prompts.</summary>
public class UIController : Component
{
    public static UIController? instance;

    public GameObject WinPanel = null!;
    public Label _playerMoney = null!;
    public GameObject textTutorialChatch3Human = null!;
    public GameObject textWalkToConveyer1 = null!;
    public GameObject textDropAllToConveyer1 = null!;
    public GameObject textGetAllFromConveyer1 = null!;
    public GameObject textWalkToConveyer2 = null!;
    public GameObject textDropAllToConveyer2 = null!;
    public GameObject textGetAllFromConveyer2 = null!;
    public GameObject textWalkToMonster = null!;
    public GameObject textWalkToUpgrade = null!;
    public GameObject textBuyUpgrades = null!;
    public GameObject tutorUpgrade2 = null!;
    public GameObject textBuyUpgradesPlayer = null!;
    public GameObject textMoveToTrash = null!;
    public GameObject textTakeMetallPart = null!;
    public GameObject MonsterControllButton = null!;
    public GameObject tutorHandCameraMonster = null!;
    public Image fadeImage = null!;
    public Color fadeIn;
    public Color fadeOut;
    public bool isActiveMonsterButton;
    public bool isCreoHideTutorText;

    public void ResetMoneyText(string money)
    {
    }

    public void OpenStaff()
    {
    }

    public void OpenUpgrade()
    {
    }

    public void ClosePanelUpgrade()
    {
    }

    public void SetWin()
    {
    }

    public void OpenMenu()
    {
    }

    public void SetActiveMonsterControlButton(bool isActive)
    {
    }

    public void ChoseToMonster()
    {
    }

    public void SetActiveTutorCameraHandMonsterControll()
    {
    }

    public void CloseBTNMOnster()
    {
    }

    public void OpenChatch3Human()
    {
    }

    public void CloseChatch3Human()
    {
    }

    public void DropAllToConveyer1()
    {
    }

    public void GetAllFromConveyer1()
    {
    }

    public void WalkToConveyer2()
    {
    }

    public void DropAllToConveyer2()
    {
    }

    public void GetAllFromConveyer2()
    {
    }

    public void WalkToMonster()
    {
    }

    public void WalkToUpgrade()
    {
    }

    public void ActiveHendTutor2()
    {
    }

    public void ActiveTakeMetallpart(bool isActive)
    {
    }
}
