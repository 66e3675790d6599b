/*
 * Wires the fighting side of a level together at set-up: the monster builder with its templates,
 * pads and hints, the humans' base with its walls and bars, then the defenders. Build is the entry
 * point and gives the game manager its builder and base; the helpers add components to art the
 * context already carries and pass references between them. Monster designs are made once, as
 * templates the builder keeps. Several objects are first fitted out and then switched off, to be
 * shown later. DeliveryZone also serves the station's pads.
 */
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Navigation;
using Abductory.Engine.Physics;
using Abductory.Engine.UI;
using Abductory.Game.Autoplay;
using Abductory.Game.Battle;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

/// <summary>Puts the battle's components into a level (builder, monsters, base, defenders, station, humans).</summary>
public static partial class BattleBuilder
{
    // Cost steps: the first monster of a run needs body parts only (the head line opens after it).
    public static readonly int[] NeedBodies = { 3, 4, 5 };
    /// <summary>
    /// Lines up with NeedBodies by position: the second step asks for 4 bodies and 2 heads. The two
    /// arrays should therefore stay the same length.
    /// </summary>
    public static readonly int[] NeedHeads = { 0, 2, 3 };
    public const int NeedMetalParts = 3;

    // Monsters.
    public const float MonsterWalkSpeed = 7f;
    public const float MonsterHealth = 100f;
    // A monster at the base draws fire from every defender: a bullet only scratches it.
    public const float MonsterBulletDamage = 1f;
    /// <summary>
    /// Also the moment at which the idle clip raises IdleEndEvent, so a longer idle delays whatever
    /// answers that event.
    /// </summary>
    public const float IdleSeconds = 1.6f;
    public const float WalkSeconds = 1.2f;
    public const float AttackSeconds = 1.4f;
    /// <summary>
    /// Must stay below AttackSeconds, or the hit would fall outside the clip: the blow comes 0.75
    /// seconds in and leaves 0.65 for the rest of the swing.
    /// </summary>
    public const float AttackHitAt = 0.75f;
    public const float DeadSeconds = 1.6f;
    public const float WinSeconds = 1.2f;

    // The base loses this much per blow: seven blows fell the first monster, seven more the second.
    public const float BaseDamage = 5f;

    /// <summary>
    /// The context's art, cameras, HUD, spawner and game manager must be set before this call,
    /// because their references are stored in the new components here. The autopilot comes last,
    /// and only when GameSetup asks for it.
    /// </summary>
    public static void Build(LevelContext ctx)
    {
        var manager = ctx.gameManager;
        manager.monsterBuilder = BuildMonsterBuilder(ctx);
        manager.humanBase = BuildHumanBase(ctx);
        DefendersBuilder.Build(ctx);
        if (GameSetup.Autoplay)
        {
            Autopilot.Ensure();
        }
    }

    // ---- Builder ----

    private static MonsterBuilder BuildMonsterBuilder(LevelContext ctx)
    {
        var art = ctx.art.builder;
        var builder = art.root.AddComponent<MonsterBuilder>();
        builder.gameManager = ctx.gameManager;
        builder.hud = ctx.hud;
        builder.jsonReader = ctx.jsonReader;
        builder.analytics = ctx.analytics;
        // The numbers are copied into the builder's own lists, so a change made there leaves the
        // shared static arrays as they are.
        builder.needBodyCount.AddRange(NeedBodies);
        builder.needHeadsCount.AddRange(NeedHeads);
        builder.needMetalPartCount = NeedMetalParts;
        builder.renderers.AddRange(art.ghostRenderers);
        builder.cameraMonster = ctx.monsterCamera;
        // The base art has to supply at least two points, or this indexing fails before the base
        // itself is built.
        builder.basePoint1 = ctx.art.humanBase.basePoints[0];
        builder.basePoint2 = ctx.art.humanBase.basePoints[1];

        builder.bodiesText = SceneUI.CountLabel("BodyCount", art.bodyLabel, "#F08A7E", ItemKind.BodyPart);
        builder.headsText = SceneUI.CountLabel("HeadCount", art.headLabel, "#FF8FB8", ItemKind.Head);
        builder.metalPartText = SceneUI.CountLabel("MetalCount", art.metalLabel, "#D9DEE6", ItemKind.MetalPart);

        var burst = GameObject.Create("MonsterBuildBurst", art.root.transform);
        burst.transform.localPosition = new Vector3(0f, 1f, 0f);
        var effect = burst.AddComponent<ParticleEffect>();
        effect.burstCount = 60;
        effect.startSpeed = 9f;
        effect.startSize = 0.6f;
        effect.spread = 70f;
        effect.gravity = 6f;
        effect.duration = 0.2f;
        // Nothing streams from this effect; its 60 particles come as one burst.
        effect.emissionRate = 0f;
        effect.color = Color.FromHex("#4DF2FF");
        builder.MonsterBuildParticleSystem = effect;

        // Monsters walk round every station's ground, not only round the machines.
        var road = LevelObstacles.BakeMonsterGrid(ctx.art);
        // Adds one template per design in design order, so the position in MonsterTemplates equals
        // the design number. The templates share the one baked grid.
        for (var design = 0; design < MonsterModels.DesignCount; design++)
        {
            builder.MonsterTemplates.Add(MonsterTemplate(ctx, design, art.monsterSpawn.position, road));
        }

        Zone(ctx, art.bodyZone, builder, ItemKind.BodyPart, false);
        Zone(ctx, art.headZone, builder, ItemKind.Head, false);
        Zone(ctx, art.metalZone, builder, ItemKind.MetalPart, false);
        // The trash pad belongs to no single part kind: it gets -1 where the others get an
        // ItemKind, and is the one pad flagged isTrash.
        Zone(ctx, ctx.art.trash, builder, -1, true);

        // The head line opens once the first monster has been seen off.
        builder.brainsTrigger = art.headZone.root;
        // The builder keeps both roots so that they can be switched on later. Having them off
        // agrees with the first entry of NeedHeads, 0: no head is asked for while none can be made
        // or delivered.
        builder.conveyor3 = ctx.art.conveyor3.root;
        builder.brainsTrigger.SetActive(false);
        builder.conveyor3.SetActive(false);

        BuildHints(ctx, builder);
        return builder;
    }

