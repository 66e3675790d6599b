/*
 * Builds the humans' base out of primitive shapes and hands its parts back as a BaseArt. BuildBase
 * runs the whole job: barricade, gates, compound walls, grounds, then the landmark chosen by
 * scene, and last the marker points. Whatever can be ruined is made twice, as an intact object and
 * as a hidden heap of rubble on the same footprint, and BaseWalls collects the wall and
 * outbuilding pairs in four groups. Layout positions are in world space and are converted to the
 * base root's local space for the art, while obstacle boxes are recorded in world space. Rubble is
 * shaped by Hash, so the same base comes out the same each time.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Game.Layout;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

// The humans' base: barricade and gates facing the field, a walled compound in four ruin groups, and the
// level's landmark as the main house.
public static partial class LevelArt
{
    /// <summary>
    /// World coordinates of the compound: the back is an X, the south and north sides are Z values
    /// 68 units apart. The field lies toward greater X, so fronts of buildings face +X.
    /// </summary>
    private const float CompoundBack = -168f;
    private const float CompoundSouth = -24f;
    private const float CompoundNorth = 44f;
    /// <summary>
    /// Half of a gate's opening, and also the full width of one door, since two doors close it.
    /// Posts 0.8 thick stand outside the opening, which is why sums below add another 0.8.
    /// </summary>
    private const float GateHalfWidth = 3f;

    private static BaseArt BuildBase(LevelArtSite refs, Transform levelRoot, int scene)
    {
        // Everything in the base hangs under this node, so positions given to the art are relative
        // to LevelLayout.HumanBase.
        var root = ArtKit.Node("HumanBase", levelRoot, LevelLayout.HumanBase);
        var p = refs.palette;
        // Shared by the wall and outbuilding helpers, which add to its intact and ruined lists by
        // group index; it must exist before any of them runs.
        var walls = new BaseWalls();
        var (barricade, ruinedBarricade) = BuildBarricade(refs, root);
        var gates = new GateArt[LevelLayout.Gates.Length];
        for (var i = 0; i < gates.Length; i++)
        {
            gates[i] = BuildGate(refs, root, "Gate" + (i + 1), LevelLayout.Gates[i], p);
        }

        // Ruin groups 1 to 3 are the compound's walls, front to back; group 4 is the landmark's outbuildings.
        var wall = Solid(p.baseMain);
        // Group indexes in the calls below are zero-based, so ruin group 1 is index 0.
        var trim = Solid(p.baseTrim);
        var front = LevelLayout.Barricade.X;
        // Splits each side wall into a front and a back half that can fall separately. With a
        // front at X -130, midX is -149 and both halves are 19 long. The front must stay greater
        // than CompoundBack or the lengths turn negative.
        var midX = (front + CompoundBack) * 0.5f;
        Wall(refs, walls, root, 0, "WallSouthFront", new Vector3((front + midX) * 0.5f, 0f, CompoundSouth), new Vector3(front - midX, 3.5f, 1.2f), wall, trim, scene);
        Wall(refs, walls, root, 0, "WallNorthFront", new Vector3((front + midX) * 0.5f, 0f, CompoundNorth), new Vector3(front - midX, 3.5f, 1.2f), wall, trim, scene);
        Wall(refs, walls, root, 1, "WallSouthBack", new Vector3((midX + CompoundBack) * 0.5f, 0f, CompoundSouth), new Vector3(midX - CompoundBack, 3.5f, 1.2f), wall, trim, scene);
        Wall(refs, walls, root, 1, "WallNorthBack", new Vector3((midX + CompoundBack) * 0.5f, 0f, CompoundNorth), new Vector3(midX - CompoundBack, 3.5f, 1.2f), wall, trim, scene);
        // The extra 1.2 is one wall thickness: the side walls are centred on the compound's edges,
        // so the back wall must reach 0.6 past each edge to close the corners.
        Wall(refs, walls, root, 2, "WallBack", new Vector3(CompoundBack, 0f, (CompoundSouth + CompoundNorth) * 0.5f), new Vector3(1.2f, 3.5f, CompoundNorth - CompoundSouth + 1.2f), wall, trim, scene);

        BuildGrounds(root, p, scene);

        var house = GameObject.Create("MainHouse", root);
        // Each landmark builds itself under the house, adds its outbuildings to group index 3 and
        // returns its height. Any scene other than 2, 3 or 4 gets the Pentagon.
        var height = scene switch
        {
            2 => Capitol(refs, walls, root, house.transform),
            3 => WhiteHouse(refs, walls, root, house.transform),
            4 => Egypt(refs, walls, root, house.transform),
            _ => Pentagon(refs, walls, root, house.transform),
        };
        // Runs after the landmark because the outbuildings add their rubble during that call;
        // hidden earlier, those heaps would stay visible beside the intact buildings. The
        // barricade's rubble is not in these lists and is hidden in BuildBarricade.
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < walls.ruined[i].Count; j++)
            {
                walls.ruined[i][j].SetActive(false);
            }
        }

        var basePoints = Points(root, "BasePoint", LevelLayout.BasePoints);
        var defenderSpots = Points(root, "DefenderSpot", LevelLayout.DefenderSpots);
        for (var i = 0; i < defenderSpots.Length; i++)
        {
            // The bags are children of the spot, so they follow it if it is moved.
            Sandbags(defenderSpots[i]);
        }
        // houseYdown is the landmark's height plus one unit, negated: 6.5 for the Pentagon gives
        // -7.5. The health bar anchor stands 9 above the barricade and 2 behind it, and the hit
        // point 2 up and 1 out on the field side.
        return new BaseArt
        {
            root = root.gameObject,
            barricade = barricade,
            ruinedBarricade = ruinedBarricade,
            walls = walls.intact,
            ruinedWalls = walls.ruined,
            mainHouse = house,
            houseYdown = -(height + 1f),
            basePoints = basePoints,
            defenderSpots = defenderSpots,
            gates = gates,
            humanExit = ArtKit.Node("HumanExit", root, root.InverseTransformPoint(LevelLayout.HumanExit)),
            healthBarAnchor = ArtKit.Node("HealthBarAnchor", root, root.InverseTransformPoint(LevelLayout.Barricade + new Vector3(-2f, 9f, 0f))),
            hitPoint = ArtKit.Node("HitPoint", root, root.InverseTransformPoint(LevelLayout.Barricade + new Vector3(1f, 2f, 0f))),
        };
    }

    /// <summary>
    /// Inside the walls: a paved square round the fortress and the pyramid, a striped lawn round the white
    /// buildings (a pale square would swallow them).
    /// </summary>
    private static void BuildGrounds(Transform root, LevelPalette p, int scene)
    {
        // These two scenes have pale buildings, so they get the lawn and return before the plaza
        // is built.
        if (scene == 2 || scene == 3)
        {
            var a = Solid(Shade(p.ground, 0.94f));
            var b = Solid(Shade(p.ground, 1.06f));
            const int Bands = 9;
            // One unit is kept free at each side wall, so the nine bands share 66 units and are
            // about 7.33 deep each.
            var depth = CompoundNorth - CompoundSouth - 2f;
            for (var i = 0; i < Bands; i++)
            {
                // The centre of band i in world Z, made local by subtracting the root's Z. Band 0
                // is centred about 3.67 past the southern margin, at world Z -19.33.
                var z = CompoundSouth + 1f + depth * (i + 0.5f) / Bands - LevelLayout.HumanBase.Z;
                ArtKit.Box("Lawn" + i, root, new Vector3(-2f, 0.015f, z), new Vector3(34f, 0.03f, depth / Bands), i % 2 == 0 ? a : b);
            }
            // Its top is at 0.05, above the lawn's 0.03, so the two surfaces do not flicker where
            // they overlap.
            ArtKit.Box("Drive", root, new Vector3(9f, 0.03f, 0f), new Vector3(12f, 0.04f, 7f), Solid(p.path));
            return;
        }
        var stone = scene == 4 ? Color.FromHex("#F2DCA6") : Shade(p.path, 1.04f);
        // One unit larger than the plaza each way and lower at the top, 0.03 against 0.045, so it
        // shows as a half-unit darker rim.
        ArtKit.Box("PlazaEdge", root, new Vector3(0f, 0.015f, 0f), new Vector3(32f, 0.03f, 42f), Solid(Shade(stone, 0.8f)));
        ArtKit.Box("Plaza", root, new Vector3(0f, 0.025f, 0f), new Vector3(31f, 0.04f, 41f), Solid(stone));
    }

    /// <summary>
    /// Turns world positions into child nodes in the same order as the array. Names count from 1,
    /// so index 0 becomes "BasePoint1"; an empty array gives an empty result.
    /// </summary>
    private static Transform[] Points(Transform root, string name, Vector3[] at)
    {
        var points = new Transform[at.Length];
        for (var i = 0; i < at.Length; i++)
        {
            points[i] = ArtKit.Node(name + (i + 1), root, root.InverseTransformPoint(at[i]));
        }
        return points;
    }

    /// <summary>
    /// Fills the space between the two gates with blocks and closes the rest of the front with
    /// short walls. Gate 0 must be the southern one and gate 1 the northern one, since the lengths
    /// are taken as north minus south.
    /// </summary>
    private static (GameObject barricade, GameObject ruined) BuildBarricade(LevelArtSite refs, Transform root)
    {
        var b = LevelLayout.Barricade;
        // The barricade starts and ends at the inner gate posts' far faces, 3.8 from each gate's
        // centre.
        var south = LevelLayout.Gates[0].Z + GateHalfWidth + 0.8f;
        var north = LevelLayout.Gates[1].Z - GateHalfWidth - 0.8f;
        var barricade = GameObject.Create("Barricade", root);
        var ruined = GameObject.Create("RuinedBarricade", root);
        var red = ArtKit.Lit("#E8413C");
        var white = ArtKit.Lit("#F5F5F0");
        // Rounding the count down and then dividing the span by it makes blocks at least 2.6 long
        // that fill the gap exactly. Gates at Z -14 and 34 leave 40.4, which gives 15 blocks of
        // about 2.69. A span under 2.6 gives no blocks.
        var count = (int)((north - south) / 2.6f);
        var step = (north - south) / count;
        for (var i = 0; i < count; i++)
        {
            var z = south + step * (i + 0.5f);
            var at = root.InverseTransformPoint(new Vector3(b.X, 0f, z));
            // The block is 0.15 shorter than its step, leaving a thin seam between the alternating
            // red and white pieces.
            ArtKit.Box("Block" + i, barricade.transform, at + new Vector3(0f, 0.9f, 0f), new Vector3(1.8f, 1.8f, step - 0.15f), i % 2 == 0 ? red : white);
            // Blocks 1, 4, 7 and so on get a steel obstacle 2.2 in front of them, on the field
            // side.
            if (i % 3 == 1)
            {
                Hedgehog(barricade.transform, at + new Vector3(2.2f, 0f, 0f));
            }
        }
        Rubble(ruined.transform, root.InverseTransformPoint(new Vector3(b.X, 0f, (south + north) * 0.5f)), new Vector2(2.4f, north - south), 11);
        // Short walls between each gate and the compound's side walls.
        var wall = Solid(refs.palette.baseMain);
        // Each wall is centred between the compound's edge and the outer face of the gate post.
        // The 0.6 added to its length pushes it 0.3 into both neighbours: with a gate at Z -14 the
        // gap is 6.2 and the wall 6.8.
        var sideS = (CompoundSouth + LevelLayout.Gates[0].Z - GateHalfWidth - 0.8f) * 0.5f;
        var sideN = (CompoundNorth + LevelLayout.Gates[1].Z + GateHalfWidth + 0.8f) * 0.5f;
        var lenS = LevelLayout.Gates[0].Z - GateHalfWidth - 0.8f - CompoundSouth + 0.6f;
        var lenN = CompoundNorth - (LevelLayout.Gates[1].Z + GateHalfWidth + 0.8f) + 0.6f;
        // These walls are children of the barricade, so they are shown and hidden together with
        // it.
        ArtKit.Box("GateWallS", barricade.transform, root.InverseTransformPoint(new Vector3(b.X, 1.75f, sideS)), new Vector3(1.2f, 3.5f, lenS), wall);
        ArtKit.Box("GateWallN", barricade.transform, root.InverseTransformPoint(new Vector3(b.X, 1.75f, sideN)), new Vector3(1.2f, 3.5f, lenN), wall);
        // One box covers the whole row, so the seams between blocks are no way through. Boxes take
        // world positions, unlike the art above.
        Obstacle(refs, new Vector3(b.X, 1f, (south + north) * 0.5f), new Vector3(2f, 2f, north - south));
        Obstacle(refs, new Vector3(b.X, 1.75f, sideS), new Vector3(1.2f, 3.5f, lenS));
        Obstacle(refs, new Vector3(b.X, 1.75f, sideN), new Vector3(1.2f, 3.5f, lenN));
        ruined.SetActive(false);
        return (barricade, ruined);
    }

    /// <summary>
    /// Three bars cross at a height of 0.6. Tilted by 45 degrees, half of a 1.8 bar reaches about
    /// 0.64 down, so the ends just touch the ground.
    /// </summary>
    private static void Hedgehog(Transform parent, Vector3 at)
    {
        var steel = ArtKit.Lit("#4A5160");
        var h = ArtKit.Node("Hedgehog", parent, at);
        ArtKit.Box("BarA", h, new Vector3(0f, 0.6f, 0f), new Vector3(0.2f, 1.8f, 0.2f), steel, new Vector3(45f, 0f, 0f));
        ArtKit.Box("BarB", h, new Vector3(0f, 0.6f, 0f), new Vector3(0.2f, 1.8f, 0.2f), steel, new Vector3(-45f, 0f, 0f));
        ArtKit.Box("BarC", h, new Vector3(0f, 0.6f, 0f), new Vector3(0.2f, 1.8f, 0.2f), steel, new Vector3(0f, 0f, 45f));
    }

    /// <summary>
    /// The gate's position is a world position, while its posts, doors and markers are offsets from
    /// the gate's own node. Left is the -Z side and right is +Z.
    /// </summary>
    private static GateArt BuildGate(LevelArtSite refs, Transform baseRoot, string name, Vector3 at, LevelPalette p)
    {
        var root = ArtKit.Node(name, baseRoot, baseRoot.InverseTransformPoint(at));
        var post = Solid(p.baseTrim);
        ArtKit.Box("PostS", root, new Vector3(0f, 2.2f, -GateHalfWidth - 0.4f), new Vector3(1.4f, 4.4f, 0.8f), post);
        ArtKit.Box("PostN", root, new Vector3(0f, 2.2f, GateHalfWidth + 0.4f), new Vector3(1.4f, 4.4f, 0.8f), post);
        ArtKit.Part("LampS", root, PrimitiveShape.Sphere, new Vector3(0f, 4.7f, -GateHalfWidth - 0.4f), new Vector3(0.6f, 0.6f, 0.6f), ArtKit.Unlit("#FFE14D"));
        ArtKit.Part("LampN", root, PrimitiveShape.Sphere, new Vector3(0f, 4.7f, GateHalfWidth + 0.4f), new Vector3(0.6f, 0.6f, 0.6f), ArtKit.Unlit("#FFE14D"));
        // Each door is centred half its width from the middle, at -1.5 and 1.5, so the two 3-unit
        // doors meet at the centre.
        var half = GateHalfWidth * 0.5f;
        // The start nodes repeat the doors' own positions and must change with them. The end nodes
        // are 0.9 back and 2.7 further out, at Z -4.2 and 4.2, so only 0.3 of each open door still
        // stands in the opening.
        var gate = new GateArt
        {
            root = root.gameObject,
            leftDoor = Door(root, "LeftDoor", new Vector3(0f, 0f, -half)),
            rightDoor = Door(root, "RightDoor", new Vector3(0f, 0f, half)),
            startPosLDoor = ArtKit.Node("StartPosLDoor", root, new Vector3(0f, 0f, -half)),
            startPosRDoor = ArtKit.Node("StartPosRDoor", root, new Vector3(0f, 0f, half)),
            // Doors slide sideways behind the posts.
            endPosLDoor = ArtKit.Node("EndPosLDoor", root, new Vector3(-0.9f, 0f, -half - GateHalfWidth + 0.3f)),
            endPosRDoor = ArtKit.Node("EndPosRDoor", root, new Vector3(-0.9f, 0f, half + GateHalfWidth - 0.3f)),
        };
        // Only the posts are recorded as obstacles; the doorway between them gets no box here.
        Obstacle(refs, at + new Vector3(0f, 2.2f, -GateHalfWidth - 0.4f), new Vector3(1.4f, 4.4f, 0.8f));
        Obstacle(refs, at + new Vector3(0f, 2.2f, GateHalfWidth + 0.4f), new Vector3(1.4f, 4.4f, 0.8f));
        return gate;
    }

    /// <summary>
    /// The node is at ground level in the middle of the door, and every bar hangs under it, so
    /// moving the returned transform slides the whole door.
    /// </summary>
    private static Transform Door(Transform gate, string name, Vector3 at)
    {
        var door = ArtKit.Node(name, gate, at);
        var bar = ArtKit.Lit("#30343C");
        ArtKit.Box("Top", door, new Vector3(0f, 2.9f, 0f), new Vector3(0.6f, 0.35f, GateHalfWidth), ArtKit.Lit("#FFC21A"));
        ArtKit.Box("Bottom", door, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.35f, GateHalfWidth), ArtKit.Lit("#FFC21A"));
        for (var i = 0; i < 4; i++)
        {
            // Four bars at equal spacing round the centre: Z -1.125, -0.375, 0.375 and 1.125.
            ArtKit.Box("Bar" + i, door, new Vector3(0f, 1.6f, (i - 1.5f) * GateHalfWidth / 4f), new Vector3(0.18f, 2.8f, 0.18f), bar);
        }
        ArtKit.Box("Sign", door, new Vector3(0.15f, 1.6f, 0f), new Vector3(0.05f, 0.6f, GateHalfWidth * 0.6f), ArtKit.Lit("#FFC21A"));
        return door;
    }

    /// <summary>One wall of ruin group <paramref name="group"/>, with its rubble (off) on the same footprint.</summary>
    private static void Wall(LevelArtSite refs, BaseWalls walls, Transform root, int group, string name, Vector3 at, Vector3 size,
        Material wall, Material trim, int scene)
    {
        // The given point is on the ground in world space. The intact wall's node is moved there
        // and its pieces are built round it, from Y 0 up.
        var local = root.InverseTransformPoint(at);
        var intact = GameObject.Create(name, root);
        intact.transform.localPosition = local;
        ArtKit.Box("Body", intact.transform, new Vector3(0f, size.Y * 0.5f, 0f), size, wall);
        // The longer horizontal side decides which way the ornaments run.
        var along = size.X > size.Z;
        var length = along ? size.X : size.Z;
        // About one ornament for every 3 units, rounded down; a wall shorter than 3 has none.
        var count = (int)(length / 3f);
        for (var i = 0; i < count; i++)
        {
            // Centres the row on the wall: a length of 19 gives 6 ornaments about 3.17 apart, from
            // -7.92 to 7.92.
            var o = (i - (count - 1) * 0.5f) * (length / count);
            var pos = along ? new Vector3(o, size.Y, 0f) : new Vector3(0f, size.Y, o);
            switch (scene)
            {
                case 1: // battlements
                    ArtKit.Box("Merlon" + i, intact.transform, pos + new Vector3(0f, 0.4f, 0f), new Vector3(1.3f, 0.8f, 1.3f), trim);
                    break;
                case 4: // sandstone blocks with tapered caps
                    ArtKit.Part("Cap" + i, intact.transform, PrimitiveShape.Pyramid, pos + new Vector3(0f, 0.3f, 0f), new Vector3(1.6f, 0.6f, 1.6f), trim);
                    break;
                // Scenes 2 and 3 come here, with a lamp on every second post.
                default: // railing posts with lamps
                    ArtKit.Box("Post" + i, intact.transform, pos + new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), trim);
                    if (i % 2 == 0)
                    {
                        ArtKit.Part("Lamp" + i, intact.transform, PrimitiveShape.Sphere, pos + new Vector3(0f, 1.2f, 0f), new Vector3(0.4f, 0.4f, 0.4f), ArtKit.Unlit("#FFF2B0"));
                    }
                    break;
            }
        }
        // Adding -size.Y + 0.3 to the height leaves a band 0.3 high. It ends level with the wall's
        // top and stands out 0.1 on every side.
        ArtKit.Box("Trim", intact.transform, new Vector3(0f, size.Y - 0.15f, 0f), size + new Vector3(0.2f, -size.Y + 0.3f, 0.2f), trim);
        // Intact and ruined pieces are added in the same order, so an index in one list of a group
        // matches the same index in the other.
        walls.intact[group].Add(intact);
        // This object stays at the base root's origin; the wall's position goes into the chunks
        // instead, through the centre passed to Rubble.
        var ruin = GameObject.Create("Ruined" + name, root);
        // The seed depends on group and name length, so a wall gets the same heap on every build.
        // The south and north walls of a group have names of equal length and therefore matching
        // heaps.
        Rubble(ruin.transform, local, new Vector2(size.X, size.Z), group * 31 + name.Length);
        walls.ruined[group].Add(ruin);
        Obstacle(refs, at + new Vector3(0f, size.Y * 0.5f, 0f), size);
    }

    /// <summary>A low heap of grey broken blocks over a footprint.</summary>
    private static void Rubble(Transform parent, Vector3 centre, Vector2 footprint, int seed)
    {
        var greys = new[] { ArtKit.Lit("#8E949C"), ArtKit.Lit("#A7ADB4"), ArtKit.Lit("#6F757D") };
        // Sides under 1 count as 1 here, so a very thin footprint still gets a fair number of
        // chunks; the chunks are still spread over the real footprint.
        var area = MathF.Max(footprint.X, 1f) * MathF.Max(footprint.Y, 1f);
        // One chunk for every 3 square units, held between 4 and 40. A wall of 19 by 1.2 gives
        // 22.8 / 3, so 7 chunks.
        var count = Math.Clamp((int)(area / 3f), 4, 40);
        for (var i = 0; i < count; i++)
        {
            // Each chunk uses three hash indexes of its own for X, Z and size, so these do not
            // move in step. Subtracting 0.5 spreads the centres evenly about the middle of the
            // footprint.
            var x = (Hash(seed, i * 3) - 0.5f) * footprint.X;
            var z = (Hash(seed, i * 3 + 1) - 0.5f) * footprint.Y;
            var s = 0.6f + Hash(seed, i * 3 + 2) * 1.2f;
            // Chunks are 0.6 to 1.8 wide and 0.6 of that high, so a centre at 0.3 of the size
            // rests them on the ground before the tilt of up to 20 degrees.
            ArtKit.Box("Chunk" + i, parent, centre + new Vector3(x, s * 0.3f, z), new Vector3(s, s * 0.6f, s * 0.8f), greys[i % 3],
                new Vector3(Hash(seed, i + 50) * 40f - 20f, Hash(seed, i + 70) * 180f, Hash(seed, i + 90) * 40f - 20f));
        }
        ArtKit.Box("Dust", parent, centre + new Vector3(0f, 0.05f, 0f), new Vector3(footprint.X + 1f, 0.1f, footprint.Y + 1f), ArtKit.Lit("#9A9890"));
    }

    /// <summary>
    /// Six bags form a half circle of radius 1.3 that bulges toward the field.
    /// </summary>
    private static void Sandbags(Transform spot)
    {
        var bag = ArtKit.Lit("#C9B27C");
        for (var i = 0; i < 6; i++)
        {
            // Angles run from -90 to 90 degrees in steps of 36, since five gaps separate six bags.
            var a = MathF.PI * (i / 5f) - MathF.PI * 0.5f;
            // The 90-degree roll lays the capsule down, and the yaw turns it with its place on the
            // arc.
            ArtKit.Capsule("Sandbag" + i, spot, new Vector3(MathF.Cos(a) * 1.3f, 0.3f, MathF.Sin(a) * 1.3f), new Vector3(0.5f, 0.45f, 0.5f), bag,
                new Vector3(0f, -a * Rotation.Rad2Deg, 90f));
        }
    }

    /// <summary>A deterministic 0..1 value; scenery never draws from the game's random stream.</summary>
    private static float Hash(int seed, int i)
    {
        // The multiplications are meant to overflow and wrap, so this must hold even in a build
        // that checks arithmetic. Changing a constant reshapes all the rubble built here.
        unchecked
        {
            var h = (uint)(seed * 374761393 + i * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeps 24 bits, which a float holds exactly, and divides by 2 to the power 24, so the
            // result can be 0 but stays below 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    // ---- Landmarks. Each returns the main house's height; its outbuildings form ruin group 4.

    private static float Pentagon(LevelArtSite refs, BaseWalls walls, Transform root, Transform house)
    {
        var p = refs.palette;
        var b = new MeshBuilder();
        // Flat side to the field; five nested rings of offices round a green courtyard.
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 5f * 0.5f + MathF.PI * 0.5f);
        // Profile points are radius and height: up the wall at 12, then in to the centre, which
        // closes the roof.
        b.Lathe(turn, stackalloc Vector2[] { new(12f, 0f), new(12f, 6f), new(0f, 6f) }, 5);
        ArtKit.Mesh("Fortress", house, b.ToMesh("Pentagon"), Vector3.Zero, Solid(p.baseMain));
        var glass = new MeshBuilder();
        for (var s = 0; s < 5; s++)
        {
            var a0 = MathF.Tau * s / 5f;
            var a1 = MathF.Tau * (s + 1) / 5f;
            // The corners are computed with the same radius and turn as the walls, so the windows
            // follow the faces; a change to one needs the other.
            var c0 = Vector3.Transform(new Vector3(MathF.Cos(a0) * 12f, 0f, MathF.Sin(a0) * 12f), turn);
            var c1 = Vector3.Transform(new Vector3(MathF.Cos(a1) * 12f, 0f, MathF.Sin(a1) * 12f), turn);
            // Lifts the glass 0.04 off the wall so the two surfaces do not fight for the same
            // depth.
            var outward = Vector3.Normalize((c0 + c1) * 0.5f) * 0.04f;
            for (var row = 0; row < 2; row++)
            {
                FaceWindows(glass, c0 + outward, c1 + outward, 1.6f + row * 2.3f, 1.1f, 9);
            }
        }
        ArtKit.Mesh("Windows", house, glass.ToMesh("PentagonWindows"), Vector3.Zero, ArtKit.Lit("#34465E"));
        // Allocated once outside the loop and refilled for each ring, because stack memory is
        // released only when the method returns.
        Span<Vector2> profile = stackalloc Vector2[4];
        for (var i = 0; i < 3; i++)
        {
            var ring = new MeshBuilder();
            // Outer radii are 10.8, 8.7 and 6.6, each ring 0.8 wide. Tops rise inward from 6.3 to
            // 6.5, and the last one is the height returned below.
            var r = 10.8f - i * 2.1f;
            profile[0] = new(r, 6f);
            profile[1] = new(r, 6.3f + i * 0.1f);
            profile[2] = new(r - 0.8f, 6.3f + i * 0.1f);
            profile[3] = new(r - 0.8f, 6f);
            ring.Lathe(turn, profile, 5);
            ArtKit.Mesh("Ring" + i, house, ring.ToMesh("PentagonRing" + i), Vector3.Zero, Solid(p.baseRoof));
        }
        var yard = new MeshBuilder();
        yard.Lathe(turn, stackalloc Vector2[] { new(4.4f, 6f), new(4.4f, 6.15f), new(0f, 6.15f) }, 5);
        ArtKit.Mesh("Courtyard", house, yard.ToMesh("PentagonYard"), Vector3.Zero, ArtKit.Lit("#5DBB46"));
        Flag(house, new Vector3(0f, 6.15f, 0f), "#2F7DE1");
        // A box stands in for the five-sided outline. It is shifted 1 back because the flat front
        // is about 9.7 from the centre and the rear corner 12.
        Obstacle(refs, LevelLayout.HumanBase + new Vector3(-1f, 3f, 0f), new Vector3(21f, 6f, 23f));

        // Watchtowers at the compound's corners.
        Outbuilding(refs, walls, root, "TowerSE", new Vector3(-133f, 0f, CompoundSouth + 3f), new Vector3(3.5f, 8f, 3.5f), p, Roof.Flat);
        Outbuilding(refs, walls, root, "TowerNE", new Vector3(-133f, 0f, CompoundNorth - 3f), new Vector3(3.5f, 8f, 3.5f), p, Roof.Flat);
        Outbuilding(refs, walls, root, "TowerSW", new Vector3(CompoundBack + 3f, 0f, CompoundSouth + 3f), new Vector3(3.5f, 8f, 3.5f), p, Roof.Flat);
        Outbuilding(refs, walls, root, "TowerNW", new Vector3(CompoundBack + 3f, 0f, CompoundNorth - 3f), new Vector3(3.5f, 8f, 3.5f), p, Roof.Flat);
        return 6.5f;
    }

    /// <summary>
    /// A long hall with a columned front, and a domed drum stacked on its roof.
    /// </summary>
    private static float Capitol(LevelArtSite refs, BaseWalls walls, Transform root, Transform house)
    {
        var p = refs.palette;
        var main = Solid(p.baseMain);
        var trim = Solid(p.baseTrim);
        ArtKit.Box("Steps", house, new Vector3(7f, 0.5f, 0f), new Vector3(4f, 1f, 12f), trim);
        ArtKit.Box("Hall", house, new Vector3(0f, 3f, 0f), new Vector3(12f, 6f, 30f), main);
        ArtKit.Box("Cornice", house, new Vector3(0f, 6.05f, 0f), new Vector3(12.6f, 0.5f, 30.6f), trim);
        ArtKit.Box("RoofDeck", house, new Vector3(0f, 6.32f, 0f), new Vector3(11.6f, 0.1f, 29.6f), Solid(Shade(p.baseMain, 0.9f)));
        Columns(house, new Vector3(6.6f, 1f, 0f), 8, 11f, 5.2f, main);
        Gable(house, new Vector3(6.6f, 6.6f, 0f), new Vector3(1.6f, 2.4f, 12f), trim);
        // The drum spans 6.2 to 9.0, starting just under the cornice's top and ending where the
        // dome begins, so a change in height must be carried up through the tiers.
        ArtKit.Part("Drum", house, PrimitiveShape.Cylinder, new Vector3(0f, 7.6f, 0f), new Vector3(10f, 2.8f, 10f), main);
        for (var i = 0; i < 12; i++)
        {
            // Twelve columns, 30 degrees apart, at radius 5.2, just outside the drum's radius of
            // 5.
            var a = MathF.Tau * i / 12f;
            ArtKit.Part("DrumColumn" + i, house, PrimitiveShape.Cylinder, new Vector3(MathF.Cos(a) * 5.2f, 7.6f, MathF.Sin(a) * 5.2f), new Vector3(0.5f, 2.8f, 0.5f), trim);
        }
        ArtKit.Part("Dome", house, PrimitiveShape.Dome, new Vector3(0f, 9f, 0f), new Vector3(10f, 9f, 10f), Solid(p.baseRoof));
        ArtKit.Part("Lantern", house, PrimitiveShape.Cylinder, new Vector3(0f, 13.8f, 0f), new Vector3(1.4f, 1.6f, 1.4f), main);
        ArtKit.Part("LanternTop", house, PrimitiveShape.Dome, new Vector3(0f, 14.6f, 0f), new Vector3(1.6f, 1.2f, 1.6f), ArtKit.Lit("#FFC21A"));
        // The glass is centred 0.01 outside the hall's face at 6. Of the ten places, the two at Z
        // -1.5 and 1.5 are skipped for the entrance.
        Windows(house, new Vector3(6.01f, 3.2f, 0f), 30f, 10, "#3B5F8C");
        WindowsZ(house, new Vector3(0f, 3.2f, -15.01f), 12f, 4, "#3B5F8C");
        WindowsZ(house, new Vector3(0f, 3.2f, 15.01f), 12f, 4, "#3B5F8C");
        // Runs from -6 to 9 in X, so it takes in the front steps as well as the hall.
        Obstacle(refs, LevelLayout.HumanBase + new Vector3(1.5f, 3f, 0f), new Vector3(15f, 6f, 31f));

        // Two office wings in front of the hall.
        Outbuilding(refs, walls, root, "WingS", new Vector3(-140f, 0f, -12f), new Vector3(8f, 4.5f, 7f), p, Roof.Dome);
        Outbuilding(refs, walls, root, "WingN", new Vector3(-140f, 0f, 32f), new Vector3(8f, 4.5f, 7f), p, Roof.Dome);
        return 15.5f;
    }

    /// <summary>
    /// A two-storey house with a columned porch toward the field. The porch starts at the house's
    /// front face at X 6.
    /// </summary>
    private static float WhiteHouse(LevelArtSite refs, BaseWalls walls, Transform root, Transform house)
    {
        var p = refs.palette;
        var main = Solid(p.baseMain);
        var trim = Solid(p.baseTrim);
        ArtKit.Box("Mansion", house, new Vector3(0f, 3.5f, 0f), new Vector3(12f, 7f, 24f), main);
        ArtKit.Box("Roof", house, new Vector3(0f, 7.4f, 0f), new Vector3(11f, 0.8f, 23f), Solid(p.baseRoof));
        ArtKit.Box("Balustrade", house, new Vector3(0f, 7.3f, 0f), new Vector3(12.4f, 0.6f, 24.4f), trim);
        ArtKit.Box("Porch", house, new Vector3(8.5f, 0.35f, 0f), new Vector3(5f, 0.7f, 11f), trim);
        // The columns stand on the porch floor at 0.7 and end at 7.0, just inside the porch roof,
        // whose underside is at 6.95.
        Columns(house, new Vector3(10.2f, 0.7f, 0f), 6, 9f, 6.3f, main);
        ArtKit.Box("PorchRoof", house, new Vector3(8.5f, 7.2f, 0f), new Vector3(5.2f, 0.5f, 11f), main);
        Gable(house, new Vector3(8.5f, 7.45f, 0f), new Vector3(4f, 2.2f, 10.5f), main);
        Windows(house, new Vector3(6.01f, 2.2f, 0f), 24f, 8, "#2B4A73");
        Windows(house, new Vector3(6.01f, 5.2f, 0f), 24f, 8, "#2B4A73");
        // The same two heights as the front windows, 2.2 and 5.2, so the storeys line up round the
        // corners.
        for (var row = 0; row < 2; row++)
        {
            WindowsZ(house, new Vector3(0f, 2.2f + row * 3f, -12.01f), 12f, 4, "#2B4A73");
            WindowsZ(house, new Vector3(0f, 2.2f + row * 3f, 12.01f), 12f, 4, "#2B4A73");
        }
        ArtKit.Part("Chimney", house, PrimitiveShape.Cube, new Vector3(-2f, 8.6f, 8f), new Vector3(1f, 1.6f, 1f), ArtKit.Lit("#B0584A"));
        ArtKit.Part("Chimney2", house, PrimitiveShape.Cube, new Vector3(-2f, 8.6f, -8f), new Vector3(1f, 1.6f, 1f), ArtKit.Lit("#B0584A"));
        Flag(house, new Vector3(0f, 7.8f, 0f), "#E8413C");
        Obstacle(refs, LevelLayout.HumanBase + new Vector3(3.5f, 3.5f, 0f), new Vector3(19f, 7f, 24f));

        // Fountain lawn and two guard lodges.
        Outbuilding(refs, walls, root, "LodgeS", new Vector3(-141f, 0f, -13f), new Vector3(6f, 3.6f, 5f), p, Roof.Gable);
        Outbuilding(refs, walls, root, "LodgeN", new Vector3(-141f, 0f, 33f), new Vector3(6f, 3.6f, 5f), p, Roof.Gable);
        // For the fountain, size gives half the basin's width: 3 makes a basin 6 across.
        Outbuilding(refs, walls, root, "Fountain", new Vector3(-161f, 0f, 10f), new Vector3(3f, 1.2f, 3f), p, Roof.Fountain);
        return 10f;
    }

    /// <summary>
    /// A stepped pyramid on a plinth, with a gold-coloured capstone and a door toward the field.
    /// </summary>
    private static float Egypt(LevelArtSite refs, BaseWalls walls, Transform root, Transform house)
    {
        var p = refs.palette;
        ArtKit.Box("Plinth", house, new Vector3(0f, 0.3f, 0f), new Vector3(23.5f, 0.6f, 23.5f), Solid(p.baseTrim));
        const int Courses = 8;
        var light = Solid(p.baseMain);
        var shade = Solid(Shade(p.baseMain, 0.9f));
        for (var i = 0; i < Courses; i++)
        {
            // Widths shrink by 2.4 a course, from 22 at the bottom to 5.2 at the top. Each course
            // is 1.6 high and centred 0.8 above its base, so they stack without gaps.
            var width = 22f - i * 2.4f;
            ArtKit.Box("Course" + i, house, new Vector3(0f, 0.6f + i * 1.6f + 0.8f, 0f), new Vector3(width, 1.6f, width), i % 2 == 0 ? light : shade);
        }
        // The courses end at 0.6 + 8 * 1.6 = 13.4, and half of the capstone's height of 2.2 is
        // added to set it on top.
        ArtKit.Part("Capstone", house, PrimitiveShape.Pyramid, new Vector3(0f, 0.6f + Courses * 1.6f + 1.1f, 0f), new Vector3(4.2f, 2.2f, 4.2f), Solid(p.baseRoof));
        ArtKit.Box("Door", house, new Vector3(11.2f, 1.5f, 0f), new Vector3(1.4f, 3f, 3.4f), Solid(p.baseTrim));
        ArtKit.Box("DoorHole", house, new Vector3(11.92f, 1.3f, 0f), new Vector3(0.05f, 2.2f, 1.8f), ArtKit.Lit("#3A2A1A"));
        Obstacle(refs, LevelLayout.HumanBase + new Vector3(0f, 6f, 0f), new Vector3(23.5f, 12f, 23.5f));

        // Obelisks.
        Outbuilding(refs, walls, root, "ObeliskSE", new Vector3(-135f, 0f, -12f), new Vector3(1.8f, 10f, 1.8f), p, Roof.Obelisk);
        Outbuilding(refs, walls, root, "ObeliskNE", new Vector3(-135f, 0f, 32f), new Vector3(1.8f, 10f, 1.8f), p, Roof.Obelisk);
        Outbuilding(refs, walls, root, "ObeliskSW", new Vector3(-162f, 0f, -14f), new Vector3(1.8f, 10f, 1.8f), p, Roof.Obelisk);
        Outbuilding(refs, walls, root, "ObeliskNW", new Vector3(-162f, 0f, 34f), new Vector3(1.8f, 10f, 1.8f), p, Roof.Obelisk);
        return 15.5f;
    }

    /// <summary>
    /// Chooses the form of an outbuilding. The first three put different tops on one walled body;
    /// the last two replace the body altogether.
    /// </summary>
    private enum Roof
    {
        Flat,
        Dome,
        Gable,
        Fountain,
        Obelisk,
    }

    /// <summary>A small building of ruin group 4, with its rubble.</summary>
    private static void Outbuilding(LevelArtSite refs, BaseWalls walls, Transform root, string name, Vector3 at, Vector3 size, LevelPalette p, Roof roof)
    {
        // As in Wall, the input is a world position on the ground, and the pieces are built round
        // the moved node.
        var local = root.InverseTransformPoint(at);
        var go = GameObject.Create(name, root);
        go.transform.localPosition = local;
        var t = go.transform;
        var main = Solid(p.baseMain);
        var trim = Solid(p.baseTrim);
        switch (roof)
        {
            case Roof.Obelisk:
                ArtKit.Box("Plinth", t, new Vector3(0f, 0.4f, 0f), new Vector3(size.X * 1.8f, 0.8f, size.Z * 1.8f), trim);
                var shaft = new MeshBuilder();
                // Four segments make a square shaft, and the 45-degree turn lines its flat sides
                // up with the axes. It starts on the plinth at 0.8 and narrows upward to size.Y +
                // 0.4, where the tip begins.
                shaft.Lathe(Matrix4x4.CreateRotationY(MathF.PI * 0.25f), stackalloc Vector2[] { new(size.X * 0.62f, 0.8f), new(size.X * 0.42f, size.Y + 0.4f) }, 4);
                ArtKit.Mesh("Shaft", t, shaft.ToMesh("ObeliskShaft"), Vector3.Zero, main);
                ArtKit.Part("Tip", t, PrimitiveShape.Pyramid, new Vector3(0f, size.Y + 1.05f, 0f), new Vector3(size.X * 0.84f, 1.3f, size.X * 0.84f), Solid(p.baseRoof));
                for (var k = 0; k < 3; k++)
                {
                    ArtKit.Box("Glyph" + k, t, new Vector3(size.X * 0.55f - k * 0.025f, 3f + k * 2f, 0f), new Vector3(0.06f, 1f, 0.4f), trim);
                }
                break;
            case Roof.Fountain:
                ArtKit.Part("Basin", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(size.X * 2f, 0.8f, size.Z * 2f), trim);
                ArtKit.Part("Water", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(size.X * 1.8f, 0.1f, size.Z * 1.8f), ArtKit.Lit("#4DC3FF"));
                ArtKit.Part("Spout", t, PrimitiveShape.Cylinder, new Vector3(0f, 1.4f, 0f), new Vector3(0.5f, 1.6f, 0.5f), main);
                break;
            // Flat, Dome and Gable share this walled body with its door toward the field, then
            // differ only in the top.
            default:
                ArtKit.Box("Walls", t, new Vector3(0f, size.Y * 0.5f, 0f), size, main);
                ArtKit.Box("Cornice", t, new Vector3(0f, size.Y - 0.1f, 0f), new Vector3(size.X + 0.3f, 0.3f, size.Z + 0.3f), trim);
                var glass = ArtKit.Lit("#34465E");
                // The side runs over -1 and 1, the two faces along Z, with two windows on each, a
                // quarter of the width from the middle.
                for (var side = -1; side <= 1; side += 2)
                {
                    for (var k = 0; k < 2; k++)
                    {
                        ArtKit.Box("Window" + side + k, t, new Vector3((k - 0.5f) * size.X * 0.5f, size.Y * 0.55f, side * (size.Z * 0.5f + 0.01f)), new Vector3(0.8f, 1.1f, 0.06f), glass);
                    }
                }
                ArtKit.Box("Door", t, new Vector3(size.X * 0.5f + 0.01f, 0.9f, 0f), new Vector3(0.05f, 1.8f, 1.1f), ArtKit.Lit("#3A2A1A"));
                if (roof == Roof.Dome)
                {
                    ArtKit.Part("Dome", t, PrimitiveShape.Dome, new Vector3(0f, size.Y, 0f), new Vector3(size.X * 0.7f, size.X * 0.5f, size.X * 0.7f), Solid(p.baseRoof));
                }
                else if (roof == Roof.Gable)
                {
                    Gable(t, new Vector3(0f, size.Y, 0f), new Vector3(size.X + 0.4f, 1.6f, size.Z + 0.4f), Solid(p.baseRoof));
                }
                else
                {
                    for (var i = 0; i < 4; i++)
                    {
                        // The two tests give the four corners in turn: i 0 is (-, -), 1 is (+, -),
                        // 2 is (-, +) and 3 is (+, +).
                        var x = i % 2 == 0 ? -0.5f : 0.5f;
                        var z = i < 2 ? -0.5f : 0.5f;
                        ArtKit.Box("Merlon" + i, t, new Vector3(x * (size.X - 0.6f), size.Y + 0.4f, z * (size.Z - 0.6f)), new Vector3(0.7f, 0.8f, 0.7f), trim);
                    }
                    ArtKit.Part("Light", t, PrimitiveShape.Sphere, new Vector3(0f, size.Y + 0.5f, 0f), new Vector3(0.8f, 0.8f, 0.8f), ArtKit.Unlit("#FF4D4D"));
                }
                break;
        }
        // Index 3 is ruin group 4 whatever the landmark, so the outbuildings of a scene form one
        // group.
        walls.intact[3].Add(go);
        var ruin = GameObject.Create("Ruined" + name, root);
        // The Z position separates names of equal length: TowerSE at -21 gives seed 428 and
        // TowerNE at 41 gives 490. The heap reaches half a unit past the building on each side.
        Rubble(ruin.transform, local, new Vector2(size.X + 1f, size.Z + 1f), 400 + name.Length * 7 + (int)at.Z);
        walls.ruined[3].Add(ruin);
        // The basin is twice the given size and the obelisk's plinth 1.8 times, so their boxes are
        // doubled in X and Z but not in height.
        Obstacle(refs, at + new Vector3(0f, size.Y * 0.5f, 0f), roof == Roof.Fountain || roof == Roof.Obelisk ? size * new Vector3(2f, 1f, 2f) : size);
    }

    /// <summary>A row of columns along Z (count 0 makes none).</summary>
    private static void Columns(Transform parent, Vector3 at, int count, float span, float height, Material m)
    {
        for (var i = 0; i < count; i++)
        {
            // Spreads the columns from end to end of the span: 8 over 11 units stand about 1.57
            // apart. A single column is handled apart, since dividing by count - 1 would be zero
            // by zero.
            var z = count == 1 ? 0f : (i / (count - 1f) - 0.5f) * span;
            ArtKit.Part("Column" + i, parent, PrimitiveShape.Cylinder, at + new Vector3(0f, height * 0.5f, z), new Vector3(0.8f, height, 0.8f), m);
            ArtKit.Box("Capital" + i, parent, at + new Vector3(0f, height, z), new Vector3(1.1f, 0.3f, 1.1f), m);
        }
    }

    /// <summary>A triangular roof ridge running along Z: a box turned 45° and half sunk.</summary>
    private static void Gable(Transform parent, Vector3 at, Vector3 size, Material m)
    {
        // A square with this side has a diagonal of size.X, so after the 45-degree turn the ridge
        // is as wide as asked. size.X must be above zero.
        var side = size.X * 0.7071f;
        var g = ArtKit.Node("Gable", parent, at);
        // The stretch sits on the parent node so that it acts after the box's turn. For a 4 by 2.2
        // gable the half diagonal is 2 and the scale 1.1, which puts the ridge 2.2 above the base.
        g.localScale = new Vector3(1f, size.Y / (size.X * 0.5f), 1f);
        ArtKit.Box("Ridge", g, Vector3.Zero, new Vector3(side, side, size.Z), m, new Vector3(0f, 0f, 45f));
    }

    /// <summary>
    /// Lays windows along Z on a face toward +X, 1.5 in from each end of the span. It needs a count
    /// of at least two, since it divides by count - 1.
    /// </summary>
    private static void Windows(Transform parent, Vector3 at, float span, int count, string hex)
    {
        var glass = ArtKit.Lit(hex);
        for (var i = 0; i < count; i++)
        {
            var z = (i / (count - 1f) - 0.5f) * (span - 3f);
            // Leaves the middle 5 units free for the entrance, so fewer windows than count may
            // appear.
            if (MathF.Abs(z) < 2.5f)
            {
                continue;
            }
            ArtKit.Box("Window" + i, parent, at + new Vector3(0f, 0f, z), new Vector3(0.06f, 1.4f, 1f), glass);
        }
    }

    /// <summary>Windows on a face running along X (the south or north face of a building).</summary>
    private static void WindowsZ(Transform parent, Vector3 at, float span, int count, string hex)
    {
        var glass = ArtKit.Lit(hex);
        for (var i = 0; i < count; i++)
        {
            // No gap is left in the middle here: four windows over a span of 12 stand at -4.5,
            // -1.5, 1.5 and 4.5. The count must be at least two.
            var x = (i / (count - 1f) - 0.5f) * (span - 3f);
            ArtKit.Box("WindowZ" + i, parent, at + new Vector3(x, 0f, 0f), new Vector3(1f, 1.4f, 0.06f), glass);
        }
    }

    /// <summary>A row of window quads on the vertical face from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static void FaceWindows(MeshBuilder glass, Vector3 a, Vector3 b, float y, float height, int count)
    {
        // A point behind the face, a tenth of the way in toward the building's axis, given to both
        // triangles as their inner side. It relies on the building being centred on the origin.
        var inside = (a + b) * 0.5f * 0.9f + new Vector3(0f, y, 0f);
        for (var i = 0; i < count; i++)
        {
            // Each window takes 0.22 to 0.78 of its slot, so 56 percent is glass and the rest is
            // wall between neighbours.
            var t0 = (i + 0.22f) / count;
            var t1 = (i + 0.78f) / count;
            var p0 = Vector3.Lerp(a, b, t0) + new Vector3(0f, y, 0f);
            var p1 = Vector3.Lerp(a, b, t1) + new Vector3(0f, y, 0f);
            var up = new Vector3(0f, height, 0f);
            // Two triangles sharing a diagonal make up one upright rectangle.
            glass.Triangle(p0, p1, p1 + up, inside);
            glass.Triangle(p0, p1 + up, p0 + up, inside);
        }
    }

    /// <summary>
    /// The pole stands 4 high on the given point. The cloth is 1.6 long and centred 0.8 along Z, so
    /// its edge meets the pole.
    /// </summary>
    private static void Flag(Transform parent, Vector3 at, string hex)
    {
        ArtKit.Part("FlagPole", parent, PrimitiveShape.Cylinder, at + new Vector3(0f, 2f, 0f), new Vector3(0.15f, 4f, 0.15f), ArtKit.Lit("#DDDDDD"));
        ArtKit.Box("Flag", parent, at + new Vector3(0f, 3.4f, 0.8f), new Vector3(0.05f, 1f, 1.6f), ArtKit.Lit(hex));
    }
}
