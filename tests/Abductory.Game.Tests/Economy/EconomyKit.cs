using System.Numerics;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;
using Abductory.Game.Layout;
using Abductory.Game.Production;
using Abductory.Game.Shop;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Platform;
using Abductory.Game.Tests.Production;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Tests.Economy;

/// <summary>
/// A level scene with scripted outside services, its shop reached the way the player reaches it: by standing
/// on the pad and pressing the shop's buttons.
/// </summary>
internal sealed class EconomyLevel : IDisposable
{
    private readonly ServiceScope scope;

    public readonly HeadlessHost host;
    public readonly ServiceDoubles services;
    public readonly LevelHandles level;

    public EconomyLevel(int gameLevel = 1, int money = 0, int tutorial = TutorialStage.Finished, bool rewardedLoaded = false,
        bool noAds = false, Action<JsonObject>? edit = null, int seed = 11, int isShowAds = 0)
    {
        scope = ServiceScope.Doubles(out services);
        services.Adverts.RewardedLoaded = rewardedLoaded;
        GameSetup.NoAds = noAds;
        host = HeadlessHost.Start(seed: seed);
        // The loading scene makes it in a real run, and it outlives every level.
        GameObject.Create("AnalyticsEventSender").AddComponent<AnalyticsEventSender>();
        Runtime.SceneLoaded += _ => wokeAt = Time.time;
        level = ProductionKit.OpenLevel(host, root =>
        {
            var player = FlowKit.Player(root);
            player["CurrentLevel"] = gameLevel;
            player["Money"] = money;
            PlayerPrefs.SetInt(PrefKeys.IsShowAds, isShowAds);
            edit?.Invoke(root);
        }, tutorial);
        host.Step();
    }

    /// <summary>The game time of the frame the level woke in, however many frames its build took.</summary>
    public float wokeAt { get; private set; }

    public GameManager manager => level.manager;

    public PlayerController carrier => level.carrier;

    public UpgradeZone zone => SceneKit.The<UpgradeZone>();

    public AdvertFacade ads => SceneKit.The<AdvertFacade>();

    public int money
    {
        get => manager.playerMoney;
        set => manager.playerMoney = value;
    }

    /// <summary>Walks onto the pad (put there at once) and lets the shop open and its buttons start.</summary>
    public void OpenShop()
    {
        ProductionKit.Teleport(carrier, LevelLayout.UpgradePad);
        ProductionKit.Until(host, () => zone.IsOpen, 1f, "the shop opens on the pad");
        host.Step(2);
    }

    public void LeavePad()
    {
        ProductionKit.Teleport(carrier, LevelLayout.UpgradePad + new Vector3(0f, 0f, 12f));
        host.Step(2);
    }

    /// <summary>Opens the player tab with its tab button.</summary>
    public void PlayerTab()
    {
        Press("TabPlayer");
        host.Step(2);
    }

    public void Press(string button) => Assert.True(UISystem.PressButton(button), "could not press " + button);

    /// <summary>The button is on screen and takes presses.</summary>
    public static bool Shown(string button) => UISystem.FindButton(button) is { isActiveAndEnabled: true };

    public UpgradeButton Upgrade(int kind) => kind switch
    {
        UpgradeButton.CapacityID => zone.capacityControl,
        UpgradeButton.SpeedID => zone.playerSpeed,
        _ => zone.beamRadius,
    };

    public static string UpgradeButtonName(int kind) => "UpgradeButton" + Title(kind);

    public static string UpgradeAdsButtonName(int kind) => "UpgradeAdsButton" + Title(kind);

    private static string Title(int kind) => kind switch
    {
        UpgradeButton.CapacityID => "CAPACITY",
        UpgradeButton.SpeedID => "SPEED",
        _ => "BEAM",
    };

    public HireButton Hire(int id) => id == HireButton.CatcherID ? zone.catcherButton : zone.workerButtons[id];

    public GameObject Worker(int id) => id switch
    {
        0 => zone.worker1!,
        1 => zone.worker2!,
        2 => zone.worker3!,
        _ => zone.catcher!,
    };

    /// <summary>What the worker was handed: carrying capacity and walking speed.</summary>
    public (int capacity, float speed) Handed(int id)
    {
        var worker = Worker(id).GetComponent<Worker>()!;
        Assert.Equal(worker.maxCapacity, worker.maxPickUpCount);
        return (worker.maxCapacity, worker.walkSpeed);
    }

    public static Color Tint(Image image) => image.color;

    public void Dispose()
    {
        GameSetup.NoAds = false;
        host.Dispose();
        scope.Dispose();
    }
}