    /// <summary>
    /// Gives a pad its trigger volume and sparkle first, then the handler that needs the sparkle.
    /// The handler carries the part kind, so one component type serves bodies, heads, metal and
    /// trash alike.
    /// </summary>
    private static void Zone(LevelContext ctx, ZoneArt art, MonsterBuilder builder, int kind, bool isTrash)
    {
        var root = art.root;
        var effect = DeliveryZone(art);
        root.AddComponent(new MonsterBuilderTrigger
        {
            gameManager = ctx.gameManager,
            hud = ctx.hud,
            analytics = ctx.analytics,
            getID = kind,
            isTrash = isTrash,
            monsterBuilder = builder,
            beamParticle = effect,
        });
    }

    /// <summary>A delivery pad's round trigger and the sparkle it bursts at each part taken.</summary>
    private static ParticleEffect DeliveryZone(ZoneArt art)
    {
        // The radius comes from the pad's art, so the ground that reacts matches the size the art
        // states.
        ZoneVolume.Add(art.root, art.radius);
        var sparkle = GameObject.Create("BeamParticle", art.root.transform);
        sparkle.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var effect = sparkle.AddComponent<ParticleEffect>();
        effect.burstCount = 12;
        // A zero rate keeps the pad quiet between deliveries; what shows is the burst of 12.
        effect.emissionRate = 0f;
        effect.duration = 0.1f;
        effect.startSpeed = 4f;
        effect.color = Color.FromHex("#9FE8FF");
        return effect;
    }

    /// <summary>
    /// Builds two prompts on the HUD canvas, hands them to the builder and leaves them hidden.
    /// PromptBar is told in which view each may show: the strike hint with the monster's view, the
    /// announcement in any.
    /// </summary>
    private static void BuildHints(LevelContext ctx, MonsterBuilder builder)
    {
        var canvas = ctx.hudCanvas;
        var hint = UIFactory.CreatePanel(canvas, "UITutorAttak", SceneUI.PanelDark, UIPlace.At(Anchor.Bottom, 0f, -220f, 640f, 120f), 40f);
        // The hint asks for a tap, so it must not catch that tap itself; the hand image is treated
        // the same way.
        hint.raycastTarget = false;
        hint.gameObject.AddComponent(new TextHide { hud = ctx.hud });
        var text = UIFactory.CreateLabel(hint, "Text", "TAP TO STRIKE!", 64f, SceneUI.Accent, UIPlace.Fill(24f, 0f, 24f, 0f),
            TextAlign.Center, true);
        text.gameObject.AddComponent(new TextHide { hud = ctx.hud });
        var hand = UIFactory.CreateImage(hint, "Hand", UIPlace.At(Anchor.Right, 40f, 30f, 120f, 120f), Color.white, ImageShape.Hand);
        hand.raycastTarget = false;
        // A tap strikes only while the view follows the monster.
        var strikeCard = PromptBar.Add(canvas.gameObject, hint.gameObject, PromptView.Monster);
        // Not while the monster is still on its way: a tap strikes only once it stands at the base.
        strikeCard.onlyWhen = () => builder.Monster is { } monster && GameObject.Exists(monster)
                                    && monster.GetComponent<MonsterController>() is { isAttacking: true };
        hint.gameObject.SetActive(false);
        builder.UITutorAttack = hint.gameObject;

        var first = UIFactory.CreatePanel(canvas, "TextFirstMonster", SceneUI.PanelDark, UIPlace.At(Anchor.Top, 0f, 260f, 1000f, 96f), 30f);
        first.raycastTarget = false;
        first.gameObject.AddComponent(new TextHide { hud = ctx.hud });
        var firstText = UIFactory.CreateLabel(first, "Text", "Your first monster is off to the humans' base!", 48f, SceneUI.Text,
            UIPlace.Fill(24f, 0f, 24f, 0f), TextAlign.Center, true);
        firstText.gameObject.AddComponent(new TextHide { hud = ctx.hud });
        // Unlike the strike card, this one gets no onlyWhen condition, since its message does not
        // depend on what the monster is doing.
        PromptBar.Add(canvas.gameObject, first.gameObject, PromptView.Any);
        first.gameObject.SetActive(false);
        builder.TextFirstMonster = first.gameObject;
    }

