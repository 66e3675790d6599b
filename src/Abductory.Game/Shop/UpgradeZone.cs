using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Shop;

/// <summary>
/// The upgrade pad and its shop: opens the shop when the carrier steps on, keeps which workers are hired,
/// shows their objects and hands each its level as a carrying capacity and a walking speed.
/// </summary>
public class UpgradeZone : Component
{
    public required UIController hud;

    public required GameObject CanvasUpgrade;
    public required GameObject panelStaff;
    public required GameObject panelUpgrade;
    public List<HireButton> workerButtons = new();
    public required UpgradeButton capacityControl;
    public required UpgradeButton beamRadius;
    public required UpgradeButton playerSpeed;
    public List<int> activeWorkerID = new();
    public GameObject? worker1;
    public GameObject? worker2;
    public GameObject? worker3;
    public GameObject? catcher;
    public int catcherActiveID;
    public required HireButton catcherButton;

    /// <summary>The shop as one of the panels that cover the game; it closes when the carrier leaves the pad.</summary>
    public ModalPanel? modalPanel;

    /// <summary>Walking speed of a worker handed this level: 6, 7 and 8 at levels 2 to 4, 9 at any other.</summary>
    public static float WorkerSpeed(int level) => Worker.SpeedForLevel(level);

    /// <summary>The shop is showing.</summary>
    public bool IsOpen => CanvasUpgrade is not null && CanvasUpgrade.activeSelf;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }
        CheckMoney();
        Open(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            modalPanel?.LeftPad(this);
        }
    }

    /// <summary>Shows the pad itself (the zone's first child), hidden until the tutorial sends the player here.</summary>
    public void RevealPad()
    {
        if (transform.childCount > 0)
        {
            transform.GetChild(0).gameObject.SetActive(true);
        }
    }

    // ---- Levels handed over by the save loader ----

    public void SetWorkerButtonLevel(int idButton, int level)
    {
        if (idButton >= 0 && idButton < workerButtons.Count)
        {
            workerButtons[idButton].levelUpgrade = level;
        }
    }

    public void SetCatcherButtonLevel(int level)
    {
        if (catcherButton is not null)
        {
            catcherButton.levelUpgrade = level;
        }
    }

    public void SetWorkerUpgrade(int workerID, int capacity, int speedLevel)
    {
        var worker = workerID switch
        {
            0 => worker1,
            1 => worker2,
            2 => worker3,
            _ => null,
        };
        if (worker is not null)
        {
            HandLevel(worker, capacity, WorkerSpeed(speedLevel));
        }
    }

    public void SetCatcherUpgrade(int capacity, int speedLevel)
    {
        if (catcher is not null)
        {
            HandLevel(catcher, capacity, WorkerSpeed(speedLevel));
        }
    }

    private static void HandLevel(GameObject worker, int capacity, float speed)
    {
        worker.GetComponent<Worker>()?.SetUpgrade(capacity, speed);
    }

    // ---- Hired workers and buttons ----

    public void CheckWorkers()
    {
        for (var id = 0; id < 3; id++)
        {
            if (id < activeWorkerID.Count && activeWorkerID[id] == 1 && id < workerButtons.Count)
            {
                workerButtons[id].CheckState(true);
                WorkerOf(id)?.SetActive(true);
            }
        }
        if (catcherActiveID == 1)
        {
            catcherButton?.CheckState(true);
            catcher?.SetActive(true);
        }
        capacityControl?.CheckState();
        beamRadius?.CheckState();
        playerSpeed?.CheckState();
    }

    public void CheckMoney()
    {
        for (var i = 0; i < workerButtons.Count; i++)
        {
            workerButtons[i].CheckMoney();
        }
        catcherButton?.CheckMoney();
    }

    private GameObject? WorkerOf(int id) => id switch
    {
        0 => worker1,
        1 => worker2,
        2 => worker3,
        _ => null,
    };

    // ---- The shop ----

    public void OpenPanel() => Open(null);

    private void Open(Component? pad)
    {
        CheckWorkers();
        modalPanel?.Opened(pad);
        CanvasUpgrade?.SetActive(true);
        if (modalPanel is null && CanvasUpgrade?.GetComponentInParent<Canvas>() is { } canvas)
        {
            canvas.sortingOrder = 3;
        }
        OpenStaff();
    }

    public void OpenStaff()
    {
        panelStaff?.SetActive(true);
        panelUpgrade?.SetActive(false);
        CheckMoney();
    }

    public void OpenUpgrade()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.Upgrade)
        {
            hud?.tutorUpgrade2?.SetActive(false);
        }
        CheckMoney();
        panelStaff?.SetActive(false);
        panelUpgrade?.SetActive(true);
        capacityControl?.CheckMoney();
        beamRadius?.CheckState();
        playerSpeed?.CheckState();
    }

    /// <summary>
    /// Closes the shop. During the tutorial's upgrade step it stays open while a capacity level can still be
    /// had (paid for, or for a rewarded advert): the step ends with that level, and a player who can gain
    /// none must not be shut in.
    /// </summary>
    public void ClosePanel()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.Upgrade && capacityControl is not null && capacityControl.CanGainLevel())
        {
            return;
        }
        PutAway();
    }

    /// <summary>Closes the shop whatever the tutorial's step: the carrier left the pad, or a newer panel came.</summary>
    public void PutAway()
    {
        modalPanel?.Closed();
        CanvasUpgrade?.SetActive(false);
        if (modalPanel is null && CanvasUpgrade?.GetComponentInParent<Canvas>() is { } canvas)
        {
            canvas.sortingOrder = 0;
        }
    }
}
