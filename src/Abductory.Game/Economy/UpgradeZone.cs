namespace Abductory.Game;

/// <summary>
/// The upgrade pad and its shop: opens the shop when the carrier steps on, keeps which workers are hired,
/// shows their objects and hands each its level as a carrying capacity and a walking speed.
/// </summary>
public class UpgradeZone : Component
{
    public UIController hud = null!;

    public GameObject CanvasUpgrade = null!;
    public GameObject panelStaff = null!;
    public GameObject panelUpgrade = null!;
    public List<AssistentUI> _ButtonsAssistent = new();
    public UpgradeBTN _capacity = null!;
    public UpgradeBTN _beamRadius = null!;
    public UpgradeBTN _playerSpeed = null!;
    public List<int> assistentIDActive = new();
    public GameObject? Assistent1;
    public GameObject? Assistent2;
    public GameObject? Assistent3;
    public GameObject? AssistantCatch1;
    public int assistantCatch1ActiveID;
    public AssistentUI _ButtonAssistantCatch = null!;

    /// <summary>The shop as one of the panels that cover the game; it closes when the carrier leaves the pad.</summary>
    public ModalPanel? modalPanel;

    /// <summary>Walking speed of a worker handed this level: 6, 7 and 8 at levels 2 to 4, 9 at any other.</summary>
    public static float WorkerSpeed(int level) => AssistentAI.SpeedForLevel(level);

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

    public void SetButtonAssistentLevel(int idButton, int level)
    {
        if (idButton >= 0 && idButton < _ButtonsAssistent.Count)
        {
            _ButtonsAssistent[idButton].levelUpgrade = level;
        }
    }

    public void SetButtonAssistentCatchLevel(int level)
    {
        if (_ButtonAssistantCatch is not null)
        {
            _ButtonAssistantCatch.levelUpgrade = level;
        }
    }

    public void SetAssistentUpgrade(int assistentID, int capacity, int speedLevel)
    {
        var worker = assistentID switch
        {
            0 => Assistent1,
            1 => Assistent2,
            2 => Assistent3,
            _ => null,
        };
        if (worker is not null)
        {
            HandLevel(worker, capacity, WorkerSpeed(speedLevel));
        }
    }

    public void SetCachtAssistantUpgrade(int capacity, int speedLevel)
    {
        if (AssistantCatch1 is not null)
        {
            HandLevel(AssistantCatch1, capacity, WorkerSpeed(speedLevel));
        }
    }

    private static void HandLevel(GameObject worker, int capacity, float speed)
    {
        worker.GetComponent<AssistentAI>()?.SetUpgrade(capacity, speed);
    }

    // ---- Hired workers and buttons ----

    public void CheckAssistent()
    {
        for (var id = 0; id < 3; id++)
        {
            if (id < assistentIDActive.Count && assistentIDActive[id] == 1 && id < _ButtonsAssistent.Count)
            {
                _ButtonsAssistent[id].CheckState(true);
                WorkerOf(id)?.SetActive(true);
            }
        }
        if (assistantCatch1ActiveID == 1)
        {
            _ButtonAssistantCatch?.CheckState(true);
            AssistantCatch1?.SetActive(true);
        }
        _capacity?.CheckState();
        _beamRadius?.CheckState();
        _playerSpeed?.CheckState();
    }

    public void CheckMoney()
    {
        for (var i = 0; i < _ButtonsAssistent.Count; i++)
        {
            _ButtonsAssistent[i].CheckMoney();
        }
        _ButtonAssistantCatch?.CheckMoney();
    }

    private GameObject? WorkerOf(int id) => id switch
    {
        0 => Assistent1,
        1 => Assistent2,
        2 => Assistent3,
        _ => null,
    };

    // ---- The shop ----

    public void OpenPanel() => Open(null);

    private void Open(Component? pad)
    {
        CheckAssistent();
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
        _capacity?.CheckMoney();
        _beamRadius?.CheckState();
        _playerSpeed?.CheckState();
    }

    /// <summary>
    /// Closes the shop. During the tutorial's upgrade step it stays open while a capacity level can still be
    /// had (paid for, or for a rewarded advert): the step ends with that level, and a player who can gain
    /// none must not be shut in.
    /// </summary>
    public void ClosePanel()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.Upgrade && _capacity is not null && _capacity.CanGainLevel())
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