    // ---- Monsters ----

    private static GameObject MonsterTemplate(LevelContext ctx, int design, Vector3 spawn, NavGrid road)
    {
        // Whatever a monster must own for itself goes beneath this object: model, bar, agent and
        // clips. The game manager, HUD, spawner and juice set further down are outside references
        // that its copies have in common.
        var template = GameObject.CreateTemplate("Monster" + MonsterModels.DesignNames[design]);
        template.tag = "Monster";
        template.layer = Layers.Monster;
        // Facing west, toward the humans' base.
        template.transform.position = spawn;
        template.transform.rotation = Rotation.Euler(0f, -90f, 0f);
        // The model's height drives the collider, the pose and the bar's place, so a new design
        // needs no measurements of its own here.
        var model = MonsterModels.Build(template.transform, design);

        var body = template.AddComponent<CapsuleCollider>();
        body.isTrigger = true;
        // Half the height stands the capsule on the ground: a model 4 tall has its centre at 2 and
        // reaches from 0 to 4. The radius is one constant, so each design is equally wide to the
        // physics.
        body.center = new Vector3(0f, model.height * 0.5f, 0f);
        body.radius = LevelObstacles.MonsterBodyRadius;
        body.height = model.height;

        var agent = template.AddComponent<NavAgent>();
        // The controller's walkSpeed below gets the same constant; give both the same value if it
        // changes.
        agent.speed = MonsterWalkSpeed;
        agent.grid = road;

        var animator = template.AddComponent<AnimationPlayer>();
        // Idle, walk and win loop, while attack and dead play once. The controller learns of
        // progress through the events: idle, attack and dead report at their full length, and
        // attack also reports its hit on the way.
        var idle = Clip(animator, "idle", IdleSeconds, true).AddEvent(IdleSeconds, MonsterController.IdleEndEvent);
        var walk = Clip(animator, "walk", WalkSeconds, true);
        var attack = Clip(animator, "attack", AttackSeconds, false)
            .AddEvent(AttackHitAt, MonsterController.HitEvent)
            .AddEvent(AttackSeconds, MonsterController.AttackEndEvent);
        var dead = Clip(animator, "dead", DeadSeconds, false).AddEvent(DeadSeconds, MonsterController.DeadEndEvent);
        var win = Clip(animator, "win", WinSeconds, true);
        ProceduralPose.AddTo(template, model.limbs, PoseStyle.Heavy, model.height);

        // A template runs nothing; its copies take its objects in tree order, so the bar may be made first.
        var barOffset = new Vector3(0f, model.height + 1.2f, 0f);
        // At a scale of 0.012 the 260 by 44 canvas becomes a bar about 3.1 wide and 0.53 high in
        // the world, set 1.2 above the model's height.
        var bar = UIFactory.CreateWorldCanvas("HealthUI", template.transform, barOffset, new Vector2(260f, 44f), 0.012f);
        var fill = UIFactory.CreateBar(bar, "Bar", UIPlace.Fill(), new Color(0.1f, 0.1f, 0.15f, 0.85f), Color.FromHex("#FF4D4D"),
            FillMethod.Horizontal, 20f);
        fill.fillAmount = 1f;
        var follow = bar.gameObject.AddComponent<CameraFollow>();
        follow.offset = barOffset;
        follow.smoothSpeed = 1f;
        // Hidden in the template too, so a copy starts without a visible bar until its HealthUI is
        // switched on.
        bar.gameObject.SetActive(false);

        var monster = template.AddComponent(new MonsterController
        {
            animator = animator,
            gameManager = ctx.gameManager,
            hud = ctx.hud,
            humansSpawner = ctx.humansSpawner,
            juice = ctx.juice,
            idle = idle,
            walk = walk,
            attack = attack,
            dead = dead,
            win = win,
            walkSpeed = MonsterWalkSpeed,
            monsterHealth = MonsterHealth,
            damageBullet = MonsterBulletDamage,
            ai = agent,
            HealthUI = bar.gameObject,
            healthFill = fill,
        });
        monster.weapons.AddRange(model.weapons);
        return template;
    }

