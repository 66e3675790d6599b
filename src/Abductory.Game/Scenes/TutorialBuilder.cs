using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Scenes.Models;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Scenes;

/// <summary>The first run's three guides and their arrows on the carrier.</summary>
public static class TutorialBuilder
{
    /// <summary>Where the metal-parts guide leads: the loose parts, the way back, the builder's metal zone.</summary>
    public static readonly Vector3[] MetalPoints =
    {
        LevelLayout.MetalSource + new Vector3(14f, 0f, 0f), LevelLayout.BuilderMetalZone + new Vector3(-8f, 0f, 0f),
        LevelLayout.BuilderMetalZone,
    };

    public static void Build(LevelContext ctx)
    {
        var carrier = ctx.player.transform;

        // Made before the trash guide so the route updates first; the guide is set on it a few lines down.
        var route = GameObject.Create("Tutorial").AddComponent(new TutorialRoute
        {
            playerTutorial = Arrow("TutorialArrow", carrier, "#3DFF8C"),
            hud = ctx.hud,
            gameManager = ctx.gameManager,
        });
        route.tutorialPoints.AddRange(ctx.art.tutorialPoints);

        var trash = GameObject.Create("Tutorial1").AddComponent(new TrashGuide
        {
            TutorialArrow = Arrow("TrashArrow", carrier, "#FF5A4D"),
            pointTrash = ctx.art.trash.root.transform,
            gameManager = ctx.gameManager,
            hud = ctx.hud,
        });
        route.trashGuide = trash;

        ctx.hud.tutorial = route;
        ctx.gameManager.tutorialRoute = route;
        ctx.gameManager.trashGuide = trash;

        var metal = ctx.gameManager.gameObject.AddComponent(new MetalGuide
        {
            playerTutorial = Arrow("MetalArrow", carrier, "#B8C6D9"),
            hud = ctx.hud,
            analytics = ctx.analytics,
            trashGuide = trash,
        });
        var points = GameObject.Create("MetalTutorialPoints");
        for (var i = 0; i < MetalPoints.Length; i++)
        {
            var point = GameObject.Create("MetalPoint" + i, points.transform);
            point.transform.position = MetalPoints[i];
            metal.tutorialPoints.Add(point.transform);
        }

        var pc = ctx.player.GetComponent<PlayerController>()!;
        var framing = ctx.followCamera.gameObject.AddComponent(new CameraFraming
        {
            follow = ctx.followCameraFollow,
            view = ctx.followCamera,
            carrier = pc,
            route = route,
            trash = trash,
            metal = metal,
        });
        if (ctx.hudCanvas.GetComponent<PromptBar>() is { } bar)
        {
            bar.carrier = pc;
            bar.carrierView = ctx.followCamera;
            framing.prompts = bar;
        }
    }

    // An arrow circling the carrier at its feet: the root turns, the head sits ahead of it.
    private static GameObject Arrow(string name, Transform carrier, string colour)
    {
        var root = GameObject.Create(name, carrier);
        root.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        var material = ArtKit.Unlit(colour);
        // Over belts, machines and world labels alike: the arrow is what the player follows.
        ArtKit.Box("Shaft", root.transform, new Vector3(0f, 0f, 3.1f), new Vector3(0.55f, 0.12f, 1.6f), material).drawOnTop = true;
        ArtKit.Part("Head", root.transform, PrimitiveShape.Cone, new Vector3(0f, 0f, 4.3f), new Vector3(1.5f, 1.1f, 0.15f),
            material, new Vector3(90f, 0f, 0f)).drawOnTop = true;
        root.SetActive(false);
        return root;
    }
}
