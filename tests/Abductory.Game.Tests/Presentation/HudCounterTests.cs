/*
 * Opens a level headlessly with CurrentLevel set to 3, then checks the HUD's level text and that
 * each monster builder count sits beside the icon of its own item.
 */
using Abductory.Engine.Hosting;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

public class HudCounterTests
{
    [Fact]
    public void TheHudShowsTheLevelAndEachBuilderCountShowsItsItem()
    {
        using var host = HeadlessHost.Start(seed: 71);
        ProductionKit.OpenLevel(host, root => FlowKit.Player(root)["CurrentLevel"] = 3);
        Assert.Equal("LEVEL 3", SceneKit.The<UIController>().levelNumber!.text);

        var builder = SceneKit.The<GameManager>().monsterBuilder!;
        var counts = new[] { (builder.bodiesText, ItemKind.BodyPart), (builder.headsText, ItemKind.Head), (builder.metalPartText, ItemKind.MetalPart) };
        foreach (var (label, kind) in counts)
        {
            // The icon is looked up under the label's parent by a name built from the kind, such
            // as "IconHead" for ItemKind.Head.
            var canvas = label!.transform.parent!;
            Assert.NotNull(canvas.Find("Icon" + kind));
        }
    }
}
