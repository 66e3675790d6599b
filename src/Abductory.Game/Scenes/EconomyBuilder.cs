using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Shop;

namespace Abductory.Game.Scenes;

/// <summary>
/// Puts the economy into a level: the advert facade with the pop-up timer, the upgrade pad with its shop,
/// the price lists (from the shop's tuning), and the hired workers' objects. Call after the production and battle builders.
/// </summary>
public static class EconomyBuilder
{
    public static void Build(LevelContext ctx)
    {
        var ads = BuildAdverts(ctx);
        ctx.adsShow = ads;
        var zone = BuildZone(ctx, out var shop);
        ctx.upgradeZone = zone;
        ctx.jsonReader.upgradeZone = zone;
        var manager = ctx.gameManager;
        manager.adverts = ads;
        manager.upgradeZone = zone;
        ctx.hud.adsShow = ads;
        ctx.hud.upgradeZone = zone;
        ShopCanvas.Connect(shop, zone);
        BuildWorkers(ctx, zone);
        if (ShopPreview.Requested() is { } mode)
        {
            GameObject.Create("ShopPreview").AddComponent(new ShopPreview
            {
                mode = mode,
                gameManager = ctx.gameManager,
                upgradeZone = zone,
                adsShow = ads,
                hud = ctx.hud,
            });
        }
    }

    private static AdvertFacade BuildAdverts(LevelContext ctx)
    {
        var go = GameObject.Create("AdsShow");
        var ads = go.AddComponent(new AdvertFacade
        {
            isCreo = ctx.gameManager.isCreo,
            gameManager = ctx.gameManager,
            timeToShowPopUp = BoosterTuning.PopUpPeriod,
        });
        ads.circleTimer = PopUpTimer(ctx.hudCanvas, ads);
        return ads;
    }

    // A clock under the level number: its ring empties and its seconds count down to the next booster offer.
    private static Image PopUpTimer(Canvas hud, AdvertFacade ads)
    {
        var ring = UIFactory.CreateImage(hud, "PopUpTimer", UIPlace.At(Anchor.TopLeft, 40f, 130f, 120f, 120f),
            SceneUI.Accent, ImageShape.Circle);
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 1f;
        ring.raycastTarget = false;
        var inner = UIFactory.CreateImage(ring, "Inner", UIPlace.Centered(100f, 100f), Color.FromHex("#1B2250").WithAlpha(0.9f),
            ImageShape.Circle);
        inner.raycastTarget = false;
        var gift = UIFactory.CreateImage(inner, "Gift", UIPlace.Centered(30f, 30f, 0f, -26f), SceneUI.Accent, ImageShape.Star);
        gift.raycastTarget = false;
        var time = UIFactory.CreateLabel(inner, "Time", BonusCountdown.Clock((int)BoosterTuning.PopUpPeriod), 34f, SceneUI.Text,
            UIPlace.Centered(100f, 40f, 0f, 10f), TextAlign.Center, true);
        time.raycastTarget = false;
        var caption = UIFactory.CreateLabel(ring, "Caption", "BONUS IN", 28f, SceneUI.Accent, UIPlace.At(Anchor.Bottom, 0f, 30f, 160f, 30f),
            TextAlign.Center, true);
        caption.outline = true;
        caption.raycastTarget = false;
        ring.gameObject.AddComponent(new BonusCountdown { ring = ring, time = time, ads = ads });
        ring.gameObject.SetActive(false);
        return ring;
    }

    // The zone's component comes after its shop, which it is made with; it has no start or update of its own,
    // so its place among the scene's components changes nothing.
    private static UpgradeZone BuildZone(LevelContext ctx, out ShopCanvas.Shop shop)
    {
        var go = GameObject.Create("UpgradeZone");
        go.layer = Layers.Trigger;
        go.transform.position = LevelLayout.UpgradePad;
        var pad = ctx.art.upgradePad;
        // The pad the player sees is the zone's first child, hidden until the tutorial reaches it.
        pad.root.transform.SetParent(go.transform, true);
        pad.root.SetActive(false);
        ZoneVolume.Add(go, pad.radius);
        var hire = ctx.art.hirePad;
        ZoneVolume.Add(hire.root, hire.radius);
        shop = ShopCanvas.Build(ctx);
        var zone = go.AddComponent(new UpgradeZone
        {
            hud = ctx.hud,
            CanvasUpgrade = shop.canvas,
            panelStaff = shop.panelStaff,
            panelUpgrade = shop.panelUpgrade,
            catcherButton = shop.catcherCard,
            capacityControl = shop.capacity,
            playerSpeed = shop.playerSpeed,
            beamRadius = shop.beamRadius,
        });
        zone.workerButtons.AddRange(shop.hireCards);
        zone.activeWorkerID.AddRange(new[] { 0, 0, 0 });
        hire.root.AddComponent(new HirePad { zone = zone });
        return zone;
    }

    // The worker objects the zone switches on when hired.
    private static void BuildWorkers(LevelContext ctx, UpgradeZone zone)
    {
        zone.worker1 = ctx.workers[WorkerBuilder.BagLoader].gameObject;
        zone.worker2 = ctx.workers[WorkerBuilder.BodyLoader].gameObject;
        zone.worker3 = ctx.workers[WorkerBuilder.BrainLoader].gameObject;
        zone.catcher = ctx.workers[WorkerBuilder.PeopleCatcher].gameObject;
    }
}
