/*
 * Counts delivered heads and bodies against the price of the current step, shows the share as the
 * fill of a ghost model and builds the monster once both are covered. A delivery ends in
 * SetMonster, which calls ActiveMonster when the step is complete; that takes the parts, spawns
 * the copy, moves to the next design and price, and comes back to SetMonster for the new ghost.
 * MonsterID picks the ghost and template, costID picks the price, and the two wrap separately. The
 * camera methods hand the view between player and monster, and a watched monster is destroyed
 * after its death only when the view is back.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Rendering;
using Abductory.Engine.Storage;
using Abductory.Engine.Tweening;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Battle;

/// <summary>Collects delivered parts, fills the ghost model and sends out finished monsters.</summary>
public class MonsterBuilder : Component
{
    public GameManager? gameManager;
    public UIController? hud;
    public SaveFile? jsonReader;
    public AnalyticsEventSender? analytics;

    public int headPartsCount;
    public int bodyPartCount;
    /// <summary>
    /// Read in parallel with needBodyCount, both indexed by costID. The wrap goes by the length of
    /// needBodyCount, and a step with no entry here asks for no heads.
    /// </summary>
    public List<int> needHeadsCount = new();
    public List<int> needBodyCount = new();
    public Label? bodiesText;
    public Label? headsText;
    public Label? metalPartText;
    /// <summary>
    /// One ghost per design, switched through the renderer's parent object. MonsterID indexes both
    /// this list and MonsterTemplates, so their order has to match.
    /// </summary>
    public List<MeshRenderer> renderers = new();
    public float fillAmount;
    public GameObject? Monster;
    public GameObject? cameraMonster;
    public GameObject? brainsTrigger;
    public GameObject? conveyor3;
    public GameObject? UITutorAttack;
    public GameObject? TextFirstMonster;
    public List<GameObject> MonsterTemplates = new();
    public ParticleEffect? MonsterBuildParticleSystem;
    public int MonsterID;
    public int costID;
    public int monsterCount;
    public Transform? basePoint1;
    public Transform? basePoint2;
    public int needMetalPartCount;
    public int metalPartCount;

    private const float CameraReturnSeconds = 0.5f;

    protected override void Start()
    {
        // Monsters are not saved: a first monster still waiting for its death scene went with the last run.
        if (PlayerPrefs.GetInt(PrefKeys.FirstMonster) != FirstMonsterStage.NotBuilt)
        {
            OpenHeadsLine();
        }
        // Comes before the labels and the ghost, because both index lists with the saved steps.
        ClampSteps();
        WriteLabels();
        var ghost = GhostOf(MonsterID);
        ghost?.SetActive(true);
        // Saved counts may already cover the step, in which case a monster is built right here.
        SetMonster();
    }

    // ---- Deliveries ----

    public void SetBodies()
    {
        // A part beyond the need is ignored, which keeps the count within the price that
        // ActiveMonster later subtracts.
        if (bodyPartCount >= NeedBodies)
        {
            return;
        }
        bodyPartCount += 1;
        WriteLabels();
        // Saved before SetMonster, which may spend the parts, advance the step and save again.
        jsonReader?.SaveData();
        SetMonster();
    }

    public void SetHeads()
    {
        if (headPartsCount >= NeedHeads)
        {
            return;
        }
        headPartsCount += 1;
        WriteLabels();
        jsonReader?.SaveData();
        SetMonster();
    }

    public void SetMetalParts()
    {
        // Metal has no upper limit and does not touch the ghost's fill; it decides whether the
        // next monster is armed.
        metalPartCount += 1;
        jsonReader?.SaveData();
        WriteLabels();
    }

    public bool CheckNeedPart(int partID) => partID switch
    {
        ItemKind.BodyPart => bodyPartCount < NeedBodies,
        ItemKind.Head => headPartsCount < NeedHeads,
        ItemKind.MetalPart => true,
        _ => false,
    };

    /// <summary>
    /// A step outside the list needs 0, so CheckNeedPart turns bodies away instead of the lookup
    /// failing.
    /// </summary>
    private int NeedBodies => costID >= 0 && costID < needBodyCount.Count ? needBodyCount[costID] : 0;

    private int NeedHeads => costID >= 0 && costID < needHeadsCount.Count ? needHeadsCount[costID] : 0;

    // ---- Fill and completion ----

    private void SetMonster()
    {
        // With a need of 2 heads and 4 bodies, 1 head and 2 bodies give 3 / 6, a fill of 0.5.
        var need = NeedHeads + NeedBodies;
        // A step that asks for nothing would divide by zero; it counts as complete only once parts exist.
        fillAmount = need > 0 ? (float)(headPartsCount + bodyPartCount) / need : 0f;
        SetGhostFill(fillAmount);
        // The sum alone is not enough: for 2 heads and 4 bodies, 6 bodies and no head would also
        // give 1. Each kind has to cover its own need.
        if (fillAmount >= 1f && bodyPartCount >= NeedBodies && headPartsCount >= NeedHeads)
        {
            ActiveMonster();
        }
    }

    public void ActiveMonster()
    {
        // The method is public, so a call from elsewhere does nothing until SetMonster has
        // measured a full step.
        if (fillAmount < 1f)
        {
            return;
        }
        MonsterBuildParticleSystem?.Play();
        fillAmount = 0f;
        // This writes to the ghost of the current MonsterID, and the two subtractions below read
        // the price through costID. All of it must happen before those two advance.
        SetGhostFill(0f);
        bodyPartCount -= NeedBodies;
        headPartsCount -= NeedHeads;

        var monster = SpawnMonster(MonsterID);
        if (monster is null)
        {
            return;
        }
        monsterCount += 1;
        var controller = monster.GetComponent<MonsterController>();

        // With 5 metal parts and a need of 3 the monster is armed and 2 remain. With 2 it goes out
        // unarmed and the metal is kept for a later one.
        var isArmed = metalPartCount >= needMetalPartCount;
        if (isArmed)
        {
            controller?.ActiveWeapon();
            metalPartCount -= needMetalPartCount;
        }

        var manager = gameManager;
        analytics?.SendEventBuildMonster(monsterCount, manager?.CurrentLevel ?? 0, isArmed);
        // The stored stage outlives the session, unlike monsterCount's role below, so the
        // introduction in the else branch belongs to the first monster built since the stage was
        // NotBuilt.
        if (PlayerPrefs.GetInt(PrefKeys.FirstMonster) != FirstMonsterStage.NotBuilt)
        {
            manager?.SetChosenMonster(true);
            // The first monster's death scene may never come (it died unwatched, or a quit took it); this one
            // will need heads all the same.
            OpenHeadsLine();
        }
        else
        {
            analytics?.SendEventTutorial(TutorialSteps.DropHumanToMonster);
            // The tutorial advances from this one stage; in another stage the stored value is left
            // alone.
            if (PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.WaitingForFirstMonster)
            {
                PlayerPrefs.SetInt(PrefKeys.Tutorial, TutorialStage.Upgrade);
                gameManager?.tutorialRoute?.ShowArrow();
                analytics?.SendEventTutorial(TutorialSteps.WalkToUpgrade);
            }
            TextFirstMonster?.SetActive(true);
            manager?.SetCameraToMonster();
            PlayerPrefs.SetInt(PrefKeys.FirstMonster, FirstMonsterStage.Built);
        }

        MonsterID += 1;
        costID += 1;
        if (controller is not null)
        {
            // monsterCount has already been raised, so 1 means the first monster. The controller
            // reads the point when its opening idle ends, so it must be set by then.
            controller.basePoint = monsterCount == 1 ? basePoint1 : basePoint2;
        }
        // Step 0 is left out of the repeat: with three steps the prices run 0, 1, 2, 1, 2. Designs
        // return to 0, so three of them run 0, 1, 2, 0.
        if (costID >= needBodyCount.Count)
        {
            costID = 1;
        }
        if (MonsterID >= renderers.Count)
        {
            MonsterID = 0;
        }
        WriteLabels();
        // Saved after the parts are paid and both indexes moved, so that a reload continues with
        // the next monster and not with this one again.
        jsonReader?.SaveData();
        controller?.SetStart();
        // Leads back into SetMonster, which would build again if the remaining parts covered the
        // new step. Deliveries stop at the need, so normally none remain and the chain ends with
        // an empty ghost.
        ActiveNextMonster();
    }

    private void ActiveNextMonster()
    {
        if (MonsterID >= renderers.Count)
        {
            MonsterID = 0;
        }
        for (var i = 0; i < renderers.Count; i++)
        {
            GhostOf(i)?.SetActive(false);
        }
        GhostOf(MonsterID)?.SetActive(true);
        SetMonster();
    }

    /// <summary>
    /// Builds a chosen design without taking parts, saving or moving to the next step. It still
    /// raises monsterCount, so a later monster is no longer the first and goes to basePoint2.
    /// </summary>
    public void BuildMonsterAdmin(int monster)
    {
        if (monster < 0 || monster >= MonsterTemplates.Count)
        {
            Log.Warning($"MonsterBuilder has no monster design {monster}.");
            return;
        }
        var copy = SpawnMonster(monster);
        if (copy is null)
        {
            return;
        }
        var controller = copy.GetComponent<MonsterController>();
        // The base point may follow after this call, since SetStart only plays the idle and the
        // walk begins at that clip's end event.
        controller?.SetStart();
        var first = monsterCount == 0;
        monsterCount += 1;
        if (controller is not null)
        {
            controller.basePoint = first ? basePoint1 : basePoint2;
        }
    }

    private GameObject? SpawnMonster(int design)
    {
        // The pattern also catches an empty slot in the list, so callers get null for both a bad
        // index and a missing template.
        if (design < 0 || design >= MonsterTemplates.Count || MonsterTemplates[design] is not { } template)
        {
            Log.Warning($"MonsterBuilder has no monster template for design {design}.");
            return null;
        }
        // The copy becomes a child of this object because MonsterController finds its builder
        // through its parent.
        var copy = Instantiate(template, template.transform.position, template.transform.rotation, transform);
        copy.SetActive(true);
        // ShowMonsterCamera takes its target from here, so the view goes to the monster spawned
        // last.
        Monster = copy;
        return copy;
    }

    // ---- Monster camera ----

    public void SetCameraToMonster(bool isActive)
    {
        var manager = gameManager;
        var playerCamera = manager?.PlayerCamera;
        if (isActive)
        {
            // Without a monster camera the player's camera and controls stay on, or nothing would
            // be left to look through.
            if (cameraMonster is null)
            {
                return;
            }
            ShowMonsterCamera(playerCamera);
            var controls = manager?.PlayerUIController;
            // The stick is released while its object is still active, before the controls are
            // hidden.
            controls?.GetComponent<Joystick>()?.Release();
            controls?.SetActive(false);
            return;
        }
        cameraMonster?.SetActive(false);
        // For the first monster this return of the camera is the point where heads begin to be
        // collected.
        OpenHeadsLine();
        if (playerCamera is not null)
        {
            if (cameraMonster is not null)
            {
                cameraMonster.transform.position = playerCamera.position;
            }
            playerCamera.gameObject.SetActive(true);
        }
        manager?.PlayerUIController?.SetActive(true);
    }

    /// <summary>Takes the view from the player's camera to the monster's, starting where the player's stood.</summary>
    internal void ShowMonsterCamera(Transform? playerCamera)
    {
        if (cameraMonster is null)
        {
            return;
        }
        cameraMonster.SetActive(true);
        var follow = cameraMonster.GetComponent<CameraFollow>();
        if (follow is not null && Monster is not null)
        {
            follow.target = Monster.transform;
        }
        if (playerCamera is not null)
        {
            cameraMonster.transform.position = playerCamera.position;
            playerCamera.gameObject.SetActive(false);
        }
    }

    // ---- End of a monster ----

    public void SetDeadMonster(GameObject targetMonster)
    {
        var manager = gameManager;
        manager?.ActiveMonsterCheck(monsterCount);
        CloseMonsterButton();
        var playerCamera = manager?.PlayerCamera;
        if (cameraMonster is not null && cameraMonster.activeSelf && playerCamera is not null)
        {
            // The view flies home before the monster disappears under it (tweens run after the follower).
            cameraMonster.transform.DOMove(playerCamera.position, CameraReturnSeconds)
                .OnComplete(static s => s.builder.AfterCameraReturned(s.monster), (builder: this, monster: targetMonster));
            return;
        }
        targetMonster.SetActive(false);
        Destroy(targetMonster);
    }

    private void AfterCameraReturned(GameObject monster)
    {
        // Something else may have destroyed the monster during the flight, hence the check here
        // and again before Destroy.
        if (GameObject.Exists(monster))
        {
            monster.SetActive(false);
        }
        // Moving the stage on from Built means the tutorial event and the advert request are not
        // repeated for later monsters.
        if (PlayerPrefs.GetInt(PrefKeys.FirstMonster) == FirstMonsterStage.Built)
        {
            PlayerPrefs.SetInt(PrefKeys.FirstMonster, FirstMonsterStage.Introduced);
            analytics?.SendEventTutorial(TutorialSteps.FirstMonsterDead);
            gameManager?.adverts?.ShowInterIfLoaded(AdvertPlacements.CutscenesFirstMonster);
        }
        SetCameraToMonster(false);
        if (GameObject.Exists(monster))
        {
            Destroy(monster);
        }
    }

    /// <summary>Switches on the heads delivery zone and the third conveyor.</summary>
    public void OpenHeadsLine()
    {
        brainsTrigger?.SetActive(true);
        conveyor3?.SetActive(true);
    }

    // ---- Attack hint and monster button ----

    public void OpenUITutorAttack()
    {
        // The hint makes sense only while the monster button is active; showing it also takes down
        // the first-monster text.
        if (hud is { isActiveMonsterButton: true })
        {
            UITutorAttack?.SetActive(true);
            TextFirstMonster?.SetActive(false);
        }
    }

    public void CloseUITutorAttackMonster() => UITutorAttack?.SetActive(false);

    public void CloseMonsterButton() => gameManager?.SetChosenMonster(false);

    public void CloseUITutorAttack()
    {
        // Until the first monster's death scene has played, the hint stays up here;
        // CloseUITutorAttackMonster hides it regardless of stage.
        if (PlayerPrefs.GetInt(PrefKeys.FirstMonster) == FirstMonsterStage.Introduced)
        {
            UITutorAttack?.SetActive(false);
        }
    }

    // ---- Helpers ----

    private GameObject? GhostOf(int design) =>
        design >= 0 && design < renderers.Count && renderers[design] is { } r ? r.transform.parent?.gameObject : null;

    private void SetGhostFill(float fill)
    {
        // An index without a renderer is skipped, so an empty list of ghosts does not stop
        // monsters from being counted and built.
        if (MonsterID >= 0 && MonsterID < renderers.Count && renderers[MonsterID] is { } renderer)
        {
            renderer.material.SetFloat("_Fill", fill);
        }
    }

    // A save from a scene with more steps or designs must not index past the lists.
    private void ClampSteps()
    {
        // A saved step 7 in a list of 4 becomes 1, the step the normal wrap also returns to. A
        // list with a single step gives 0.
        if (needBodyCount.Count > 0 && (costID < 0 || costID >= needBodyCount.Count))
        {
            Log.Warning($"Saved cost step {costID} is out of range; using step {Math.Min(1, needBodyCount.Count - 1)}.");
            costID = Math.Min(1, needBodyCount.Count - 1);
        }
        if (renderers.Count > 0 && (MonsterID < 0 || MonsterID >= renderers.Count))
        {
            Log.Warning($"Saved monster design {MonsterID} is out of range; using design 0.");
            MonsterID = 0;
        }
    }

    private void WriteLabels()
    {
        if (bodiesText is not null)
        {
            bodiesText.SetCount(bodyPartCount, NeedBodies);
        }
        if (headsText is not null)
        {
            headsText.SetCount(headPartsCount, NeedHeads);
        }
        if (metalPartText is not null)
        {
            metalPartText.SetCount(metalPartCount, needMetalPartCount);
        }
    }
}
