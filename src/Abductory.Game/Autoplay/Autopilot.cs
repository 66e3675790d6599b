using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Platform;

namespace Abductory.Game.Autoplay;

/// <summary>
/// Plays the game the way a player would: it reads the scene, steers the stick (the gamepad stick the on-screen
/// joystick reads) and presses buttons by pointer. It never calls game operations and never moves anything
/// itself. It lives across scene loads, so it also gets from the win panel through the menu into the next level.
/// </summary>
public sealed partial class Autopilot : Component
{
    private const float MenuWaitSeconds = 1.2f;
    private const float PressRetrySeconds = 1.5f;

    // What the input system writes at the start of the next frame.
    internal Vector2 stick;
    internal int pressPhase;
    internal Vector2 pressPoint;

    private Vector3 target;
    private bool hasTarget;
    private float sceneTime;
    private int sceneIndex = -1;
    private GameManager? manager;
    private float pressCooldown;
    private readonly AutopilotShopper shopper = new();
    private readonly AutopilotSteering steering = new();
    // Shop buttons answer at once, so the next press need not wait the full retry.
    private const float ShopPressSeconds = 0.25f;

    /// <summary>The way the autopilot is switched on: one per run, kept across scenes.</summary>
    public static Autopilot Ensure()
    {
        var input = Runtime.System<AutopilotInput>();
        if (input.pilot is { } running && Exists(running))
        {
            return running;
        }
        var go = GameObject.Create("Autopilot");
        DontDestroyOnLoad(go);
        input.pilot = go.AddComponent<Autopilot>();
        return input.pilot;
    }

    /// <summary>Where the autopilot is heading (for tests and the debug view).</summary>
    public Vector3? CurrentTarget => hasTarget ? target : null;

    protected override void Awake()
    {
        Runtime.System<AutopilotInput>();
    }

    protected override void OnDestroy()
    {
        if (Runtime.TryGetSystem<AutopilotInput>() is { } input && input.pilot == this)
        {
            input.pilot = null;
        }
    }

    protected override void Update()
    {
        Runtime.System<AutopilotInput>();
        if (SceneManager.activeScene.buildIndex != sceneIndex)
        {
            sceneIndex = SceneManager.activeScene.buildIndex;
            sceneTime = 0f;
            bodyZone = headZone = metalZone = trashZone = null;
            metalTrip = false;
            partHoldSeconds = 0f;
            steering.ForgetRoute();
            manager = null;
        }
        sceneTime += Time.deltaTime;
        // Real time: an advert card holds the game's clock.
        pressCooldown -= Time.unscaledDeltaTime;
        stick = Vector2.Zero;
        hasTarget = false;

        // A card covers every panel, the win panel's included, and holds the clock the level's exit waits on.
        if (WaitingOutAdCard())
        {
            return;
        }
        if (sceneIndex == LevelScenes.Menu)
        {
            if (sceneTime > MenuWaitSeconds)
            {
                TryPress("PlayButton");
            }
            return;
        }
        // Panels that wait for an answer get one, as a player would give it.
        if (IsOffered("AcceptButton"))
        {
            TryPress("AcceptButton");
            return;
        }
        if (IsOffered("CloseRateButton"))
        {
            TryPress("CloseRateButton");
            return;
        }
        // The pilot is no part of any scene, so it looks for the level as a player would, once per scene.
        if (manager is null || !Exists(manager))
        {
            manager = Runtime.FindObjectOfType<GameManager>();
            if (manager is null)
            {
                return;
            }
        }
        var hud = manager.uiController;
        if (hud is not null && hud.WinPanel is not null && hud.WinPanel.activeInHierarchy)
        {
            TryPress("WinButton");
            return;
        }
        if (manager.PlayerUIController is null || !manager.PlayerUIController.activeInHierarchy)
        {
            TapForMonster(manager);
            return;
        }
        var carrier = manager.carrier;
        if (carrier is null)
        {
            return;
        }
        if (Shopping(manager))
        {
            return;
        }
        FindZones();
        if (HandleOffers(manager))
        {
            return;
        }
        hasTarget = FollowMetalGuide(manager, carrier, out target) || WakeCatchingMonster(manager, carrier, out target)
            || Decide(manager, carrier, out target);
        if (hasTarget)
        {
            stick = steering.Steer(carrier, target);
        }
    }

    // ---- Monster view: one tap per blow once the monster stands ready ----

    private void TapForMonster(GameManager manager)
    {
        if (!manager.isCameraToMonster || pressPhase != 0)
        {
            return;
        }
        var monster = manager.monsterBuilder?.Monster;
        var controller = monster is not null && GameObject.Exists(monster) ? monster.GetComponent<MonsterController>() : null;
        if (controller is null || !controller.isAttacking || !controller.isStateIdle || controller.isDead || controller.isWin)
        {
            return;
        }
        // Anywhere on the screen counts; the middle is clear of the HUD.
        pressPoint = new Vector2(960f, 520f);
        pressPhase = 1;
    }

    // ---- Shop and advert cards ----

    // An advert card is waited out and closed.
    private bool WaitingOutAdCard()
    {
        if (AdScreen.Showing is not { } card)
        {
            return false;
        }
        if (card.SecondsLeft <= 0f)
        {
            TryPress("AdCloseButton", ShopPressSeconds);
        }
        return true;
    }

    // An open shop is shopped in until it closes.
    private bool Shopping(GameManager manager)
    {
        shopper.Tick(Time.deltaTime);
        var zone = manager.upgradeZone;
        if (zone is null || !zone.IsOpen)
        {
            shopper.Left();
            return false;
        }
        if (shopper.NextPress(manager, zone, manager.adverts) is { } next)
        {
            TryPress(next, ShopPressSeconds);
        }
        return true;
    }

    // ---- Buttons, pressed with the pointer ----

    private static bool IsOffered(string buttonName) =>
        UISystem.FindButton(buttonName) is { isActiveAndEnabled: true } button && button.IsInteractable();

    private void TryPress(string buttonName, float cooldown = PressRetrySeconds)
    {
        if (pressPhase != 0 || pressCooldown > 0f)
        {
            return;
        }
        var button = UISystem.FindButton(buttonName);
        if (button is null || !button.isActiveAndEnabled || !button.IsInteractable() || button.targetGraphic is not { } graphic
            || graphic.canvas is not { } canvas)
        {
            return;
        }
        var rect = graphic.drawRect;
        if (rect.width <= 0f || !UISystem.TryCanvasToScreen(canvas, rect.center, out var point))
        {
            return;
        }
        pressPoint = point;
        pressPhase = 1;
        pressCooldown = cooldown;
    }
}
