using System.Globalization;

namespace Abductory.Game;

/// <summary>The level's heads-up display: money, fade, win panel, monster-view button and tutorial prompts.</summary>
public class UIController : Component
{
    /// <summary>The curtain that leaves the level draws over every panel (they open at 10 and a little over), under the banner.</summary>
    public const int LeavingCurtainOrder = 40;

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
    /// <summary>The level number on the HUD.</summary>
    public Label _levelNumber = null!;

    public GameManager gameManager = null!;
    public JsonReader jsonReader = null!;
    public UpgradeZone upgradeZone = null!;
    public AdsShow adsShow = null!;
    public Tutorial tutorial = null!;
    public AnalyticsEventSender? analytics;

    protected override void Start()
    {
        var manager = gameManager;
        if (manager is not null && !manager.isCreo)
        {
            adsShow?.ToggleBanner(true);
        }
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) > TutorialStage.Upgrade)
        {
            upgradeZone?.RevealPad();
        }
        if (manager is not null)
        {
            ResetMoneyText(manager._PlayerMoney.ToString(CultureInfo.InvariantCulture));
            if (_levelNumber is not null)
            {
                _levelNumber.text = "LEVEL " + manager.CurrentLevel.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (fadeImage is not null)
        {
            // The level shows through at once, also under the consent panel that holds it still.
            StartCoroutine(Fades.ColorTo(fadeImage, fadeOut, Fades.CurtainSeconds, HideCurtain, realTime: true));
        }
        isCreoHideTutorText = PlayerPrefs.GetInt(PrefKeys.HideText) != 0;
    }

    private void HideCurtain() => fadeImage.gameObject.SetActive(false);

    public void ResetMoneyText(string money)
    {
        if (_playerMoney is not null)
        {
            _playerMoney.text = money;
        }
    }

    public void OpenStaff() => upgradeZone?.OpenStaff();

    public void OpenUpgrade() => upgradeZone?.OpenUpgrade();

    public void ClosePanelUpgrade()
    {
        var zone = upgradeZone;
        zone?.ClosePanel();
        // The tutorial can keep the shop open; an advert for closing it would then come over the open shop.
        if (zone is null || !zone.IsOpen)
        {
            adsShow?.ShowInterIfLoaded(AdvertPlacements.ClosePanelUpgrade);
        }
    }

    public void SetWin()
    {
        if (WinPanel is null || WinPanel.activeSelf)
        {
            return;
        }
        WinPanel.SetActive(true);
        // Over every other panel and the HUD, whose buttons would otherwise draw across it.
        if (WinPanel.GetComponent<ModalPanel>() is { } modal)
        {
            modal.Opened();
        }
        else if (GetComponentInParent<Canvas>() is { } canvas)
        {
            canvas.sortingOrder = 3;
        }
        var manager = gameManager;
        if (manager is not null)
        {
            var finished = manager.CurrentLevel;
            manager.RaiseLevel();
            manager.WinParticle?.SetActive(true);
            analytics?.SendEventFinishLevel(finished);
        }
        jsonReader?.ResetProgress();
    }

    /// <summary>Leaves a finished level for the main menu behind the curtain.</summary>
    public void OpenMenu()
    {
        if (fadeImage is null)
        {
            SceneManager.LoadScene(LevelScenes.Menu);
            return;
        }
        fadeImage.gameObject.SetActive(true);
        fadeImage.raycastTarget = true;
        if (fadeImage.canvas is { } curtain)
        {
            curtain.sortingOrder = Math.Max(curtain.sortingOrder, LeavingCurtainOrder);
        }
        adsShow?.ShowInterIfLoaded(AdvertPlacements.FinishLevel);
        StartCoroutine(Fades.ColorTo(fadeImage, fadeIn, Fades.CurtainSeconds, OpenMenuScene));
    }

    private static void OpenMenuScene() => SceneManager.LoadScene(LevelScenes.Menu);

    // ---- Monster view ----

    public void SetActiveMonsterControlButton(bool isActive)
    {
        if (!isActiveMonsterButton)
        {
            return;
        }
        MonsterControllButton?.SetActive(isActive);
        if (!isActive)
        {
            tutorHandCameraMonster?.SetActive(false);
        }
    }

    public void ChoseToMonster()
    {
        if (!isActiveMonsterButton)
        {
            return;
        }
        var manager = gameManager;
        if (manager?._HumanBase is { isDontCameraChange: true })
        {
            return;
        }
        if (PlayerPrefs.GetInt(PrefKeys.CameraButton) == 0)
        {
            tutorHandCameraMonster?.SetActive(false);
            PlayerPrefs.SetInt(PrefKeys.CameraButton, 1);
        }
        manager?.SetCameraToMonster();
    }

    public void SetActiveTutorCameraHandMonsterControll()
    {
        if (isActiveMonsterButton && PlayerPrefs.GetInt(PrefKeys.CameraButton) == 0)
        {
            tutorHandCameraMonster?.SetActive(true);
        }
    }

    public void CloseBTNMOnster()
    {
        tutorHandCameraMonster?.SetActive(false);
        MonsterControllButton?.SetActive(false);
    }

    // ---- Tutorial prompts ----

    public void OpenChatch3Human() => Show(textTutorialChatch3Human);

    public void CloseChatch3Human()
    {
        tutorial?.CatchUpTo(Tutorial.FieldPoint + 1);
        Swap(textTutorialChatch3Human, textWalkToConveyer1, true);
    }

    public void DropAllToConveyer1() => Swap(textWalkToConveyer1, textDropAllToConveyer1);

    public void GetAllFromConveyer1()
    {
        tutorial?.CatchUpTo(Tutorial.Conveyor1Point + 1);
        Swap(textDropAllToConveyer1, textGetAllFromConveyer1, true);
    }

    public void WalkToConveyer2()
    {
        tutorial?.CatchUpTo(Tutorial.Conveyor1OutputPoint + 1);
        Swap(textGetAllFromConveyer1, textWalkToConveyer2, true);
    }

    public void DropAllToConveyer2() => Swap(textWalkToConveyer2, textDropAllToConveyer2);

    public void GetAllFromConveyer2()
    {
        tutorial?.CatchUpTo(Tutorial.Conveyor2Point + 1);
        Swap(textDropAllToConveyer2, textGetAllFromConveyer2, true);
    }

    public void WalkToMonster()
    {
        tutorial?.CatchUpTo(Tutorial.Conveyor2OutputPoint + 1);
        Swap(textGetAllFromConveyer2, textWalkToMonster, true);
    }

    /// <summary>The first route is over: none of its prompts may linger.</summary>
    public void HideRoutePrompts()
    {
        textTutorialChatch3Human?.SetActive(false);
        textWalkToConveyer1?.SetActive(false);
        textDropAllToConveyer1?.SetActive(false);
        textGetAllFromConveyer1?.SetActive(false);
        textWalkToConveyer2?.SetActive(false);
        textDropAllToConveyer2?.SetActive(false);
        textGetAllFromConveyer2?.SetActive(false);
        textWalkToMonster?.SetActive(false);
    }

    /// <summary>The upgrade step is over: its prompts and the pointer at the upgrade tab go.</summary>
    public void HideUpgradePrompts()
    {
        textWalkToUpgrade?.SetActive(false);
        textBuyUpgrades?.SetActive(false);
        textBuyUpgradesPlayer?.SetActive(false);
        tutorUpgrade2?.SetActive(false);
    }

    public void WalkToUpgrade()
    {
        upgradeZone?.RevealPad();
        Show(textWalkToUpgrade);
        tutorial?.ShowArrow();
    }

    public void ActiveHendTutor2()
    {
        textBuyUpgrades?.SetActive(false);
        Show(textBuyUpgradesPlayer);
        Show(tutorUpgrade2);
    }

    public void ActiveTakeMetallpart(bool isActive) => textTakeMetallPart?.SetActive(isActive);

    private void Swap(GameObject? hide, GameObject? show, bool withPointer = false)
    {
        hide?.SetActive(false);
        Show(show);
        if (withPointer)
        {
            tutorial?.ShowArrow();
        }
    }

    private static void Show(GameObject? prompt) => prompt?.SetActive(true);
}
