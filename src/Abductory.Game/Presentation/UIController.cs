/*
 * Runs the level's screen overlay: it reacts to calls from other code by switching panels, prompts
 * and buttons, and passes the consequences on to the save, adverts, analytics and tutorial route.
 * Start lifts the curtain and fills in the money and level labels; SetWin records a finished
 * level, and OpenMenu later brings the curtain back and loads the menu. Tutorial steps advance the
 * route first and then swap one prompt for the next. Collaborators are mostly optional, so a
 * missing one just skips its part.
 */
using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;
using Abductory.Game.Shop;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Presentation;

/// <summary>The level's heads-up display: money, fade, win panel, monster-view button and tutorial prompts.</summary>
public class UIController : Component
{
    /// <summary>The curtain that leaves the level draws over every panel (they open at 10 and a little over), under the banner.</summary>
    public const int LeavingCurtainOrder = 40;

    /// <summary>
    /// Its active state doubles as the mark that the level is won: SetWin tests it, and PromptBar
    /// hides prompts while it is on.
    /// </summary>
    public GameObject? WinPanel;
    public Label? moneyLabel;
    public GameObject? textTutorialCatch3Human;
    public GameObject? textWalkToConveyor1;
    public GameObject? textDropAllToConveyor1;
    public GameObject? textGetAllFromConveyor1;
    public GameObject? textWalkToConveyor2;
    public GameObject? textDropAllToConveyor2;
    public GameObject? textGetAllFromConveyor2;
    public GameObject? textWalkToMonster;
    public GameObject? textWalkToUpgrade;
    public GameObject? textBuyUpgrades;
    public GameObject? tutorUpgrade2;
    public GameObject? textBuyUpgradesPlayer;
    public GameObject? textMoveToTrash;
    public GameObject? textTakeMetalPart;
    public GameObject? MonsterControlButton;
    public GameObject? tutorHandCameraMonster;
    public Image? fadeImage;
    /// <summary>
    /// The colour the curtain runs to when leaving for the menu; at the start of the level it runs
    /// to fadeOut instead.
    /// </summary>
    public Color fadeIn;
    public Color fadeOut;
    /// <summary>
    /// Gates the monster button's methods: while false, SetActiveMonsterControlButton and
    /// ChooseMonster return without doing anything.
    /// </summary>
    public bool isActiveMonsterButton;
    public bool isCreoHideTutorText;
    /// <summary>The level number on the HUD.</summary>
    public Label? levelNumber;

    public required GameManager gameManager;
    public required SaveFile jsonReader;
    public UpgradeZone? upgradeZone;
    public AdvertFacade? adsShow;
    public TutorialRoute? tutorial;
    public AnalyticsEventSender? analytics;

