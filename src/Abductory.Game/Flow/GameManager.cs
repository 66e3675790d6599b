using System.Globalization;

namespace Abductory.Game;

/// <summary>The level scene's manager: money, level number, restored state and the win sequence.</summary>
public class GameManager : Component, IPlayingLevel
{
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

    /// <summary>The metal-parts guide; taken from this object in level 1.</summary>
    public Tutorial2? tutorMetalSharp;
    public bool isCanSpawnParts;

    /// <summary>Speed, capacity, shield: the index the save file uses.</summary>
    public List<BoosterController> _BoosterControllers = new();
    public bool isCameraToMonster;
    public bool isCreo;
    /// <summary>The level's hired workers by assistant id, switched off until hired.</summary>
    public List<AssistentAI> _Assistents = new();

    // The level's other services, handed over by the builders.
    public JsonReader _JsonReader = null!;
    public UIController _UIController = null!;
    public UpgradeZone _UpgradeZone = null!;
    public AdsShow _AdsShow = null!;
    public MetalParts _MetalParts = null!;
    public HumansSpawner _HumansSpawner = null!;
    public Tutorial _Tutorial = null!;
    public Tutorial1 _Tutorial1 = null!;
    public SFX _SFX = null!;
    /// <summary>The run's event sender; none when the level was opened without the loading scene.</summary>
    public AnalyticsEventSender? analytics;

    int IPlayingLevel.PlayingLevel => CurrentLevel;

    private int stationActiveID;
    private int stationActiveInLevel;

