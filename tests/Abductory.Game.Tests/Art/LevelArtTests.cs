/*
 * Builds the level art and the actor models without a window and checks that the handle objects
 * they return are complete and start in the right state. MissingHandles walks such an object by
 * reflection and returns the path of each gap, so a failing test names the part that is missing.
 * The tests then check what reflection cannot tell: which parts start switched off, which way
 * stacks point, and whether the field is free of obstacles. A last test plays clips and measures
 * where hands, feet and head end up.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Scenes;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Tests.Art;

public class LevelArtTests
{
    /// <summary>
    /// The scene number also seeds the host, so a given case is built from the same seed on each
    /// run.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Level_art_fills_every_handle_and_keeps_the_field_clear(int scene)
    {
        using var host = HeadlessHost.Start(seed: scene);
        var refs = LevelArt.Build(scene);

        // Comes first so that a gap is reported by its path, not as a null reference in one of the
        // checks below.
        Assert.Empty(MissingHandles(refs, "refs"));
        Assert.Equal(12, refs.tutorialPoints.Length);
        Assert.Equal(LevelLayout.UpgradePad, refs.tutorialPoints[^1].position);
        for (var i = 0; i < 4; i++)
        {
            // MissingHandles tests an inner wall list only for null, so its being filled is
            // checked here.
            Assert.NotEmpty(refs.humanBase.walls[i]);
            Assert.NotEmpty(refs.humanBase.ruinedWalls[i]);
            // At the start the intact walls show and the ruined ones are hidden, on all four
            // indexes.
            Assert.All(refs.humanBase.walls[i], w => Assert.True(w.activeSelf));
            Assert.All(refs.humanBase.ruinedWalls[i], w => Assert.False(w.activeSelf));
        }
        Assert.False(refs.humanBase.ruinedBarricade.activeSelf);
        Assert.True(refs.humanBase.houseYdown < 0f);

        // Ghosts start off, each renderer's parent is its ghost and carries "_Fill".
        Assert.Equal(MonsterModels.DesignCount, refs.builder.ghostRenderers.Length);
        for (var d = 0; d < refs.builder.ghosts.Length; d++)
        {
            Assert.False(refs.builder.ghosts[d].activeSelf);
            Assert.Same(refs.builder.ghosts[d].transform, refs.builder.ghostRenderers[d].transform.parent);
            Assert.Equal(ShaderKind.Fill, refs.builder.ghostRenderers[d].sharedMaterial.shader);
            Assert.True(refs.builder.ghostRenderers[d].sharedMaterial.HasFloat("_Fill"));
            // A renderer may be present and still draw nothing, so the mesh must have triangles.
            Assert.NotEmpty(refs.builder.ghostRenderers[d].mesh!.triangles);
        }
        Assert.Equal(ShaderKind.Fill, refs.station.ghostRenderer.sharedMaterial.shader);
        // Conveyor numbers start at 1, not 0.
        for (var c = 1; c <= 3; c++)
        {
            var conveyor = refs.Conveyor(c);
            Assert.Equal(ShaderKind.Stripes, conveyor.beltRenderer.sharedMaterial.shader);
            // Stacks and belt points grow along their local Z, which must point up.
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, conveyor.inputStack.rotation), Vector3.UnitY) > 0.99f);
            // A dot product above 0.99 allows a tilt of about 8 degrees from straight up.
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, conveyor.startPoint.rotation), Vector3.UnitY) > 0.99f);
        }
        // With separate materials, a value set on one belt does not show on the other.
        Assert.NotSame(refs.conveyor1.beltRenderer.sharedMaterial, refs.conveyor2.beltRenderer.sharedMaterial);

        // Nothing solid stands in the field the humans wander in.
        var min = LevelLayout.WanderMin;
        // Both bounds are two-dimensional: their Y holds the world Z.
        var max = LevelLayout.WanderMax;
        // Without this, an empty list would pass the loop below with nothing checked.
        Assert.NotEmpty(refs.obstacles);
        foreach (var o in refs.obstacles)
        {
            // The size is the full extent, so half of it reaches from the centre to each side. The
            // test is strict and looks at X and Z alone: a box that only touches the border
            // passes, and height does not matter.
            var half = o.size * 0.5f;
            var overlaps = o.center.X + half.X > min.X && o.center.X - half.X < max.X
                && o.center.Z + half.Z > min.Y && o.center.Z - half.Z < max.Y;
            Assert.False(overlaps, $"obstacle at {o.center} size {o.size} is in the field");
        }
    }

    [Fact]
    public void Actor_models_fill_their_handles_and_hide_the_optional_parts()
    {
        using var host = HeadlessHost.Start(seed: 7);
        var carrier = CarrierModel.Build(GameObject.Create("Carrier").transform);
        Assert.Empty(MissingHandles(carrier, "carrier"));
        Assert.False(carrier.beam.activeSelf);
        Assert.False(carrier.shield.activeSelf);
        // A human attached to the start point and moved locally to (0, -2, 0) ends in the gun.
        var swallowed = carrier.beamStart.TransformPoint(new Vector3(0f, -2f, 0f));
        Assert.True(Vector3.Distance(swallowed, carrier.gun.transform.Find("Muzzle")!.position) < 0.05f);

        // The 2 picks the outfit; the loop below expects that one to be active and the others off.
        var human = HumanModel.Build(GameObject.Create("Human").transform, 2);
        Assert.Empty(MissingHandles(human, "human"));
        Assert.True(human.clothes.Count >= 6);
        for (var i = 0; i < human.clothes.Count; i++)
        {
            Assert.Equal(i == 2, human.clothes[i].activeSelf);
        }
        Assert.False(human.morphModel.activeSelf);

        // The captured human has to stay first, because the clothes checks below read items[0].
        var items = new[]
        {
            ItemModels.CapturedHuman(GameObject.Create("A").transform), ItemModels.Sack(GameObject.Create("B").transform),
            ItemModels.BodyPart(GameObject.Create("C").transform), ItemModels.Brain(GameObject.Create("D").transform),
            ItemModels.MetalPart(GameObject.Create("E").transform),
        };
        Assert.All(items, item => Assert.True(item.upPoint > 0.1f && item.root is not null));
        Assert.Equal(HumanModel.ClothCount, items[0].clothes.Count);
        // Unlike the human above, a captured one starts with no outfit chosen.
        Assert.All(items[0].clothes, c => Assert.False(c.activeSelf));

        for (var d = 0; d < MonsterModels.DesignCount; d++)
        {
            var monster = MonsterModels.Build(GameObject.Create("Monster" + d).transform, d);
            Assert.Empty(MissingHandles(monster, "monster" + d));
            // MissingHandles accepts an empty weapons list, so monsters need this check of their
            // own.
            Assert.NotEmpty(monster.weapons);
            Assert.All(monster.weapons, w => Assert.False(w.activeSelf));
            // Keeps the health bar above the model's top.
            Assert.True(monster.healthBarAnchor.position.Y > monster.height);
        }
        Assert.Empty(MissingHandles(DefenderModel.Build(GameObject.Create("Defender").transform), "defender"));
        Assert.Empty(MissingHandles(WorkerModel.Build(GameObject.Create("Worker").transform), "worker"));
        Assert.Empty(MissingHandles(BulletModel.Build(GameObject.Create("Bullet").transform), "bullet"));
    }

    [Fact]
    public void Pose_swings_legs_raises_arms_and_lays_the_dead_down()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var owner = GameObject.Create("Human");
        var player = owner.AddComponent<AnimationPlayer>();
        var human = HumanModel.Build(owner.transform, 0);
        // The clips below are made from just a name, a number and a flag, so the limb movement has
        // to come from this component, which sits on the same object as the player.
        ProceduralPose.AddTo(owner, human.limbs, PoseStyle.Walker, HumanModel.Height);
        var limbs = human.limbs;

        player.Play(new AnimationClip("walk", 1f, true), 0f);
        host.StepSeconds(0.15f);
        var footL = limbs.leftLeg!.hand.position.Z;
        var footR = limbs.rightLeg!.hand.position.Z;
        // A negative product means that one foot is in front of the body and the other behind. The
        // distance rules out a stance that barely differs from standing.
        Assert.True(footL * footR < 0f && MathF.Abs(footL - footR) > 0.3f, $"feet at {footL} and {footR}");

        player.Play(new AnimationClip("attack", 1f, false), 0f);
        host.StepSeconds(0.4f);
        // The blow is caught twice: after 0.4 seconds the hand is above the head, and 0.1 seconds
        // later it must be down in front.
        Assert.True(limbs.rightArm.hand.position.Y > limbs.head.position.Y, "the blow is wound up overhead");
        host.StepSeconds(0.1f);
        Assert.True(limbs.rightArm.hand.position.Z > 0.3f, $"the blow lands behind, at z {limbs.rightArm.hand.position.Z}");

        player.Play(new AnimationClip("dead", 1f, false), 0.25f);
        host.StepSeconds(1f);
        // Only the head's height is checked, after a full second has given the fall time to
        // finish.
        Assert.True(limbs.head.position.Y < 0.6f, $"head still at {limbs.head.position.Y}");
    }

    /// <summary>Paths of every null reference or empty array in a handle object, looking into nested handles.</summary>
    private static List<string> MissingHandles(object handles, string path)
    {
        var missing = new List<string>();
        // Sees public fields only; properties and private fields are not reported.
        foreach (var field in handles.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(handles);
            var name = path + "." + field.Name;
            // Numbers, vectors and strings are skipped, so a value left at zero does not count as
            // missing.
            if (field.FieldType.IsValueType || field.FieldType == typeof(string))
            {
                continue;
            }
            if (value is null)
            {
                // Legs are optional: a path such as "human.limbs.leftLeg" may be null without
                // being reported.
                if (!name.EndsWith("Leg", StringComparison.Ordinal))
                {
                    missing.Add(name);
                }
                continue;
            }
            // Obstacle lists skip this branch and are no handle type either, so they are not
            // looked into; the level test checks them itself.
            if (value is IList list && value is not List<Abductory.Game.Scenes.ObstacleBox>)
            {
                // Lists with these names may be empty, and a test that needs them filled has to
                // say so.
                if (list.Count == 0 && field.Name != "weapons" && field.Name != "clothes" && field.Name != "obstacles")
                {
                    missing.Add(name + " (empty)");
                }
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is null)
                    {
                        missing.Add($"{name}[{i}]");
                    }
                    else if (IsHandle(list[i]!.GetType()))
                    {
                        // The index goes into the path, so a gap inside a list element can be
                        // traced to that element.
                        missing.AddRange(MissingHandles(list[i]!, $"{name}[{i}]"));
                    }
                }
            }
            else if (IsHandle(field.FieldType))
            {
                // Only handle classes are entered; engine objects such as a GameObject are checked
                // for null and left alone. Visited handles are not remembered, so handles must not
                // refer back to one another.
                missing.AddRange(MissingHandles(value, name));
            }
        }
        return missing;
    }

    /// <summary>
    /// The "or" joins the two names inside the pattern, so IsClass applies to both. The namespace
    /// has to match exactly; one nested deeper does not count.
    /// </summary>
    private static bool IsHandle(Type t) => t.Namespace is "Abductory.Game.Scenes" or "Abductory.Game.Scenes.Models" && t.IsClass;
}
