using Abductory.Game.Scenes.Models;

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

        var route = GameObject.Create("Tutorial").AddComponent<Tutorial>();
        route._playerTutorial = Arrow("TutorialArrow", carrier, "#3DFF8C");
        route.tutorialPoints.AddRange(ctx.art.tutorialPoints);
        route.hud = ctx.hud;
        route.gameManager = ctx.gameManager;

        var trash = GameObject.Create("Tutorial1").AddComponent<Tutorial1>();
        trash.TutorialArrow = Arrow("TrashArrow", carrier, "#FF5A4D");
        trash.pointTrash = ctx.art.trash.root.transform;
        trash.gameManager = ctx.gameManager;
        trash.hud = ctx.hud;
        route.trashGuide = trash;

        ctx.hud.tutorial = route;
        ctx.gameManager._Tutorial = route;
        ctx.gameManager._Tutorial1 = trash;

        var metal = ctx.gameManager.gameObject.AddComponent<Tutorial2>();
        metal._playerTutorial = Arrow("MetalArrow", carrier, "#B8C6D9");
        metal.hud = ctx.hud;
        metal.analytics = ctx.analytics;
        metal.trashGuide = trash;
        var points = GameObject.Create("MetalTutorialPoints");
        for (var i = 0; i < MetalPoints.Length; i++)
        {
            var point = GameObject.Create("MetalPoint" + i, points.transform);
            point.transform.position = MetalPoints[i];
            metal.tutorialPoints.Add(point.transform);
        }
    }

    // An arrow circling the carrier at its feet: the root turns, the head sits ahead of it.
    private static GameObject Arrow(string name, Transform carrier, string colour)
    {
        var root = GameObject.Create(name, carrier);
        root.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        var material = ArtKit.Unlit(colour);
        ArtKit.Box("Shaft", root.transform, new Vector3(0f, 0f, 3.1f), new Vector3(0.55f, 0.12f, 1.6f), material);
        ArtKit.Part("Head", root.transform, PrimitiveShape.Cone, new Vector3(0f, 0f, 4.3f), new Vector3(1.5f, 1.1f, 0.15f),
            material, new Vector3(90f, 0f, 0f));
        root.SetActive(false);
        return root;
    }
}