    protected override void Start()
    {
        FrameSettings.targetFrameRate = 60;
        Layers.IgnorePairs(Layers.LevelPairs);
        isCanSpawnParts = false;
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) > TutorialStage.Upgrade && CatchAssistantMonster is not null)
        {
            CatchAssistantMonster.SetActive(true);
            // A game closed during the station's introduction would otherwise never allow adverts or boosters.
            if (PlayerPrefs.GetInt(PrefKeys.CathAssistant) == 1 && PlayerPrefs.GetInt(PrefKeys.IsShowAds) != 1)
            {
                Station?.StartTutor();
            }
        }
        var stick = Runtime.FindObjectOfType<Joystick>();
        if (stick is not null)
        {
            PlayerUIController = stick.gameObject;
        }
        if (CurrentLevel == 1)
        {
            tutorMetalSharp = GetComponent<Tutorial2>();
        }
        else
        {
            isCanSpawnParts = true;
        }
        SavedProgress.Of(this).Open(this);
    }

    // ---- Money ----

    public void PlusMoney(int count)
    {
        _PlayerMoney = Saturated((long)_PlayerMoney + count);
        ShowMoney();
        _JsonReader?.SaveData();
    }

    public void SetMoney(int count)
    {
        _PlayerMoney = count;
        ShowMoney();
        _JsonReader?.SaveData();
    }

    public void MinusPlayerMoney()
    {
        _PlayerMoney = Saturated((long)_PlayerMoney - 1);
        ShowMoney();
        _JsonReader?.SaveData();
    }

    /// <summary>Pays a price; the caller has checked it and saves.</summary>
    public void MinusPlayerMoneyCount(int count)
    {
        _PlayerMoney = Saturated(Math.Max((long)_PlayerMoney - count, 0));
        ShowMoney();
    }

    // Money and the level stop at the integer limit instead of wrapping to a large negative number.
    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private void ShowMoney() =>
        _UIController?.ResetMoneyText(_PlayerMoney.ToString(CultureInfo.InvariantCulture));

    // ---- Restoring saved state ----

    public void SetHumanBaseHealth(float health)
    {
        _HumanBase?.SetHealthStart(health);
        if (_MonsterBuilder is null)
        {
            return;
        }
        // A base below a stage threshold has already seen that many monsters fall.
        if (health >= HumanBase.FirstMonsterFalls && health < 100f)
        {
            _MonsterBuilder.monsterCount = 1;
        }
        else if (health > HumanBase.SecondMonsterFalls && health < HumanBase.FirstMonsterFalls)
        {
            _MonsterBuilder.monsterCount = 2;
        }
    }

    public void SpawnAtConveyer(int conveyerID, int getCount, int setCount)
    {
        switch (conveyerID)
        {
            case 1:
                Conveyor1?.SpawnAtStart(humanCarriered, getCount, setCount);
                break;
            case 2:
                Conveyor2?.SpawnAtStart(humanInBag, getCount, setCount);
                break;
            case 3:
                Conveyor3?.SpawnAtStart(humanInBag, getCount, setCount);
                break;
        }
    }

    public void SetActiveBooster(int id, float time, float timer)
    {
        if (isCreo)
        {
            return;
        }
        if (id < 0 || id >= _BoosterControllers.Count)
        {
            Log.Warning($"No booster {id} in this level; the saved one is not restored.");
            return;
        }
        _BoosterControllers[id].SetActiveInNewLocation(this, time, timer);
    }

    public void SetActiveAssistantMonster(int activeID, int isActiveInLevel)
    {
        var station = Station;
        if (station is null)
        {
            // A level without the station still hands back what was loaded.
            stationActiveID = activeID;
            stationActiveInLevel = isActiveInLevel != 0 ? 1 : 0;
            return;
        }
        station.activeID = activeID;
        station.SetActive(isActiveInLevel);
    }

    public int GetAssistantActiveIDMonster() => Station?.activeID ?? stationActiveID;

    public int GetAssistantActiveIDMonsterInLevel() => Station is { } station ? (station.isMonsterActive ? 1 : 0) : stationActiveInLevel;

    private AssistantChachBodyes? Station => CatchAssistantMonster?.GetComponent<AssistantChachBodyes>();

    // ---- Level progression ----

    /// <summary>The next level after a win.</summary>
    public void RaiseLevel()
    {
        CurrentLevel = Saturated((long)CurrentLevel + 1);
    }

    public void ActiveMonsterCheck(int monsterCount)
    {
        if (CurrentLevel == 1)
        {
            if (monsterCount == 2)
            {
                _MetalParts?.SetActiveConteiner();
                return;
            }
            if (monsterCount == 1)
            {
                isCanSpawnParts = true;
            }
            return;
        }
        isCanSpawnParts = true;
        _MetalParts?.SetActiveConteiner();
        if (CurrentLevel == 2)
        {
            OpenRatepanel();
        }
    }

    public void OpenRatepanel()
    {
        if (PlayerPrefs.GetInt(PrefKeys.RatePanel) != 0)
        {
            return;
        }
        Runtime.FindObjectOfType<Rate>()?.ShowRatePanel();
        PlayerPrefs.SetInt(PrefKeys.RatePanel, 1);
    }

    public void ActiveCatchMonster()
    {
        if (CatchAssistantMonster is null)
        {
            return;
        }
        CatchAssistantMonster.SetActive(true);
        if (PlayerPrefs.GetInt(PrefKeys.CathAssistant) == 0)
        {
            PlayerPrefs.SetInt(PrefKeys.CathAssistant, 1);
            Station?.StartTutor();
        }
    }

    internal BoosterController? BoosterAt(int id) => id >= 0 && id < _BoosterControllers.Count ? _BoosterControllers[id] : null;

    public void StartBoosterControllersFirst()
    {
        if (isCreo)
        {
            return;
        }
        if (_AdsShow is { } ads)
        {
            ads.isCircleActive = true;
        }
        for (var i = 0; i < _BoosterControllers.Count; i++)
        {
            _BoosterControllers[i].StartFirstBuster();
        }
    }

    public void ActiveMetalPartTutorial()
    {
        GetComponent<Tutorial2>()?.SetActive();
    }

    public void SetActiveTutorFirst(bool isActive)
    {
        tutorHandFirst?.SetActive(isActive);
    }

    // ---- Monster view and win ----

    public void SetChoseMonster(bool isChose)
    {
        if (!isChose)
        {
            isCameraToMonster = false;
        }
        _UIController?.SetActiveMonsterControlButton(isChose);
    }

    public void SetCameraToMonster()
    {
        var hud = _UIController;
        if (hud is null || !hud.isActiveMonsterButton)
        {
            _MonsterBuilder?.SetCameraToMonster(true);
            return;
        }
        isCameraToMonster = !isCameraToMonster;
        if (isCameraToMonster && _MonsterBuilder is not null)
        {
            analytics?.SendEventBuldMonsterOpenControll(_MonsterBuilder.monsterCount, CurrentLevel);
        }
        _MonsterBuilder?.SetCameraToMonster(isCameraToMonster);
    }

    public void StartWin()
    {
        if (PlayerUIController is null || !PlayerUIController.activeSelf)
        {
            return;
        }
        if (!isCameraToMonster)
        {
            _MonsterBuilder?.ShowMonsterCamera(PlayerCamera);
        }
        PlayerUIController.GetComponent<Joystick>()?.Release();
        PlayerUIController.SetActive(false);
        // Every booster of the scene, listed or not.
        var objects = Runtime.AllObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            objects[i].GetComponent<BoosterController>()?.ClosePanelBoosterIsWin();
        }
    }

    // ---- Booster bonuses ----

    public void SetPlayerBonusSpeed(bool isActive)
    {
        if (_PlayerController is null)
        {
            return;
        }
        if (isActive)
        {
            _PlayerController.SetSpeedBooster(_PlayerController.movementSpeed * PlayerController.SpeedBoosterFactor);
        }
        else
        {
            _PlayerController.SetSpeed(true);
        }
    }

    public void SetPlayerBonusCapasity(bool isActive)
    {
        if (_PlayerController is null)
        {
            return;
        }
        _PlayerController.bonusCapasity = isActive ? 3 : 1;
        _PlayerController.CheckPickUpCount();
    }

    public void SetPlayerBonusShield(bool isActive)
    {
        _PlayerController?.shield?.SetActive(isActive);
    }
}