    /// <summary>
    /// Registers the clip with the player and returns that same clip, so events the caller chains
    /// on afterwards reach the one the player holds.
    /// </summary>
    private static AnimationClip Clip(AnimationPlayer player, string name, float length, bool loop)
    {
        var clip = new AnimationClip(name, length, loop);
        player.clips.Add(clip);
        return clip;
    }

    // ---- Humans' base ----

    private static HumanBase BuildHumanBase(LevelContext ctx)
    {
        var art = ctx.art.humanBase;
        var humanBase = art.root.AddComponent<HumanBase>();
        humanBase.gameManager = ctx.gameManager;
        humanBase.hud = ctx.hud;
        humanBase.jsonReader = ctx.jsonReader;
        humanBase.metalParts = ctx.metalParts;
        humanBase.damage = BaseDamage;
        humanBase.houseYdown = art.houseYdown;
        humanBase.barricade = art.barricade;
        humanBase.ruinedBarricade = art.ruinedBarricade;
        humanBase.mainHouse = art.mainHouse;
        // Walls and ruins pair up by number, wall1 with ruinedWall1 and so on. The art must supply
        // four groups of each in the same order, or a wall would be matched with the wrong ruin.
        humanBase.wall1.AddRange(art.walls[0]);
        humanBase.wall2.AddRange(art.walls[1]);
        humanBase.wall3.AddRange(art.walls[2]);
        humanBase.wall4.AddRange(art.walls[3]);
        humanBase.ruinedWall1.AddRange(art.ruinedWalls[0]);
        humanBase.ruinedWall2.AddRange(art.ruinedWalls[1]);
        humanBase.ruinedWall3.AddRange(art.ruinedWalls[2]);
        humanBase.ruinedWall4.AddRange(art.ruinedWalls[3]);

        // The first bar stands above the second, so neither sinks to the height of a striking monster's own bar.
        (humanBase.HealthUI, humanBase.healthFill) = BaseBar("HealthUI", art.healthBarAnchor, new Vector3(0f, 2.6f, 0f), 0.014f, "#FFC43D");
        (humanBase.HealthUI2, humanBase.healthFill2) = BaseBar("HealthUI2", art.healthBarAnchor, Vector3.Zero, 0.018f, "#FF4D4D");

        // Created under hitPoint with no offset, so moving that point in the art moves the burst
        // with it.
        var hit = GameObject.Create("HitParticle", art.hitPoint);
        var effect = hit.AddComponent<ParticleEffect>();
        effect.burstCount = 30;
        effect.emissionRate = 0f;
        effect.duration = 0.1f;
        effect.startSpeed = 7f;
        effect.startSize = 0.5f;
        effect.gravity = 9f;
        effect.spread = 60f;
        effect.color = Color.FromHex("#A59A8A");
        humanBase.hitParticle = effect;
        return humanBase;
    }

    /// <summary>
    /// Makes a full, hidden bar in world space and returns its object with the fill image to drive.
    /// The caption is 80 high and starts 80 above the canvas, so it ends just where the bar begins.
    /// Scale sets the real size: 420 units are 5.88 wide at 0.014 and 7.56 at 0.018.
    /// </summary>
    private static (GameObject bar, Image fill) BaseBar(string name, Transform anchor, Vector3 offset, float scale, string colour)
    {
        var canvas = UIFactory.CreateWorldCanvas(name, anchor, offset, new Vector2(420f, 70f), scale);
        // Big enough to read from the follow camera's height.
        UIFactory.CreateLabel(canvas, "Caption", "BASE", 72f, Color.white, UIPlace.At(Anchor.Top, 0f, -80f, 420f, 80f),
            TextAlign.Center, true).outline = true;
        var fill = UIFactory.CreateBar(canvas, "Bar", UIPlace.Fill(), new Color(0.1f, 0.1f, 0.15f, 0.85f), Color.FromHex(colour),
            FillMethod.Horizontal, 30f);
        fill.fillAmount = 1f;
        canvas.gameObject.SetActive(false);
        return (canvas.gameObject, fill);
    }
}
