/*
 * Keeps a level scene's state and passes changes on to the HUD, the save file, the conveyors, the
 * boosters and the monster station. Start sets the scene up and opens the saved progress last; the
 * restoring methods then take loaded values and give each to the object that owns it. Money
 * changes here also refresh the HUD text. Neighbouring objects are mostly optional, so a level
 * without a station, HUD or monster builder skips those steps.
 */
using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Analytics;
using Abductory.Game.Battle;
using Abductory.Game.Consent;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Shop;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Flow;

/// <summary>The level scene's manager: money, level number, restored state and the win sequence.</summary>
public class GameManager : Component, IPlayingLevel
{
    public int CurrentLevel;
    public PlayerController? carrier;
    public int playerMoney;
    public GameObject? humanCarried;
    public GameObject? humanInBag;
    public Transform? PlayerCamera;
    public GameObject? PlayerUIController;
    public HumanBase? humanBase;
    public MonsterBuilder? monsterBuilder;
    public GameObject? WinParticle;
    public GameObject? tutorHandFirst;
    public GameObject? CatchAssistantMonster;
    public Conveyor? Conveyor1;
    public Conveyor? Conveyor2;
    public Conveyor? Conveyor3;

    /// <summary>The metal-parts guide; taken from this object in level 1.</summary>
    public MetalGuide? tutorMetalSharp;
    /// <summary>
    /// False from Start in level 1 until ActiveMonsterCheck is called with one monster; other
    /// levels set it to true within Start.
    /// </summary>
    public bool isCanSpawnParts;

    /// <summary>Speed, capacity, shield: the index the save file uses.</summary>
    public List<BoosterController> boosterControllers = new();
    public bool isCameraToMonster;
    public bool isCreo;
    /// <summary>The level's hired workers by assistant id, switched off until hired.</summary>
    public List<Worker> workers = new();

    // The level's other services, handed over by the builders.
    public SaveFile? saveFile;
    public UIController? uiController;
    public UpgradeZone? upgradeZone;
    public AdvertFacade? adverts;
    public MetalParts? metalParts;
    public HumanSpawner? humanSpawner;
    public TutorialRoute? tutorialRoute;
    public TrashGuide? trashGuide;
    public SoundEffects? soundEffects;
    /// <summary>The run's event sender; none when the level was opened without the loading scene.</summary>
    public AnalyticsEventSender? analytics;

    int IPlayingLevel.PlayingLevel => CurrentLevel;

    /// <summary>
    /// These two hold the loaded station values when the level has no station, so the getters below
    /// can hand them back for the next save unchanged.
    /// </summary>
    private int stationActiveID;
    private int stationActiveInLevel;

