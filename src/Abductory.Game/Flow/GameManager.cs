// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>The level scene's manager: money, level number, restored state and the win sequence.</summary>
public class GameManager : Component
{
    public static GameManager? instance;

    public int CurrentLevel;
    public PlayerController _PlayerController = null!;
    public int _PlayerMoney;
    public GameObject humanCarriered = null!;
    public GameObject humanInBag = null!;
    public Transform PlayerCamera = null!;
    public GameObject PlayerUIController = null!;
    public HumanBase _HumanBase = null!;
    public MonsterBuilder _MonsterBuilder = null!;
    public GameObject WinParticle = null!;
    public GameObject tutorHandFirst = null!;
    public GameObject CatchAssistantMonster = null!;
    public Conveyor1 Conveyor1 = null!;
    public Conveyor1 Conveyor2 = null!;
    public Conveyor1 Conveyor3 = null!;
    public bool isCanSpawnParts;
    public bool isCameraToMonster;
    public bool isCreo;

    public void PlusMoney(int count)
    {
    }

    public void SetMoney(int count)
    {
    }

    public void MinusPlayerMoney()
    {
    }

    public void MinusPlayerMoneyCount(int count)
    {
    }

    public void SetHumanBaseHealth(float health)
    {
    }

    public void SpawnAtConveyer(int conveyerID, int getCount, int setCount)
    {
    }

    public void SetActiveBooster(int id, float time, float timer)
    {
    }

    public void SetActiveAssistantMonster(int activeID, int isActiveInLevel)
    {
    }

    public int GetAssistantActiveIDMonster() => 0;

    public int GetAssistantActiveIDMonsterInLevel() => 0;

    public void ActiveMonsterCheck(int monsterCount)
    {
    }

    public void OpenRatepanel()
    {
    }

    public void ActiveCatchMonster()
    {
    }

    public void StartBoosterControllersFirst()
    {
    }

    public void ActiveMetalPartTutorial()
    {
    }

    public void SetActiveTutorFirst(bool isActive)
    {
    }

    public void SetChoseMonster(bool isChose)
    {
    }

    public void SetCameraToMonster()
    {
    }

    public void StartWin()
    {
    }

    public void SetPlayerBonusSpeed(bool isActive)
    {
    }

    public void SetPlayerBonusCapasity(bool isActive)
    {
    }

    public void SetPlayerBonusShield(bool isActive)
    {
    }
}
