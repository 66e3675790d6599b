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
        var zone = BuildZone(ctx);
        ctx.upgradeZone = zone;
        ctx.jsonReader._UpgradeZone = zone;
        var manager = ctx.gameManager;
        manager._AdsShow = ads;
        manager._UpgradeZone = zone;
        ctx.hud.adsShow = ads;
        ctx.hud.upgradeZone = zone;
        ShopCanvas.Build(ctx, zone);
        BuildWorkers(ctx, zone);
        if (ShopPreview.Requested() is { } mode)
        {
            var preview = GameObject.Create("ShopPreview").AddComponent<ShopPreview>();
            preview.mode = mode;
            preview.gameManager = ctx.gameManager;
            preview.upgradeZone = zone;
            preview.adsShow = ads;
            preview.hud = ctx.hud;
        }
    }

    private static AdsShow BuildAdverts(LevelContext ctx)
    {
        var go = GameObject.Create("AdsShow");
        var ads = go.AddComponent<AdsShow>();
        ads.isCreo = ctx.gameManager.isCreo;
        ads.gameManager = ctx.gameManager;
        ads.timeToShowPopAp = BoosterTuning.PopUpPeriod;
        ads.circleTimer = PopUpTimer(ctx.hudCanvas, ads);
        return ads;
    }

    // A clock under the level number: its ring empties and its seconds count down to the next booster offer.
    private static Image PopUpTimer(Canvas hud, AdsShow ads)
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
        var countdown = ring.gameObject.AddComponent<BonusCountdown>();
        countdown.ring = ring;
        countdown.time = time;
        countdown.ads = ads;
        ring.gameObject.SetActive(false);
        return ring;
    }

    private static UpgradeZone BuildZone(LevelContext ctx)
    {
        var go = GameObject.Create("UpgradeZone");
        go.layer = Layers.Trigger;
        go.transform.position = LevelLayout.UpgradePad;
        var pad = ctx.art.upgradePad;
        // The pad the player sees is the zone's first child, hidden until the tutorial reaches it.
        pad.root.transform.SetParent(go.transform, true);
        pad.root.SetActive(false);
        ZoneVolume.Add(go, pad.radius);
        var zone = go.AddComponent<UpgradeZone>();
        zone.hud = ctx.hud;
        zone.assistentIDActive.AddRange(new[] { 0, 0, 0 });
        var hire = ctx.art.hirePad;
        ZoneVolume.Add(hire.root, hire.radius);
        hire.root.AddComponent<HirePad>().zone = zone;
        return zone;
    }

    // The worker objects the zone switches on when hired.
    private static void BuildWorkers(LevelContext ctx, UpgradeZone zone)
    {
        zone.Assistent1 = ctx.workers[WorkerBuilder.BagLoader].gameObject;
        zone.Assistent2 = ctx.workers[WorkerBuilder.BodyLoader].gameObject;
        zone.Assistent3 = ctx.workers[WorkerBuilder.BrainLoader].gameObject;
        zone.AssistantCatch1 = ctx.workers[WorkerBuilder.PeopleCatcher].gameObject;
    }
}