    protected override void Start()
    {
        FrameSettings.targetFrameRate = 60;
        Layers.IgnorePairs(Layers.LevelPairs);
        isCanSpawnParts = false;
        // The stored tutorial stage must be past Upgrade, not equal to it, before the station
        // appears at level start.
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) > TutorialStage.Upgrade && CatchAssistantMonster is not null)
        {
            CatchAssistantMonster.SetActive(true);
            // A game closed during the station's introduction would otherwise never allow adverts or boosters.
            if (PlayerPrefs.GetInt(PrefKeys.CatcherHired) == 1 && PlayerPrefs.GetInt(PrefKeys.IsShowAds) != 1)
            {
                Station?.StartTutor();
            }
        }
        // A stick found in the scene replaces any object assigned earlier; StartWin later uses its
        // active state as a guard.
        var stick = Runtime.FindObjectOfType<Joystick>();
        if (stick is not null)
        {
            PlayerUIController = stick.gameObject;
        }
        // This reads the level number before the saved progress is opened, so the branch depends
        // on the value CurrentLevel already holds.
        if (CurrentLevel == 1)
        {
            tutorMetalSharp = GetComponent<MetalGuide>();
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
        // The sum is made in long and then clamped, so 2147483600 plus 100 gives 2147483647
        // instead of a negative amount.
        playerMoney = Saturated((long)playerMoney + count);
        ShowMoney();
        saveFile?.SaveData();
    }

    /// <summary>
    /// Replaces the amount outright, with no clamping, and requests a save.
    /// </summary>
    public void SetMoney(int count)
    {
        playerMoney = count;
        ShowMoney();
        saveFile?.SaveData();
    }

    public void MinusPlayerMoney()
    {
        playerMoney = Saturated((long)playerMoney - 1);
        ShowMoney();
        saveFile?.SaveData();
    }

    /// <summary>Pays a price; the caller has checked it and saves.</summary>
    public void MinusPlayerMoneyCount(int count)
    {
        // Stops at zero: paying 50 out of 30 gives -20 in long, which Math.Max turns into 0.
        playerMoney = Saturated(Math.Max((long)playerMoney - count, 0));
        ShowMoney();
    }

    // Money and the level stop at the integer limit instead of wrapping to a large negative number.
    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>
    /// The invariant culture keeps the number's text the same whatever the device's region; without
    /// a HUD only the stored amount changes.
    /// </summary>
    private void ShowMoney() =>
        uiController?.ResetMoneyText(playerMoney.ToString(CultureInfo.InvariantCulture));

    // ---- Restoring saved state ----

    public void SetHumanBaseHealth(float health)
    {
        // The health is restored even when there is no builder; only the monster count below needs
        // one.
        humanBase?.SetHealthStart(health);
        if (monsterBuilder is null)
        {
            return;
        }
        // A base below a stage threshold has already seen that many monsters fall.
        if (health >= HumanBase.FirstMonsterFalls && health < 100f)
        {
            monsterBuilder.monsterCount = 1;
        }
        else if (health > HumanBase.SecondMonsterFalls && health < HumanBase.FirstMonsterFalls)
        {
            // Both bounds are exclusive: a health equal to FirstMonsterFalls already gave 1 above.
            // At or below SecondMonsterFalls, or from 100 up, the count stays as it was.
            monsterBuilder.monsterCount = 2;
        }
    }

    /// <summary>
    /// Conveyor 1 is given humanCarried, while 2 and 3 are given humanInBag. Another number, or an
    /// object that is not set, restores nothing and logs nothing.
    /// </summary>
    public void SpawnAtConveyor(int conveyerID, int getCount, int setCount)
    {
        switch (conveyerID)
        {
            case 1 when humanCarried is not null:
                Conveyor1?.SpawnAtStart(humanCarried, getCount, setCount);
                break;
            case 2 when humanInBag is not null:
                Conveyor2?.SpawnAtStart(humanInBag, getCount, setCount);
                break;
            case 3 when humanInBag is not null:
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
        // The id comes from the save and is a list index, so with three boosters only 0 to 2 pass.
        if (id < 0 || id >= boosterControllers.Count)
        {
            Log.Warning($"No booster {id} in this level; the saved one is not restored.");
            return;
        }
        boosterControllers[id].SetActiveInNewLocation(this, time, timer);
    }

    public void SetActiveAssistantMonster(int activeID, int isActiveInLevel)
    {
        var station = Station;
        if (station is null)
        {
            // A level without the station still hands back what was loaded.
            stationActiveID = activeID;
            // Any non-zero value is stored as 1, matching the 0 or 1 the getter returns for a real
            // station.
            stationActiveInLevel = isActiveInLevel != 0 ? 1 : 0;
            return;
        }
        // The id is assigned first, so it is in place by the time SetActive runs.
        station.activeID = activeID;
        station.SetActive(isActiveInLevel);
    }

    public int GetAssistantActiveIDMonster() => Station?.activeID ?? stationActiveID;

    public int GetAssistantActiveIDMonsterInLevel() => Station is { } station ? (station.isMonsterActive ? 1 : 0) : stationActiveInLevel;

    /// <summary>
    /// Looked up anew on each use; null when the object is unset or carries no MonsterStation.
    /// </summary>
    private MonsterStation? Station => CatchAssistantMonster?.GetComponent<MonsterStation>();

    // ---- Level progression ----

    /// <summary>The next level after a win.</summary>
    public void RaiseLevel()
    {
        // Changes the number only; saving it and opening the next scene are left to the caller.
        CurrentLevel = Saturated((long)CurrentLevel + 1);
    }

    /// <summary>
    /// Level 1 unlocks in two steps: one monster lets parts spawn, two activate the container, and
    /// other counts do nothing. Later levels do both at once for any count, and level 2 also asks
    /// for the rate panel.
    /// </summary>
    public void ActiveMonsterCheck(int monsterCount)
    {
        if (CurrentLevel == 1)
        {
            if (monsterCount == 2)
            {
                metalParts?.SetActiveContainer();
                return;
            }
            if (monsterCount == 1)
            {
                isCanSpawnParts = true;
            }
            return;
        }
        isCanSpawnParts = true;
        metalParts?.SetActiveContainer();
        if (CurrentLevel == 2)
        {
            OpenRatePanel();
        }
    }

    public void OpenRatePanel()
    {
        if (PlayerPrefs.GetInt(PrefKeys.RatePanel) != 0)
        {
            return;
        }
        Runtime.FindObjectOfType<RatePanel>()?.ShowRatePanel();
        // Stored whether or not a panel was found, so the request is not repeated until the
        // preferences are cleared.
        PlayerPrefs.SetInt(PrefKeys.RatePanel, 1);
    }

    public void ActiveCatchMonster()
    {
        if (CatchAssistantMonster is null)
        {
            return;
        }
        CatchAssistantMonster.SetActive(true);
        // Only the first hire starts the introduction; later calls just switch the station on.
        // Start relies on this flag to resume an unfinished introduction.
        if (PlayerPrefs.GetInt(PrefKeys.CatcherHired) == 0)
        {
            PlayerPrefs.SetInt(PrefKeys.CatcherHired, 1);
            Station?.StartTutor();
        }
    }

    /// <summary>
    /// Gives null for an id outside the list, where plain indexing would throw.
    /// </summary>
    internal BoosterController? BoosterAt(int id) => id >= 0 && id < boosterControllers.Count ? boosterControllers[id] : null;

    public void StartBoosterControllersFirst()
    {
        if (isCreo)
        {
            return;
        }
        if (adverts is { } ads)
        {
            // Set before the boosters start; in isCreo mode neither happens.
            ads.isCircleActive = true;
        }
        for (var i = 0; i < boosterControllers.Count; i++)
        {
            boosterControllers[i].StartFirstBooster();
        }
    }

    public void ActiveMetalPartTutorial()
    {
        // Asks this object directly, because tutorMetalSharp is filled by Start only in level 1.
        GetComponent<MetalGuide>()?.SetActive();
    }

    public void SetActiveTutorFirst(bool isActive)
    {
        tutorHandFirst?.SetActive(isActive);
    }

    // ---- Monster view and win ----

    public void SetChosenMonster(bool isChose)
    {
        // Deselecting clears the flag but does not move the camera here; selecting leaves the flag
        // alone.
        if (!isChose)
        {
            isCameraToMonster = false;
        }
        uiController?.SetActiveMonsterControlButton(isChose);
    }

    public void SetCameraToMonster()
    {
        var hud = uiController;
        // Without an active monster button there is nothing to toggle: the monster view is
        // requested and isCameraToMonster keeps its value.
        if (hud is null || !hud.isActiveMonsterButton)
        {
            monsterBuilder?.SetCameraToMonster(true);
            return;
        }
        isCameraToMonster = !isCameraToMonster;
        // Only the switch towards the monster is reported, not the way back.
        if (isCameraToMonster && monsterBuilder is not null)
        {
            analytics?.SendEventBuildMonsterOpenControl(monsterBuilder.monsterCount, CurrentLevel);
        }
        monsterBuilder?.SetCameraToMonster(isCameraToMonster);
    }

    public void StartWin()
    {
        // Guards against a repeated win: the first call switches the stick's object off below, so
        // a second one returns here.
        if (PlayerUIController is null || !PlayerUIController.activeSelf)
        {
            return;
        }
        // Skipped when the player is already watching the monster.
        if (!isCameraToMonster)
        {
            monsterBuilder?.ShowMonsterCamera(PlayerCamera);
        }
        // Released while its object is still active, before the next line switches it off.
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
        if (carrier is null)
        {
            return;
        }
        if (isActive)
        {
            // Computed from movementSpeed at the moment of the call.
            carrier.SetSpeedBooster(carrier.movementSpeed * PlayerController.SpeedBoosterFactor);
        }
        else
        {
            carrier.SetSpeed(true);
        }
    }

    public void SetPlayerBonusCapacity(bool isActive)
    {
        if (carrier is null)
        {
            return;
        }
        // Set before CheckPickUpCount so that the check runs with the new bonus.
        carrier.bonusCapacity = isActive ? 3 : 1;
        carrier.CheckPickUpCount();
    }

    public void SetPlayerBonusShield(bool isActive)
    {
        carrier?.shield?.SetActive(isActive);
    }
}
