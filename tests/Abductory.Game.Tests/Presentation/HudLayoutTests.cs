using System.Numerics;
using Abductory.Engine;
using Abductory.Game.Tests.Platform;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

public class HudLayoutTests
{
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
        using var scope = new ServiceScope(new GameServiceSet { Adverts = new SimulatedAdNetwork() });
        using var host = HeadlessHost.Start(seed: 91);
        Canvas.SetScreenShape(width, height);
        var level = ProductionKit.OpenLevel(host);
        var hud = SceneKit.The<UIController>();
        var screen = Canvas.screenSize;
        Assert.Equal(width / (float)height, screen.X / screen.Y, 2);
        Assert.Equal(1080f, MathF.Min(screen.X, screen.Y));
        // The disk refuses every write, so the not-saving notice is up through the whole layout check.
        SafeFile.writeFault = (_, _) => throw new IOException("No space left on device");
        try
        {
            CheckLevel(host, level, hud, screen, $"{width}x{height}");
        }
        finally
        {
            SafeFile.writeFault = null;
        }
    }

    private static void CheckLevel(HeadlessHost host, LevelHandles level, UIController hud, Vector2 screen, string shape)
    {
        BackgroundWriter.Submit(Path.Combine(host.DataFolder, "GameData.json"), "{}");
        BackgroundWriter.WaitIdle();
        SceneKit.The<AdsShow>().ToggleBanner(true);

        // Everything the carrier's view can show at once: the monster button, a prompt and the base's bars.
        hud.MonsterControllButton.SetActive(true);
        hud.textWalkToConveyer1.SetActive(true);
        SceneKit.The<AdsShow>().circleTimer!.gameObject.SetActive(true);
        foreach (var booster in FindAll<ButtonBooster>())
        {
            booster.gameObject.SetActive(true);
        }
        level.manager._HumanBase.HealthUI.SetActive(true);
        level.manager._HumanBase.HealthUI2.SetActive(true);
        host.StepSeconds(1f);
        var shown = Check(screen, $"{shape} at the start");
        Assert.Contains("SaveNotice", shown);
        Assert.Contains("Strip", shown);
        Assert.Contains("MoneyPanel", shown);
        Assert.Contains("MonsterControllButton", shown);
        Assert.Contains("PopUpTimer", shown);
        Assert.Contains(shown, name => name.StartsWith("ButtonBooster", StringComparison.Ordinal));

        // The carrier standing on each station and between them brings its labels over theirs.
        var spots = new[]
        {
            level.conveyor1.middleConveyorPoint.position,
            level.conveyor2.middleConveyorPoint.position,
            (level.conveyor1.middleConveyorPoint.position + level.conveyor2.middleConveyorPoint.position) * 0.5f,
            level.manager._MonsterBuilder.transform.position,
        };
        foreach (var spot in spots)
        {
            ProductionKit.Teleport(level.carrier, new Vector3(spot.X, level.carrier.transform.position.Y, spot.Z));
            host.StepSeconds(1.5f);
            Check(screen, $"{shape} with the carrier at {spot}");
        }

        // A monster standing at the base, where the strike hint means something.
        level.manager._MonsterBuilder.BuildMonsterAdmin(0);
        host.Step();
        level.manager._MonsterBuilder.Monster!.GetComponent<MonsterController>()!.isAttak = true;
        level.manager._MonsterBuilder.SetCameraToMonster(true);
        level.manager._MonsterBuilder.UITutorAttak!.SetActive(true);
        host.StepSeconds(1.5f);
        Assert.Contains("UITutorAttak", Check(screen, $"{shape} in the monster view, striking"));
        level.manager._MonsterBuilder.TextFirstMonster!.SetActive(true);
        host.StepSeconds(1.5f);
        Check(screen, $"{shape} in the monster view");

        // An advert card covers the whole game, but never the notice.
        Runtime.FindObjectOfType<AdScreen>()!.OpenCard(EAdType.INTER, 3f);
        host.Step();
        // The card's own scene of the game fills the screen behind its frame, drawn by its own camera.
        Assert.Equal("AdCardCamera", Camera.main!.gameObject.name);
        AssertNothingCovers("SaveNotice", $"{shape} under an advert card", coveredByScene: true);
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
        for (var i = 0; i < at; i++)
        {
            coveredSomething |= UISystem.Overlaps(drawn[i].drawRect, piece.drawRect);
        }
        Assert.True(coveredSomething || coveredByScene, $"{where}: the card was not drawn under {name}");
        for (var i = at + 1; i < drawn.Count; i++)
        {
            var e = drawn[i];
            if (IsUnder(e.transform, piece.transform))
            {
                continue;
            }
            Assert.False(UISystem.Overlaps(e.drawRect, piece.drawRect), $"{where}: {e.gameObject.name} {e.drawRect} is drawn over {name}");
        }
    }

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
                if (seenCanvases.Add(canvas) && canvas.clearance >= 1f && UISystem.WorldCanvasScreenRect(canvas, out var at))
                {
                    worldRects.Add((canvas.gameObject.name, new Rect(at.x + canvas.screenShift.X, at.y + canvas.screenShift.Y, at.width, at.height)));
                }
                continue;
            }
            if (e is Label label && label.text.Length > 0)
            {
                Assert.True(label.fontSize >= Label.MinReadableSize, $"{where}: '{label.text}' is {label.fontSize} px");
            }
            // The HUD's own pieces are the canvas's children; backdrops, the joystick and pointing hands are meant to cover.
            var isPiece = e.transform.parent?.gameObject == canvas.gameObject && e is not Joystick
                && !(e is Image { shape: ImageShape.Hand }) && e.drawRect.width * e.drawRect.height < screen.X * screen.Y * 0.4f;
            if (isPiece)
            {
                pieces.Add((e.gameObject.name, e.drawRect));
            }
        }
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
        for (var i = 0; i < worldRects.Count; i++)
        {
            for (var j = i + 1; j < worldRects.Count; j++)
            {
                Assert.False(UISystem.Overlaps(worldRects[i].rect, worldRects[j].rect),
                    $"{where}: world labels {worldRects[i].name} {worldRects[i].rect} and {worldRects[j].name} {worldRects[j].rect} overlap");
            }
        }
        var names = new List<string>();
        foreach (var (name, _) in pieces)
        {
            names.Add(name);
        }
        return names;
    }
}
