/*
 * Plays a headless level in several window shapes and checks the screen geometry of what is drawn.
 * One test switches on many HUD pieces at once and goes through the carrier view, the monster view
 * and an advert card; the other places the carrier around a guided pad and requires the pad to
 * stay visible. Both rely on Check, which reads the UI draw list, fails on any layout fault and
 * returns the names of the HUD pieces it found. The other helpers turn UI elements, ground circles
 * and the carrier into rectangles on the same screen. Game time must be stepped after each change,
 * before anything is measured.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Tests.Platform;
using Abductory.Game.Tests.Production;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Tests.Presentation;

public class HudLayoutTests
{
    /// <summary>
    /// Width and height in pixels, from wide through square to tall, since the layout has to hold
    /// at both extremes.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 1920, 1080 },
        { 1920, 1200 },
        { 1600, 1200 },
        { 1000, 1000 },
        { 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheHudLaysOutClearOfItselfAndOfTheWorldLabelsInEveryWindowShape(int width, int height)
    {
        // Declared before the host so that the simulated adverts are installed when the level is
        // built, and removed only after the host has stopped.
        using var scope = new ServiceScope(new GameServiceSet { Adverts = new SimulatedAdNetwork() });
        using var host = HeadlessHost.Start(seed: 91);
        Canvas.SetScreenShape(width, height);
        var level = ProductionKit.OpenLevel(host);
        var hud = SceneKit.The<UIController>();
        var screen = Canvas.screenSize;
        // Screen units keep the window's proportions but fix the shorter side at 1080. A 1600 by
        // 1200 window becomes 1440 by 1080, and a 1000 by 1000 one becomes 1080 by 1080.
        Assert.Equal(width / (float)height, screen.X / screen.Y, 2);
        Assert.Equal(1080f, MathF.Min(screen.X, screen.Y));
        // The disk refuses every write, so the not-saving notice is up through the whole layout check.
        SafeFile.writeFault = (_, _) => throw new IOException("No space left on device");
        // The write fault is static, so it has to be cleared even when a check throws, or later
        // tests would fail to save.
        try
        {
            CheckLevel(host, level, hud, screen, $"{width}x{height}");
        }
        finally
        {
            SafeFile.writeFault = null;
        }
    }

    /// <summary>
    /// Runs the stages in one level without resetting between them, so what an early step switches
    /// on is still set for the later ones. Moving a step changes what the following checks see.
    /// </summary>
    private static void CheckLevel(HeadlessHost host, LevelHandles level, UIController hud, Vector2 screen, string shape)
    {
        // A write has to be tried for the fault to show. Waiting for the writer to go idle makes
        // sure it has failed before the game is stepped and SaveNotice is looked for.
        BackgroundWriter.Submit(Path.Combine(host.DataFolder, "GameData.json"), "{}");
        BackgroundWriter.WaitIdle();
        SceneKit.The<AdvertFacade>().ToggleBanner(true);

        // Everything the carrier's view can show at once: the monster button, a prompt and the base's bars.
        hud.MonsterControlButton!.SetActive(true);
        hud.textWalkToConveyor1!.SetActive(true);
        SceneKit.The<AdvertFacade>().circleTimer!.gameObject.SetActive(true);
        foreach (var booster in FindAll<BoosterButton>())
        {
            booster.gameObject.SetActive(true);
        }
        level.manager.humanBase!.HealthUI!.SetActive(true);
        level.manager.humanBase.HealthUI2!.SetActive(true);
        host.StepSeconds(1f);
        // The names asserted below prove that the pieces were really up. Without them the overlap
        // check could pass on an almost empty screen.
        var shown = Check(screen, $"{shape} at the start");
        Assert.Contains("SaveNotice", shown);
        Assert.Contains("Strip", shown);
        Assert.Contains("MoneyPanel", shown);
        Assert.Contains("MonsterControllButton", shown);
        Assert.Contains("PopUpTimer", shown);
        Assert.Contains(shown, name => name.StartsWith("ButtonBooster", StringComparison.Ordinal));

        // The carrier standing on each station and between them brings its labels over theirs; a tall load reaches
        // up the screen, and the prompt keeps clear of both.
        ProductionKit.GiveHumans(level.carrier, 6);
        var spots = new[]
        {
            level.conveyor1.middleConveyorPoint.position,
            level.conveyor2.middleConveyorPoint.position,
            (level.conveyor1.middleConveyorPoint.position + level.conveyor2.middleConveyorPoint.position) * 0.5f,
            level.manager.monsterBuilder!.transform.position,
        };
        foreach (var spot in spots)
        {
            // Only X and Z come from the spot; the carrier keeps its own height.
            ProductionKit.Teleport(level.carrier, new Vector3(spot.X, level.carrier.transform.position.Y, spot.Z));
            host.StepSeconds(1.5f);
            var where = $"{shape} with the carrier at {spot}";
            Check(screen, where);
            var prompt = hud.textWalkToConveyor1.GetComponent<UIElement>()!;
            var body = CarrierScreenRect(level.carrier, screen);
            // A prompt that had faded out would cover nothing, so it must be more than half opaque
            // before its position counts.
            Assert.True(prompt.drawAlpha > 0.5f, $"{where}: the prompt is not seen");
            Assert.False(UISystem.Overlaps(ScreenRect(prompt), body), $"{where}: the prompt {ScreenRect(prompt)} covers the carrier {body}");
        }

        // A monster standing at the base, where the strike hint means something.
        level.manager.monsterBuilder.BuildMonsterAdmin(0);
        host.Step();
        level.manager.monsterBuilder.Monster!.GetComponent<MonsterController>()!.isAttacking = true;
        level.manager.monsterBuilder.SetCameraToMonster(true);
        level.manager.monsterBuilder.UITutorAttack!.SetActive(true);
        host.StepSeconds(1.5f);
        // The strike hint is checked first on its own; the first-monster text then joins it for a
        // second check.
        Assert.Contains("UITutorAttak", Check(screen, $"{shape} in the monster view, striking"));
        level.manager.monsterBuilder.TextFirstMonster!.SetActive(true);
        host.StepSeconds(1.5f);
        Check(screen, $"{shape} in the monster view");

        // An advert card covers the whole game, but never the notice.
        Runtime.FindObjectOfType<AdScreen>()!.OpenCard(EAdType.INTER, 3f);
        host.Step();
        // The card's own scene of the game fills the screen behind its frame, drawn by its own camera.
        Assert.Equal("AdCardCamera", Camera.main!.gameObject.name);
        // The draw list holds UI elements only, so the scene that the card's camera draws is not
        // in it. The flag accepts that scene as what lies beneath the notice.
        AssertNothingCovers("SaveNotice", $"{shape} under an advert card", coveredByScene: true);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void APadTheArrowLeadsToIsNeverUnderTheBannerOrTheButtons(int width, int height)
    {
        using var scope = new ServiceScope(new GameServiceSet { Adverts = new SimulatedAdNetwork() });
        using var host = HeadlessHost.Start(seed: 57);
        Canvas.SetScreenShape(width, height);
        var level = ProductionKit.OpenLevel(host, tutorial: TutorialStage.Upgrade);
        var hud = SceneKit.The<UIController>();
        var screen = Canvas.screenSize;
        host.StepSeconds(0.5f);
        // The banner, monster button, timer and boosters are all forced on, so every pad position
        // is tested against the fullest screen.
        SceneKit.The<AdvertFacade>().ToggleBanner(true);
        hud.MonsterControlButton!.SetActive(true);
        SceneKit.The<AdvertFacade>().circleTimer!.gameObject.SetActive(true);
        foreach (var booster in FindAll<BoosterButton>())
        {
            booster.gameObject.SetActive(true);
        }
        var route = SceneKit.The<TutorialRoute>();
        route.ShowArrow();
        hud.WalkToUpgrade();
        var pad = route.tutorialPoints[TutorialRoute.UpgradePoint].position;
        var trash = SceneKit.The<TrashGuide>().pointTrash.position;

        // Near enough for the pad to show beside the carrier, on each side, where the plain view puts it under the
        // banner (below), the boosters (left of the screen) or the monster button (right).
        // A narrow screen shows less to each side and has its buttons nearer the middle, so the pads beside the
        // carrier come nearer.
        var narrow = MathF.Min(1f, screen.X / screen.Y);
        // Landscape and square windows give narrow = 1 and a side of 10. At 1080 by 1920 narrow is
        // 0.5625, and its square brings the side down to about 3.2.
        var side = 10f * narrow * narrow;
        // Never within reach, where the arrow has done its work and goes.
        var ahead = MathF.Max(2f, MathF.Sqrt(MathF.Max(0f, 64f - side * side)));
        // Each offset is added to the pad's position to place the carrier, so the pad appears on
        // the opposite side of it.
        var offsets = new[] { new Vector3(0f, 0f, 8f), new Vector3(side, 0f, ahead), new Vector3(-side, 0f, ahead + 2f), new Vector3(side * 0.8f, 0f, 7f) };
        CheckPad(host, level, screen, pad, route.playerTutorial, offsets, $"{width}x{height}, the upgrade pad");

        // Spare parts in hand start the trash guide, whose arrow the route's gives way to.
        ProductionKit.GiveCargo(level.carrier, ItemKind.BodyPart, 2);
        PlayerPrefs.SetInt(PrefKeys.TutorialTrash, TrashGuideStage.Running);
        SceneKit.The<TrashGuide>().SetTutorial2();
        Assert.True(SceneKit.The<TrashGuide>().TutorialArrow.activeSelf);
        CheckPad(host, level, screen, trash, SceneKit.The<TrashGuide>().TutorialArrow, offsets, $"{width}x{height}, the trash");
    }

    /// <summary>
    /// For each offset, moves the carrier, lets the view settle and then requires four things: the
    /// arrow is showing, the general layout check passes, the pad is mostly on screen with no HUD
    /// piece over it, and the carrier is wholly in view.
    /// </summary>
    private static void CheckPad(HeadlessHost host, LevelHandles level, Vector2 screen, Vector3 pad, GameObject arrow, Vector3[] offsets,
        string what)
    {
        foreach (var offset in offsets)
        {
            ProductionKit.Teleport(level.carrier, new Vector3(pad.X + offset.X, level.carrier.transform.position.Y, pad.Z + offset.Z));
            host.StepSeconds(2.5f);
            var where = $"{what} with the carrier {offset} from it";
            Assert.True(arrow.activeInHierarchy, $"{where}: the arrow is not showing");
            var pieces = Check(screen, where);
            var ring = GroundRect(pad, CameraFraming.PadRadius, screen);
            // Cuts the pad's rectangle down to the part on the screen. A pad 100 wide starting at
            // -60 keeps 40, which fails the test for more than half; one entirely outside gets a
            // negative size and fails too.
            var x0 = MathF.Max(ring.xMin, 0f);
            var y0 = MathF.Max(ring.yMin, 0f);
            var seen = new Rect(x0, y0, MathF.Min(ring.xMax, screen.X) - x0, MathF.Min(ring.yMax, screen.Y) - y0);
            Assert.True(seen.width > ring.width * 0.5f && seen.height > ring.height * 0.5f, $"{where}: the pad {ring} is off the {screen} screen");
            var drawn = new List<UIElement>();
            UISystem.CollectDrawList(drawn);
            foreach (var e in drawn)
            {
                // Looks only at the pieces Check counted, so backdrops and the joystick may cover
                // the pad. Names can repeat deeper in the tree, hence the second test for a direct
                // child of the canvas.
                if (e.drawCanvas is { renderMode: CanvasRenderMode.ScreenSpace } && pieces.Contains(e.gameObject.name)
                    && e.transform.parent?.gameObject == e.drawCanvas.gameObject)
                {
                    Assert.False(UISystem.Overlaps(ScreenRect(e), seen), $"{where}: {e.gameObject.name} {ScreenRect(e)} covers the pad {seen}");
                }
            }
            var body = CarrierScreenRect(level.carrier, screen);
            Assert.True(body.xMin >= 0f && body.yMin >= 0f && body.xMax <= screen.X && body.yMax <= screen.Y,
                $"{where}: the view left the carrier {body} off the {screen} screen");
        }
    }

    /// <summary>
    /// Turns an element's rectangle from canvas units into screen units, so it can be compared with
    /// points projected by the camera. At a scale of 0.5, a piece 200 wide at x 100 becomes 100
    /// wide at x 50.
    /// </summary>
    private static Rect ScreenRect(UIElement e)
    {
        var scale = e.drawCanvas?.screenScale ?? 1f;
        var r = e.drawRect;
        return new Rect(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
    }

    /// <summary>
    /// Projects 16 points of a flat circle, 22.5 degrees apart, and returns the box around them.
    /// The limits start at the opposite extremes so that the first point replaces them all.
    /// </summary>
    private static Rect GroundRect(Vector3 centre, float radius, Vector2 screen)
    {
        var view = Camera.main!;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (var a = 0; a < 16; a++)
        {
            var angle = a * MathF.PI / 8f;
            var p = view.WorldToScreenPoint(centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius), screen);
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    /// <summary>Every solid part of the carrier and its load as the main camera shows it, with its count label.</summary>
    private static Rect CarrierScreenRect(PlayerController carrier, Vector2 screen)
    {
        var view = Camera.main!;
        var parts = new List<MeshRenderer>();
        carrier.gameObject.GetComponentsInChildren(parts);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var part in parts)
        {
            // Parts drawn on top, see-through parts and inactive ones are not solid body, and
            // would make the rectangle larger than what the player sees as the carrier.
            if (part.drawOnTop || part.sharedMaterial.color.a < 0.99f || !part.gameObject.activeInHierarchy)
            {
                continue;
            }
            var world = part.transform.localToWorldMatrix;
            for (var corner = 0; corner < 8; corner++)
            {
                // The three bits of the corner number choose the sign on each axis, giving the
                // corners of a unit cube about the origin. Corner 5, binary 101, is (0.5, -0.5,
                // 0.5). The world matrix then gives the part its real size and place.
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                var p = view.WorldToScreenPoint(Vector3.Transform(local, world), screen);
                xMin = MathF.Min(xMin, p.X);
                yMin = MathF.Min(yMin, p.Y);
                xMax = MathF.Max(xMax, p.X);
                yMax = MathF.Max(yMax, p.Y);
            }
        }
        var body = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
        if (carrier.pickUpCountUI.activeInHierarchy && UISystem.WorldCanvasScreenRect(carrier.pickUpCountUI.GetComponent<Canvas>()!, out var at))
        {
            var label = carrier.pickUpCountUI.GetComponent<Canvas>()!;
            // The label is drawn moved by its canvas's screenShift, so the shift is added before
            // its rectangle is merged with the body's.
            at = new Rect(at.x + label.screenShift.X, at.y + label.screenShift.Y, at.width, at.height);
            var x0 = MathF.Min(body.xMin, at.xMin);
            var y0 = MathF.Min(body.yMin, at.yMin);
            body = new Rect(x0, y0, MathF.Max(body.xMax, at.xMax) - x0, MathF.Max(body.yMax, at.yMax) - y0);
        }
        return body;
    }

    /// <summary>Fails unless the named piece is drawn and nothing drawn after it (above it) overlaps it.</summary>
    private static void AssertNothingCovers(string name, string where, bool coveredByScene = false)
    {
        var drawn = new List<UIElement>();
        UISystem.CollectDrawList(drawn);
        var at = drawn.FindIndex(e => e.gameObject.name == name);
        Assert.True(at >= 0, $"{where}: {name} is not drawn");
        var piece = drawn[at];
        var coveredSomething = false;
        // Elements earlier in the list lie beneath. Requiring an overlap with one of them shows
        // that the piece was really put to the test, unless the caller says a scene is behind it.
        for (var i = 0; i < at; i++)
        {
            coveredSomething |= UISystem.Overlaps(drawn[i].drawRect, piece.drawRect);
        }
        Assert.True(coveredSomething || coveredByScene, $"{where}: the card was not drawn under {name}");
        for (var i = at + 1; i < drawn.Count; i++)
        {
            var e = drawn[i];
            // The piece's own children are drawn after it and belong on it.
            if (IsUnder(e.transform, piece.transform))
            {
                continue;
            }
            Assert.False(UISystem.Overlaps(e.drawRect, piece.drawRect), $"{where}: {e.gameObject.name} {e.drawRect} is drawn over {name}");
        }
    }

    /// <summary>
    /// Walks up from the child itself, so an element also counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform child, Transform parent)
    {
        for (var t = child; t is not null; t = t.parent)
        {
            if (t == parent)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Gives at most one component per object, since GetComponent returns a single one.
    /// </summary>
    private static List<T> FindAll<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var go in Runtime.AllObjects)
        {
            if (go.GetComponent<T>() is { } component)
            {
                found.Add(component);
            }
        }
        return found;
    }

    /// <summary>Fails on overlapping HUD pieces, HUD off the screen, small text or a world label left over the HUD.</summary>
    private static List<string> Check(Vector2 screen, string where)
    {
        var drawn = new List<UIElement>();
        UISystem.CollectDrawList(drawn);
        var pieces = new List<(string name, Rect rect)>();
        var worldRects = new List<(string name, Rect rect)>();
        var seenCanvases = new HashSet<Canvas>();
        foreach (var e in drawn)
        {
            if (e.drawCanvas is not { } canvas)
            {
                continue;
            }
            if (canvas.renderMode == CanvasRenderMode.WorldSpace)
            {
                // A world canvas turns up once for each of its elements, so the set lets it be
                // measured only once. Canvases with a clearance below 1, or without a screen
                // rectangle, are left out of the overlap checks.
                if (seenCanvases.Add(canvas) && canvas.clearance >= 1f && UISystem.WorldCanvasScreenRect(canvas, out var at))
                {
                    worldRects.Add((canvas.gameObject.name, new Rect(at.x + canvas.screenShift.X, at.y + canvas.screenShift.Y, at.width, at.height)));
                }
                continue;
            }
            // Empty labels show nothing, so their font size does not matter.
            if (e is Label label && label.text.Length > 0)
            {
                Assert.True(label.fontSize >= Label.MinReadableSize, $"{where}: '{label.text}' is {label.fontSize} px");
            }
            // The HUD's own pieces are the canvas's children; backdrops, the joystick and pointing hands are meant to cover.
            var isPiece = e.transform.parent?.gameObject == canvas.gameObject && e is not Joystick
                && !(e is Image { shape: ImageShape.Hand }) && e.drawRect.width * e.drawRect.height < screen.X * screen.Y * 0.4f;
            // The area limit keeps backdrops out. On a 1920 by 1080 screen it is 829,440 square
            // units, so a 1000 by 800 panel still counts as a piece and a full-screen one does
            // not.
            if (isPiece)
            {
                pieces.Add((e.gameObject.name, e.drawRect));
            }
        }
        // Each piece must lie wholly on the screen, though it may touch the edge. Starting j after
        // i compares each pair once and never a piece with itself.
        for (var i = 0; i < pieces.Count; i++)
        {
            var (name, rect) = pieces[i];
            Assert.True(rect.xMin >= 0f && rect.yMin >= 0f && rect.xMax <= screen.X && rect.yMax <= screen.Y,
                $"{where}: {name} {rect} leaves the {screen} screen");
            for (var j = i + 1; j < pieces.Count; j++)
            {
                Assert.False(UISystem.Overlaps(rect, pieces[j].rect), $"{where}: {name} {rect} overlaps {pieces[j].name} {pieces[j].rect}");
            }
            foreach (var (label, at) in worldRects)
            {
                Assert.False(UISystem.Overlaps(rect, at), $"{where}: world label {label} {at} is drawn over {name} {rect}");
            }
        }
        // World labels must also keep clear of each other, but they may run off the screen, as
        // they belong to places in the level.
        for (var i = 0; i < worldRects.Count; i++)
        {
            for (var j = i + 1; j < worldRects.Count; j++)
            {
                Assert.False(UISystem.Overlaps(worldRects[i].rect, worldRects[j].rect),
                    $"{where}: world labels {worldRects[i].name} {worldRects[i].rect} and {worldRects[j].name} {worldRects[j].rect} overlap");
            }
        }
        // Names come back in draw order and may repeat; callers only ask whether one is present.
        var names = new List<string>();
        foreach (var (name, _) in pieces)
        {
            names.Add(name);
        }
        return names;
    }
}