    protected override void Start()
    {
        var manager = gameManager;
        if (manager is not null && !manager.isCreo)
        {
            adsShow?.ToggleBanner(true);
        }
        // The comparison is strict: a player still at the upgrade stage does not get the pad here,
        // but from WalkToUpgrade when that step is reached.
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) > TutorialStage.Upgrade)
        {
            upgradeZone?.RevealPad();
        }
        if (manager is not null)
        {
            ResetMoneyText(manager.playerMoney.ToString(CultureInfo.InvariantCulture));
            if (levelNumber is not null)
            {
                levelNumber.text = "LEVEL " + manager.CurrentLevel.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (fadeImage is not null)
        {
            // The level shows through at once, also under the consent panel that holds it still.
            StartCoroutine(Fades.ColorTo(fadeImage, fadeOut, Fades.CurtainSeconds, HideCurtain, realTime: true));
        }
        // TextHide reads this when a prompt is enabled, so a change affects only prompts enabled
        // afterwards.
        isCreoHideTutorText = PlayerPrefs.GetInt(PrefKeys.HideText) != 0;
    }

    /// <summary>
    /// Runs when the opening fade ends and switches the whole object off, which is why OpenMenu
    /// must activate it again before fading.
    /// </summary>
    private void HideCurtain() => fadeImage?.gameObject.SetActive(false);

    public void ResetMoneyText(string money)
    {
        if (moneyLabel is not null)
        {
            moneyLabel.text = money;
        }
    }

    public void OpenStaff() => upgradeZone?.OpenStaff();

    public void OpenUpgrade() => upgradeZone?.OpenUpgrade();

    public void ClosePanelUpgrade()
    {
        // A level without an upgrade zone counts as closed, so the advert is still asked for.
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
        // An active panel means the win was already handled; without this test a second call would
        // raise the level and send the finish event again.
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
            // Without a ModalPanel to raise the panel, the canvas holding this component is raised
            // instead.
            canvas.sortingOrder = 3;
        }
        var manager = gameManager;
        if (manager is not null)
        {
            // Read before RaiseLevel so that analytics gets the level just played: finishing level
            // 4 reports 4, whatever the counter says afterwards.
            var finished = manager.CurrentLevel;
            manager.RaiseLevel();
            manager.WinParticle?.SetActive(true);
            analytics?.SendEventFinishLevel(finished);
        }
        // Must stay after RaiseLevel, so the save is made once the level has changed.
        jsonReader?.SaveLevelChange();
    }

    /// <summary>Leaves a finished level for the main menu behind the curtain.</summary>
    public void OpenMenu()
    {
        // With no curtain there is nothing to wait for: the menu loads at once and no advert is
        // requested.
        if (fadeImage is null)
        {
            SceneManager.LoadScene(LevelScenes.Menu);
            return;
        }
        fadeImage.gameObject.SetActive(true);
        // The curtain takes the taps while it closes, so buttons beneath it cannot be pressed
        // during the fade.
        fadeImage.raycastTarget = true;
        if (fadeImage.canvas is { } curtain)
        {
            // The order is only ever raised: a canvas at 3 goes to 40, while one at 50 stays at
            // 50.
            curtain.sortingOrder = Math.Max(curtain.sortingOrder, LeavingCurtainOrder);
        }
        adsShow?.ShowInterIfLoaded(AdvertPlacements.FinishLevel);
        // The scene changes in the callback, once the curtain has finished its fade.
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
        MonsterControlButton?.SetActive(isActive);
        // The pointing hand goes with the button, but showing the button does not bring it back;
        // SetActiveTutorCameraHandMonsterControl does that.
        if (!isActive)
        {
            tutorHandCameraMonster?.SetActive(false);
        }
    }

    public void ChooseMonster()
    {
        if (!isActiveMonsterButton)
        {
            return;
        }
        var manager = gameManager;
        // Only a humanBase that forbids the camera change stops the press; a missing one lets it
        // through.
        if (manager?.humanBase is { isDontCameraChange: true })
        {
            return;
        }
        // The first accepted press stores 1, which retires the hand hint for good. A press refused
        // above leaves the hint available.
        if (PlayerPrefs.GetInt(PrefKeys.CameraButton) == 0)
        {
            tutorHandCameraMonster?.SetActive(false);
            PlayerPrefs.SetInt(PrefKeys.CameraButton, 1);
        }
        manager?.SetCameraToMonster();
    }

    public void SetActiveTutorCameraHandMonsterControl()
    {
        if (isActiveMonsterButton && PlayerPrefs.GetInt(PrefKeys.CameraButton) == 0)
        {
            tutorHandCameraMonster?.SetActive(true);
        }
    }

    /// <summary>
    /// Unlike SetActiveMonsterControlButton, this hides both objects even while
    /// isActiveMonsterButton is false.
    /// </summary>
    public void CloseMonsterButton()
    {
        tutorHandCameraMonster?.SetActive(false);
        MonsterControlButton?.SetActive(false);
    }

    // ---- Tutorial prompts ----

    public void OpenCatch3Human() => Show(textTutorialCatch3Human);

    public void CloseCatch3Human()
    {
        // The route is moved on before Swap asks for the arrow; in the other order the arrow would
        // be requested while the route was still at the old step.
        tutorial?.CatchUpTo(TutorialRoute.FieldPoint + 1);
        Swap(textTutorialCatch3Human, textWalkToConveyor1, true);
    }

    /// <summary>
    /// Changes the prompt alone: the route does not advance here, so no new arrow is requested.
    /// </summary>
    public void DropAllToConveyor1() => Swap(textWalkToConveyor1, textDropAllToConveyor1);

    public void GetAllFromConveyor1()
    {
        tutorial?.CatchUpTo(TutorialRoute.Conveyor1Point + 1);
        Swap(textDropAllToConveyor1, textGetAllFromConveyor1, true);
    }

    public void WalkToConveyor2()
    {
        tutorial?.CatchUpTo(TutorialRoute.Conveyor1OutputPoint + 1);
        Swap(textGetAllFromConveyor1, textWalkToConveyor2, true);
    }

    public void DropAllToConveyor2() => Swap(textWalkToConveyor2, textDropAllToConveyor2);

    public void GetAllFromConveyor2()
    {
        tutorial?.CatchUpTo(TutorialRoute.Conveyor2Point + 1);
        Swap(textDropAllToConveyor2, textGetAllFromConveyor2, true);
    }

    public void WalkToMonster()
    {
        tutorial?.CatchUpTo(TutorialRoute.Conveyor2OutputPoint + 1);
        Swap(textGetAllFromConveyor2, textWalkToMonster, true);
    }

    /// <summary>The first route is over: none of its prompts may linger.</summary>
    public void HideRoutePrompts()
    {
        // Hides them whichever step is current, so it can be called from any point of the route.
        textTutorialCatch3Human?.SetActive(false);
        textWalkToConveyor1?.SetActive(false);
        textDropAllToConveyor1?.SetActive(false);
        textGetAllFromConveyor1?.SetActive(false);
        textWalkToConveyor2?.SetActive(false);
        textDropAllToConveyor2?.SetActive(false);
        textGetAllFromConveyor2?.SetActive(false);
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
        // The pad is revealed before the prompt and arrow send the player to it.
        upgradeZone?.RevealPad();
        Show(textWalkToUpgrade);
        tutorial?.ShowArrow();
    }

    public void ActiveHandTutor2()
    {
        textBuyUpgrades?.SetActive(false);
        Show(textBuyUpgradesPlayer);
        Show(tutorUpgrade2);
    }

    public void ActiveTakeMetalPart(bool isActive) => textTakeMetalPart?.SetActive(isActive);

    private void Swap(GameObject? hide, GameObject? show, bool withPointer = false)
    {
        // Either object may be null, and the other is still switched. Activating a prompt that has
        // a PromptCard gives it a new stamp, which makes it the newest for PromptBar.
        hide?.SetActive(false);
        Show(show);
        if (withPointer)
        {
            tutorial?.ShowArrow();
        }
    }

    private static void Show(GameObject? prompt) => prompt?.SetActive(true);
}
