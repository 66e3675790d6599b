using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Engine.Rendering;
using Abductory.Game.Layout;
using Abductory.Game.Production;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

/// <summary>Puts the metal-part source, its loose parts, the area's container, its flight camera and the carrier's sensor into a level.</summary>
public static class MetalPartsBuilder
{
    public const float PartScale = 1.5f;
    // A throw of this force over one physics step, on a part of unit mass, lands it about six units out.
    public const float ThrowForce = 300f;
    public const float ThrowPitch = 45f;

    public static void Build(LevelContext ctx)
    {
        var art = ctx.art.metal;
        // Thrown east from the hatch, up and out into the field.
        var direction = art.directionPoint;
        direction.localPosition = new Vector3(0f, 1.5f, 0f);
        direction.rotation = Rotation.Euler(-ThrowPitch, 90f, 0f);
        var source = art.source.gameObject.AddComponent(new MetalParts
        {
            metalPartTemplate = PartTemplate(),
            gameManager = ctx.gameManager,
            analytics = ctx.analytics,
            DirectionPoint = direction,
            force = ThrowForce,
            MetalPartContainer = art.container,
            myFirstCamera = FlightCamera(ctx.metalCamera, LevelLayout.MetalSource + new Vector3(6f, 0f, 0f)),
        });
        ctx.gameManager.metalParts = source;

        var carrier = ctx.carrier;
        var sensor = GameObject.Create("MetalPartTrigger", carrier.transform);
        sensor.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        sensor.AddComponent<MetalPartTrigger>().layerMask = 1 << Layers.LooseMetal;
    }

    private static GameObject PartTemplate()
    {
        var template = GameObject.CreateTemplate("MetalPart");
        // A layer of its own, which zones, monsters and other parts pass through.
        template.layer = Layers.LooseMetal;
        template.transform.localScale = new Vector3(PartScale, PartScale, PartScale);
        var handles = ItemModels.MetalPart(template.transform);
        var item = template.AddComponent<CarriedItem>();
        item.id = ItemKind.MetalPart;
        item.upPoint = handles.upPoint * PartScale;
        var box = template.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0f, 0.11f);
        box.size = new Vector3(0.8f, 0.6f, 0.22f);
        var body = template.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.drag = 0.2f;
        return template;
    }

    /// <summary>
    /// The flight ends at a fixed point of the camera's parent, so the parent is placed to make that point look
    /// down at <paramref name="lookAt"/>.
    /// </summary>
    private static Camera FlightCamera(Camera camera, Vector3 lookAt)
    {
        var local = new Vector3(162f, 49.88f, 67.68f);
        const float Pitch = 70f;
        // Facing west (yaw 270), so the camera stands east of the point it looks down at.
        var reach = local.Y / MathF.Tan(Pitch * Rotation.Deg2Rad);
        var end = new Vector3(lookAt.X + reach, local.Y, lookAt.Z);
        var rig = GameObject.Create("MetalCameraRig");
        rig.transform.position = end - local;
        camera.transform.SetParent(rig.transform, true);
        return camera;
    }
}
