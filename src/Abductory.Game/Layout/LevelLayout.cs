using System.Numerics;

namespace Abductory.Game.Layout;

/// <summary>
/// Where everything stands in a level. X runs east, Z north; the humans' base is at the west edge of the
/// field, the production row at the east edge. All four levels share these places.
/// </summary>
public static class LevelLayout
{
    // The field the humans wander in.
    public static readonly Vector2 WanderMin = new(-125f, -30f);
    public static readonly Vector2 WanderMax = new(0f, 50f);

    // The whole ground and the navigation area.
    public static readonly Vector2 GroundMin = new(-175f, -55f);
    public static readonly Vector2 GroundMax = new(70f, 75f);

    public static readonly Vector3 PlayerSpawn = new(-20f, 0f, 6f);

    // Conveyors run west (input) to east (output).
    public static readonly Vector3 Conveyor1Input = new(6f, 0f, 10f);
    public static readonly Vector3 Conveyor1Output = new(30f, 0f, 10f);
    public static readonly Vector3 Conveyor2Input = new(6f, 0f, 26f);
    public static readonly Vector3 Conveyor2Output = new(30f, 0f, 26f);
    public static readonly Vector3 Conveyor3Input = new(6f, 0f, -6f);
    public static readonly Vector3 Conveyor3Output = new(30f, 0f, -6f);
    public const float ConveyorBeltLength = 18f;

    // The monster builder faces west; its delivery zones stand in front of it.
    public static readonly Vector3 Builder = new(48f, 0f, 10f);
    public static readonly Vector3 BuilderBodyZone = new(40f, 0f, 15f);
    public static readonly Vector3 BuilderHeadZone = new(40f, 0f, 5f);
    public static readonly Vector3 BuilderMetalZone = new(40f, 0f, 20.5f);
    // Between the body and head zones, clear of the builder's plinth and frame.
    public static readonly Vector3 MonsterSpawn = new(39.5f, 0f, 10f);
    public static readonly Vector3 Trash = new(42f, 0f, -8f);

    // Shop and boosters between the conveyors and the field's south edge.
    public static readonly Vector3 UpgradePad = new(12f, 0f, -20f);
    public static readonly Vector3 BoosterPadSpeed = new(20f, 0f, -20f);
    public static readonly Vector3 BoosterPadCapacity = new(27f, 0f, -20f);
    public static readonly Vector3 BoosterPadShield = new(34f, 0f, -20f);
    public static readonly Vector3 HirePad = new(4f, 0f, -20f);

    // Assistant monster station and the metal-part area, north of the builder.
    public static readonly Vector3 Station = new(50f, 0f, 38f);
    public static readonly Vector3 StationBodyZone = new(42f, 0f, 41f);
    public static readonly Vector3 StationHeadZone = new(42f, 0f, 35f);
    public static readonly Vector3 StationAdvertPad = new(50f, 0f, 28f);
    public static readonly Vector3 MetalSource = new(-110f, 0f, 10f);
    public static readonly Vector3 MetalContainer = new(36f, 0f, 40f);

    // The humans' base at the west edge.
    public static readonly Vector3 HumanBase = new(-148f, 0f, 10f);
    public static readonly Vector3 Barricade = new(-130f, 0f, 10f);
    public static readonly Vector3[] BasePoints =
    {
        new(-124f, 0f, 10f), new(-124f, 0f, 2f), new(-124f, 0f, 18f), new(-122f, 0f, -6f), new(-122f, 0f, 26f),
    };
    public static readonly Vector3[] DefenderSpots =
    {
        new(-132f, 0f, -4f), new(-132f, 0f, 24f), new(-136f, 0f, 10f),
    };
    public static readonly Vector3[] Gates = { new(-130f, 0f, -14f), new(-130f, 0f, 34f) };
    public static readonly Vector3 HumanExit = new(-126f, 0f, 10f);

    // Cameras.
    public static readonly Vector3 FollowCameraOffset = new(0f, 19.5f, -16.5f);
    public const float FollowCameraPitch = 50f;
    public static readonly Vector3 MonsterCameraOffset = new(10f, 16f, -18f);
}
