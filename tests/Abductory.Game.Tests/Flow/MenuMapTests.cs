/*
 * Projects the menu's 3D map onto the screen and checks that nothing on it is hidden or cut off,
 * whatever the window's shape. Both tests set the shape and plant a level before loading scene 5,
 * then step one frame so that layout and camera are settled before anything is measured. The first
 * compares screen rectangles of landmarks, stops, name plates and the moving marker with the
 * banner, the header and the play button. The second changes the shape while the menu is up and
 * asks MapFraming for its open area again.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Platform;
using Abductory.Game.Tests.Presentation;

namespace Abductory.Game.Tests.Flow;

public sealed class MenuMapTests
{
    public static TheoryData<int, int> Shapes => HudLayoutTests.Shapes;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_place_its_name_and_the_flying_marker_stay_clear_of_the_banner_the_header_and_play(int width, int height)
    {
        // The simulated ad network lets a banner appear without a real service. The scope is
        // declared before the host, so it is disposed after it and the services outlast the game.
        using var scope = new ServiceScope(new GameServiceSet { Adverts = new SimulatedAdNetwork() });
        using var host = HeadlessHost.Start(seed: 44);
        Canvas.SetScreenShape(width, height);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = 3);
        GameSetup.RegisterScenes();
        host.Load(5);
        AdsManager.ToggleBanner(true, EBannerPosition.BOTTOM_CENTER);
        host.Step();
        var menu = Runtime.FindObjectOfType<MainMenu>()!;
        var camera = Camera.main!;
        var screen = Canvas.screenSize;
        var shape = $"{width}x{height}";

        var banner = Runtime.Find("Strip")!.GetComponent<Image>()!;
        Assert.True(banner.gameObject.activeInHierarchy, shape);
        // Clear tests every map item against this list, so a new overlay that must not hide the
        // map belongs here.
        var covered = new[]
        {
            ("banner", banner.drawRect),
            ("play", Runtime.Find("PlayButton")!.GetComponent<RectTransform>()!.GetScreenRect()),
            ("header", Runtime.Find("Header")!.GetComponent<RectTransform>()!.GetScreenRect()),
        };
        // Checked on its own, because Clear only compares map items with the overlays and not the
        // overlays with each other.
        Assert.False(UISystem.Overlaps(covered[0].Item2, covered[1].Item2), $"{shape}: PLAY lies under the banner");

        // Passes only if the whole rectangle is on the screen and overlaps none of the covers; the
        // shape is in each message because the theory runs many of them.
        void Clear(string what, Rect rect)
        {
            Assert.True(rect.xMin >= 0f && rect.yMin >= 0f && rect.xMax <= screen.X && rect.yMax <= screen.Y,
                $"{shape}: {what} at {rect} is off the screen {screen}");
            foreach (var (name, cover) in covered)
            {
                Assert.False(UISystem.Overlaps(rect, cover), $"{shape}: {what} at {rect} lies under the {name} at {cover}");
            }
        }

        // Gives a point a size on screen: a half of 8 makes a 16 by 16 square centred on it. Depth
        // is checked first, since a point behind the camera can still project to plausible screen
        // coordinates.
        Rect Around(Vector3 world, float half)
        {
            var p = camera.WorldToScreenPoint(world, screen);
            Assert.True(p.Z > 0f, $"{shape}: a point of the map is behind the camera");
            return new Rect(p.X - half, p.Y - half, half * 2f, half * 2f);
        }

        Assert.Equal(4, menu.ufoPoints.Count);
        for (var place = 0; place < 4; place++)
        {
            var landmark = Runtime.Find("Landmark" + place)!.transform;
            Clear($"landmark {place}", Around(landmark.position, 8f));
            Clear($"top of landmark {place}", Around(landmark.Find("Top")!.position, 8f));
            Clear($"stop {place}", Around(menu.ufoPoints[place].position, 8f));
        }
        var plates = 0;
        foreach (var canvas in Canvas.Active)
        {
            if (canvas.gameObject.name == "NamePlate")
            {
                Assert.True(UISystem.WorldCanvasScreenRect(canvas, out var plate));
                Clear("a name plate", plate);
                plates++;
            }
        }
        // Without this count the loop above would pass when it found no plates at all.
        Assert.Equal(4, plates);

        // The marker's whole flight to the next place stays in the open.
        for (var i = 0; i < 12; i++)
        {
            Clear($"the marker {i} steps into its flight", Around(menu.Ufo.position, 8f));
            host.StepSeconds(0.1f);
        }
    }

    [Fact]
    public void A_window_reshaped_while_the_menu_is_up_frames_the_map_again()
    {
        using var host = HeadlessHost.Start(seed: 45);
        Canvas.SetScreenShape(1920, 1080);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = 2);
        GameSetup.RegisterScenes();
        host.Load(5);
        host.Step();
        var camera = Camera.main!;
        // Vector3 is a value type, so this keeps the old position while the camera moves.
        var wide = camera.transform.position;
        var framing = camera.gameObject.GetComponent<MapFraming>()!;

        Canvas.SetScreenShape(1080, 1920);
        host.Step();

        Assert.NotEqual(wide, camera.transform.position);
        // Taken after the frame that follows the reshape, so the points are held against the
        // portrait area and not the landscape one.
        var area = framing.OpenArea();
        foreach (var point in framing.keepInView)
        {
            var p = camera.WorldToScreenPoint(point.position, Canvas.screenSize);
            Assert.True(area.Contains(new Vector2(p.X, p.Y)), $"{point.name} at {p} is outside {area}");
        }
    }
}
