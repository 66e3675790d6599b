/*
 * Runs a seeded headless level for three seconds, then projects the feet and head of each spawned
 * human through the main camera and checks that the drawn figure stands upright, tall and without
 * leaning. Humans that are gone, hidden or off screen are skipped, and the closing count keeps the
 * test from passing on an empty field.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Abductory.Game.Battle;
using Abductory.Game.Scenes.Models;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

public class HumanLookTests
{
    [Fact]
    public void WanderingHumansStandUpOnScreenWhereverTheyWalk()
    {
        using var host = HeadlessHost.Start(seed: 61);
        ProductionKit.OpenLevel(host);
        host.StepSeconds(3f);
        var camera = Camera.main!;
        var screen = RectTransform.ReferenceResolution;
        var seen = 0;
        foreach (var human in SceneKit.The<HumanSpawner>().spawnedHumans)
        {
            if (!GameObject.Exists(human))
            {
                continue;
            }
            var model = human.transform.Find("MainModel")!;
            if (!model.gameObject.activeInHierarchy)
            {
                // Caught and on its way into the beam.
                continue;
            }
            var feet = camera.WorldToScreenPoint(model.position, screen);
            // The head is a local point of the model, so the model's own rotation and scale carry
            // into the projection.
            var head = camera.WorldToScreenPoint(model.TransformPoint(new Vector3(0f, HumanModel.Height, 0f)), screen);
            // The feet alone decide whether a human counts; a head beyond the top edge is still
            // measured.
            if (feet.Z <= 0f || feet.X < 0f || feet.X > screen.X || feet.Y < 0f || feet.Y > screen.Y)
            {
                continue;
            }
            seen++;
            // Screen Y grows downwards, so feet minus head is positive for a standing figure.
            var rise = feet.Y - head.Y;
            var sideways = MathF.Abs(head.X - feet.X);
            Assert.True(rise > 0f, $"{human.name} at {human.transform.position} is drawn upside down");
            // Upright to within about 3 degrees, and never squashed to a spot seen from above.
            Assert.True(sideways < rise * 0.05f, $"{human.name} at {feet} leans {sideways:F0} px over {rise:F0} px");
            Assert.True(rise > 60f, $"{human.name} at {feet} is only {rise:F0} px tall");
        }
        Assert.True(seen >= 5, $"only {seen} humans on screen");
    }
}
