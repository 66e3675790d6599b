/*
 * Builds the engine's primitive shapes as meshes, computing each vertex and normal from formulas.
 * A shape method makes a fresh Builder, feeds it flat or smooth triangles through helpers such as
 * Tube, Cap and SphereBand, and ends with ToMesh, which turns the collected lists into a Mesh. No
 * state is kept between calls, so asking for the same shape twice does the work twice and gives
 * two separate meshes. Angles are in radians around the Y axis, starting at +X and turning towards
 * +Z.
 */
using System.Numerics;
using Abductory.Engine.Rendering;

namespace Abductory.Desktop;

/// <summary>
/// The built-in shapes as plain triangle lists in the engine's own frame, one unit across and centred the way
/// <see cref="PrimitiveShape"/> promises. Curved surfaces get smooth normals, flat faces flat ones.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Tube and Cap use this count, and the dome and capsule bands pass it too, so that their rims
    /// share the same corner positions. A different count on one side of such a joint would open
    /// thin gaps.
    /// </summary>
    private const int Sides = 20;

    // Spheres are the commonest shape on screen (heads, eyes, bushes): fewer, larger facets keep the draw cheap.
    private const int SphereSides = 14;
    /// <summary>
    /// Eight rings from pole to pole are 22.5 degrees each. With 14 sides that gives 8 * 14 * 2 =
    /// 224 triangles, less 14 dropped at each pole, so 196.
    /// </summary>
    private const int SphereRings = 8;

    /// <summary>
    /// A value without an arm of its own falls back to the cube, so a new PrimitiveShape member
    /// draws as a cube until it is given one.
    /// </summary>
    public static Mesh Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Cone => Cone(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Torus => Torus(),
        PrimitiveShape.Pyramid => Pyramid(),
        PrimitiveShape.Dome => Dome(),
        _ => Cube(),
    };

    /// <summary>A flat disc of radius 0.5 on y = 0 (blob shadows).</summary>
    public static Mesh Disc()
    {
        var b = new Builder();
        // Twice the usual side count, 40 slices of 9 degrees, gives the outline a rounder edge
        // than a cap. The last slice ends at Tau, which closes the circle.
        for (var i = 0; i < Sides * 2; i++)
        {
            var a0 = i * MathF.Tau / (Sides * 2);
            var a1 = (i + 1) * MathF.Tau / (Sides * 2);
            b.Tri(Vector3.Zero, Ring(a0, 0.5f, 0f), Ring(a1, 0.5f, 0f), Vector3.UnitY);
        }
        return b.ToMesh("Disc");
    }

    private static Vector3 Ring(float angle, float radius, float y) =>
        new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

    private static Mesh Cube()
    {
        var b = new Builder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // The first edge direction must not be parallel to the normal, or the cross product
            // below would be zero and the face would collapse. The top and bottom faces therefore
            // take X, and the four side faces take Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            // The corners go round the face centre in half-unit steps. For n = +X, u is +Y and v
            // is +Z, so the first corner is (0.5, -0.5, -0.5) and the third (0.5, 0.5, 0.5).
            b.Quad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n);
        }
        return b.ToMesh("Cube");
    }

    private static Mesh Plane()
    {
        var b = new Builder();
        b.Quad(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        return b.ToMesh("Plane");
    }

    private static Mesh Sphere()
    {
        var b = new Builder();
        b.SphereBand(Vector3.Zero, 0.5f, -MathF.PI / 2f, MathF.PI / 2f, SphereRings, SphereSides);
        return b.ToMesh("Sphere");
    }

    private static Mesh Dome()
    {
        var b = new Builder();
        b.SphereBand(Vector3.Zero, 0.5f, 0f, MathF.PI / 2f, 6, Sides);
        // The band starts at the equator, y = 0, and is open underneath; this disc of the same
        // radius closes it.
        b.Cap(0f, 0.5f, -Vector3.UnitY);
        return b.ToMesh("Dome");
    }

    private static Mesh Capsule()
    {
        var b = new Builder();
        // The straight part is one unit tall and each half sphere adds 0.5, so the capsule reaches
        // from y = -1 to y = 1. The half spheres are centred on the tube's ends, where both
        // surfaces have horizontal normals, so the shading runs on without a crease.
        b.Tube(-0.5f, 0.5f, 0.5f, 0.5f);
        b.SphereBand(new Vector3(0f, 0.5f, 0f), 0.5f, 0f, MathF.PI / 2f, 6, Sides);
        b.SphereBand(new Vector3(0f, -0.5f, 0f), 0.5f, -MathF.PI / 2f, 0f, 6, Sides);
        return b.ToMesh("Capsule");
    }

    private static Mesh Cylinder()
    {
        var b = new Builder();
        b.Tube(-0.5f, 0.5f, 0.5f, 0.5f);
        b.Cap(0.5f, 0.5f, Vector3.UnitY);
        b.Cap(-0.5f, 0.5f, -Vector3.UnitY);
        return b.ToMesh("Cylinder");
    }

    private static Mesh Cone()
    {
        var b = new Builder();
        // A top radius of zero draws the side in to a point, so only the base needs a cap.
        b.Tube(-0.5f, 0.5f, 0.5f, 0f);
        b.Cap(-0.5f, 0.5f, -Vector3.UnitY);
        return b.ToMesh("Cone");
    }

    private static Mesh Pyramid()
    {
        var b = new Builder();
        var apex = new Vector3(0f, 0.5f, 0f);
        Span<Vector3> corners = stackalloc Vector3[]
        {
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f),
        };
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var c = corners[(i + 1) % 4];
            var n = Vector3.Normalize(Vector3.Cross(c - a, apex - a));
            // The origin lies inside the pyramid, so an outward normal has a positive dot product
            // with a point on its face, here the middle of the base edge. For the first side the
            // cross product is (0, -0.5, 1) and the midpoint (0, -0.5, -0.5); the dot product is
            // negative, so the normal flips to point up and towards -Z.
            if (Vector3.Dot(n, (a + c) * 0.5f) < 0f)
            {
                n = -n;
            }
            b.Tri(a, c, apex, n);
        }
        b.Quad(corners[0], corners[1], corners[2], corners[3], -Vector3.UnitY);
        return b.ToMesh("Pyramid");
    }

    private static Mesh Torus()
    {
        var b = new Builder();
        // The two radii add up to 0.5, which keeps the ring one unit across its outer edge. Change
        // them together.
        const float major = 0.39f;
        const float minor = 0.11f;
        const int around = 28;
        const int tube = 10;
        for (var i = 0; i < around; i++)
        {
            var a0 = i * MathF.Tau / around;
            var a1 = (i + 1) * MathF.Tau / around;
            for (var j = 0; j < tube; j++)
            {
                var t0 = j * MathF.Tau / tube;
                var t1 = (j + 1) * MathF.Tau / tube;
                b.SmoothQuad(TorusPoint(a0, t0, major, minor), TorusPoint(a1, t0, major, minor),
                    TorusPoint(a1, t1, major, minor), TorusPoint(a0, t1, major, minor));
            }
        }
        return b.ToMesh("Torus");
    }

    /// <summary>
    /// Finds the tube's centre on the main circle, then steps out by the minor radius along the
    /// normal. A tube angle of 0 gives the outermost point and a quarter turn the top. The major
    /// radius must not be zero, because the outward direction comes from normalizing that centre.
    /// </summary>
    private static (Vector3 P, Vector3 N) TorusPoint(float around, float tube, float major, float minor)
    {
        var centre = Ring(around, major, 0f);
        var outward = Vector3.Normalize(centre);
        var n = outward * MathF.Cos(tube) + Vector3.UnitY * MathF.Sin(tube);
        return (centre + n * minor, n);
    }

    /// <summary>Collects triangles with their normals.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// Runs in step with the normals list: entry i in both describes one vertex, and three
        /// entries in a row make one triangle. Add to them through Tri to keep that true.
        /// </summary>
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => Tri((a, n), (b, n), (c, n));

        public void Tri((Vector3 P, Vector3 N) a, (Vector3 P, Vector3 N) b, (Vector3 P, Vector3 N) c)
        {
            vertices.Add(a.P);
            vertices.Add(b.P);
            vertices.Add(c.P);
            normals.Add(a.N);
            normals.Add(b.N);
            normals.Add(c.N);
        }

        /// <summary>
        /// Splits along the diagonal from a to c, so the corners must be given in order around the
        /// edge; a crossed order would fold the quad over itself.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            Tri(a, b, c, n);
            Tri(a, c, d, n);
        }

        public void SmoothQuad((Vector3, Vector3) a, (Vector3, Vector3) b, (Vector3, Vector3) c, (Vector3, Vector3) d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        /// <summary>
        /// A latitude band of a sphere between two angles (radians, -π/2 is the bottom pole). At a pole the quad
        /// shrinks to one triangle; its other half would cover no pixel.
        /// </summary>
        public void SphereBand(Vector3 centre, float radius, float fromLat, float toLat, int rings, int sides)
        {
            // The small margin absorbs float rounding, so a latitude computed as almost exactly a
            // pole still counts as one.
            const float pole = MathF.PI / 2f - 1e-4f;
            for (var r = 0; r < rings; r++)
            {
                var l0 = fromLat + (toLat - fromLat) * r / rings;
                var l1 = fromLat + (toLat - fromLat) * (r + 1) / rings;
                for (var s = 0; s < sides; s++)
                {
                    var a0 = s * MathF.Tau / sides;
                    var a1 = (s + 1) * MathF.Tau / sides;
                    var p00 = SpherePoint(centre, radius, l0, a0);
                    var p01 = SpherePoint(centre, radius, l0, a1);
                    var p11 = SpherePoint(centre, radius, l1, a1);
                    var p10 = SpherePoint(centre, radius, l1, a0);
                    if (l0 > -pole)
                    {
                        Tri(p00, p01, p11);
                    }
                    if (l1 < pole)
                    {
                        Tri(p00, p11, p10);
                    }
                }
            }
        }

        /// <summary>
        /// The unit direction from the centre serves as the normal as well as the offset, so
        /// neighbouring facets that meet at a point get the same normal and shade smoothly.
        /// </summary>
        private static (Vector3, Vector3) SpherePoint(Vector3 centre, float radius, float lat, float lon)
        {
            var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            return (centre + n * radius, n);
        }

        /// <summary>The side of a cylinder or cone around Y.</summary>
        public void Tube(float bottom, float top, float bottomRadius, float topRadius)
        {
            // How far the normals tilt upwards. A cylinder gives 0, so its normals are level; the
            // cone gives (0.5 - 0) / 1 = 0.5. The two heights must differ, since their distance is
            // the divisor.
            var slope = (bottomRadius - topRadius) / (top - bottom);
            for (var s = 0; s < Sides; s++)
            {
                var a0 = s * MathF.Tau / Sides;
                var a1 = (s + 1) * MathF.Tau / Sides;
                var n0 = Vector3.Normalize(new Vector3(MathF.Cos(a0), slope, MathF.Sin(a0)));
                var n1 = Vector3.Normalize(new Vector3(MathF.Cos(a1), slope, MathF.Sin(a1)));
                SmoothQuad((Ring(a0, bottomRadius, bottom), n0), (Ring(a1, bottomRadius, bottom), n1),
                    (Ring(a1, topRadius, top), n1), (Ring(a0, topRadius, top), n0));
            }
        }

        public void Cap(float y, float radius, Vector3 n)
        {
            var centre = new Vector3(0f, y, 0f);
            for (var s = 0; s < Sides; s++)
            {
                var a0 = s * MathF.Tau / Sides;
                var a1 = (s + 1) * MathF.Tau / Sides;
                Tri(centre, Ring(a0, radius, y), Ring(a1, radius, y), n);
            }
        }

        /// <summary>
        /// Corners are not shared between triangles, so the indices simply count up. This lets two
        /// flat faces meet at one position with different normals; the cube has 36 vertices for its
        /// 8 corners.
        /// </summary>
        public Mesh ToMesh(string name)
        {
            var triangles = new int[vertices.Count];
            for (var i = 0; i < triangles.Length; i++)
            {
                triangles[i] = i;
            }
            return new Mesh(name, vertices.ToArray(), normals.ToArray(), triangles);
        }
    }
}
