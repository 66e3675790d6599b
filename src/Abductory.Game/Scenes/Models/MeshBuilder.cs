/*
 * Collects triangles in three parallel lists and hands them out as a mesh. The shape methods work
 * out corner points in a local frame, put them through the caller's matrix and pass them to
 * Triangle with a point on the inner side of the surface, which decides the way each face looks;
 * the round shapes get there through Lathe, which sweeps a profile round the Y axis. Bake walks a
 * transform tree and sends its renderers' shapes down the same path. Calls add to what is already
 * held, so one builder can gather many shapes before ToMesh copies the lists; only SplitInto
 * empties it.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>
/// Builds flat-shaded low-poly meshes: every triangle has its own corners and a face normal, which gives the
/// faceted toy look. Also bakes a tree of primitive renderers into one mesh (the builder's ghosts need a
/// single renderer so that "_Fill" rises through the whole creature).
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Each triangle adds three vertices, three equal normals and three indices, so the lists stay
    /// equally long and corner k of triangle t is entry 3t + k in all of them.
    /// </summary>
    private readonly List<Vector3> vertices = new(512);
    private readonly List<Vector3> normals = new(512);
    private readonly List<int> triangles = new(512);

    public int TriangleCount => triangles.Count / 3;

    /// <summary>One triangle; corners are reordered so that its normal faces away from <paramref name="inside"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        // The cross product is as long as twice the triangle's area, so this test drops slivers
        // and repeated corners, which have no usable direction and would turn into NaN when
        // normalized. Callers may therefore pass collapsed triangles freely.
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }
        // The vector from the inside point to the triangle's centre points outward. If the normal
        // disagrees with it, swapping two corners reverses the winding and the normal is negated
        // to match. Since both points have been through the same matrix, this also holds for a
        // matrix that mirrors.
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var i = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        triangles.Add(i);
        triangles.Add(i + 1);
        triangles.Add(i + 2);
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        // The corners must run round the edge of the quad, because it is cut along the a–c
        // diagonal; a zigzag order would give two overlapping halves. The direction round the edge
        // is free, since Triangle settles the winding.
        Triangle(a, b, c, inside);
        Triangle(a, c, d, inside);
    }

    /// <summary>A unit cube (−0.5..0.5) put through <paramref name="m"/>.</summary>
    public void Box(Matrix4x4 m)
    {
        var inside = Vector3.Transform(Vector3.Zero, m);
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the X, Y and Z side, so corner 5 (binary 101) is
            // (0.5, −0.5, 0.5). The face lists below rely on this numbering: 0, 1, 3, 2 goes round
            // the z = −0.5 face.
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            p[i] = Vector3.Transform(local, m);
        }
        Quad(p[0], p[1], p[3], p[2], inside);
        Quad(p[4], p[5], p[7], p[6], inside);
        Quad(p[0], p[1], p[5], p[4], inside);
        Quad(p[2], p[3], p[7], p[6], inside);
        Quad(p[0], p[2], p[6], p[4], inside);
        Quad(p[1], p[3], p[7], p[5], inside);
    }

    /// <summary>
    /// A solid of revolution round the Y axis: <paramref name="profile"/> holds (radius, height) pairs from
    /// bottom to top, each ring has <paramref name="sides"/> corners.
    /// </summary>
    public void Lathe(Matrix4x4 m, ReadOnlySpan<Vector2> profile, int sides)
    {
        // Each pair of neighbouring profile points makes one band. The profile needs at least one
        // point, because the caps read its first and last entries.
        for (var r = 0; r < profile.Length - 1; r++)
        {
            var lo = profile[r];
            var hi = profile[r + 1];
            // The reference point lies on the axis halfway up the band, so the band's faces look
            // away from the axis.
            var inside = Vector3.Transform(new Vector3(0f, (lo.Y + hi.Y) * 0.5f, 0f), m);
            for (var s = 0; s < sides; s++)
            {
                var a0 = MathF.Tau * s / sides;
                var a1 = MathF.Tau * (s + 1) / sides;
                var p00 = Vector3.Transform(new Vector3(MathF.Cos(a0) * lo.X, lo.Y, MathF.Sin(a0) * lo.X), m);
                var p01 = Vector3.Transform(new Vector3(MathF.Cos(a1) * lo.X, lo.Y, MathF.Sin(a1) * lo.X), m);
                var p10 = Vector3.Transform(new Vector3(MathF.Cos(a0) * hi.X, hi.Y, MathF.Sin(a0) * hi.X), m);
                var p11 = Vector3.Transform(new Vector3(MathF.Cos(a1) * hi.X, hi.Y, MathF.Sin(a1) * hi.X), m);
                // A ring of radius near zero is a single point, so the triangle with an edge on
                // that ring is left out and the band becomes a fan. With 8 sides an ordinary band
                // has 16 triangles and a band ending in a point has 8.
                if (lo.X > 1e-5f)
                {
                    Triangle(p00, p01, p11, inside);
                }
                if (hi.X > 1e-5f)
                {
                    Triangle(p00, p11, p10, inside);
                }
            }
        }
        // The ends are closed by discs, and the flags tell which one looks down. This is why the
        // profile must run from bottom to top: reversed, both discs would face into the solid.
        Cap(m, profile[0], sides, true);
        Cap(m, profile[^1], sides, false);
    }

    private void Cap(Matrix4x4 m, Vector2 ring, int sides, bool bottom)
    {
        // A profile that ends in a point, such as a sphere's pole or a cone's tip, is closed
        // already.
        if (ring.X <= 1e-5f)
        {
            return;
        }
        var centre = Vector3.Transform(new Vector3(0f, ring.Y, 0f), m);
        // The reference point is one unit into the solid along the axis, above a bottom disc and
        // below a top one, which turns the disc's normals outward.
        var inside = Vector3.Transform(new Vector3(0f, ring.Y + (bottom ? 1f : -1f), 0f), m);
        for (var s = 0; s < sides; s++)
        {
            var a0 = MathF.Tau * s / sides;
            var a1 = MathF.Tau * (s + 1) / sides;
            var p0 = Vector3.Transform(new Vector3(MathF.Cos(a0) * ring.X, ring.Y, MathF.Sin(a0) * ring.X), m);
            var p1 = Vector3.Transform(new Vector3(MathF.Cos(a1) * ring.X, ring.Y, MathF.Sin(a1) * ring.X), m);
            Triangle(centre, p0, p1, inside);
        }
    }

    public void Cylinder(Matrix4x4 m, int sides = 8) =>
        Lathe(m, stackalloc Vector2[] { new(0.5f, -0.5f), new(0.5f, 0.5f) }, sides);

    public void Cone(Matrix4x4 m, int sides = 8) =>
        Lathe(m, stackalloc Vector2[] { new(0.5f, -0.5f), new(0f, 0.5f) }, sides);

    /// <summary>A low-poly ball of diameter one.</summary>
    public void Sphere(Matrix4x4 m, int rings = 4, int sides = 8)
    {
        // The angle runs from −90° to 90°, so with 4 rings the radii are 0, 0.354, 0.5, 0.354 and
        // 0. The pole radii come out as tiny rounding errors rather than exact zeros, which the
        // 1e-5 limits in Lathe and Cap absorb.
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var a = MathF.PI * i / rings - MathF.PI * 0.5f;
            profile[i] = new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f);
        }
        Lathe(m, profile, sides);
    }

    /// <summary>A hemisphere of diameter one, flat side on y = 0.</summary>
    public void Dome(Matrix4x4 m, int rings = 3, int sides = 8)
    {
        // Three rings give angles of 0°, 30°, 60° and 90°: the first radius of 0.5 makes Cap close
        // the flat side, and the last is near zero and stays a point.
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var a = MathF.PI * 0.5f * i / rings;
            profile[i] = new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f);
        }
        Lathe(m, profile, sides);
    }

    /// <summary>A capsule one unit across and <paramref name="height"/> tall (at least one), centred.</summary>
    public void Capsule(Matrix4x4 m, float height = 1f, int sides = 8)
    {
        // Half the length of the straight part. A height of 2 gives 0.5, so the ball centres sit
        // at y = ±0.5 and the ends at ±1. At height 1 or less it is 0, the two middle rings
        // coincide and Triangle drops the flat band between them.
        var h = MathF.Max(height, 1f) * 0.5f - 0.5f;
        Span<Vector2> profile = stackalloc Vector2[8];
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.PI * 0.5f * i / 3f - MathF.PI * 0.5f;
            profile[i] = new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f - h);
        }
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.PI * 0.5f * i / 3f;
            profile[4 + i] = new Vector2(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f + h);
        }
        Lathe(m, profile, sides);
    }

    /// <summary>
    /// A limb piece hanging down from the origin: a ball of <paramref name="topRadius"/> at the top, one of
    /// <paramref name="bottomRadius"/> at y = −<paramref name="length"/>, and a smooth taper between them.
    /// </summary>
    public void RoundedCone(Matrix4x4 m, float topRadius, float bottomRadius, float length, int sides = 8)
    {
        // Entries 0 to 3 go from the lower pole to the widest ring of the bottom ball, and 4 to 7
        // from the widest ring of the top ball to its pole at y = topRadius. The band between
        // entries 3 and 4 is the taper.
        Span<Vector2> profile = stackalloc Vector2[8];
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.PI * 0.5f * i / 3f - MathF.PI * 0.5f;
            profile[i] = new Vector2(MathF.Cos(a) * bottomRadius, MathF.Sin(a) * bottomRadius - length);
        }
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.PI * 0.5f * i / 3f;
            profile[4 + i] = new Vector2(MathF.Cos(a) * topRadius, MathF.Sin(a) * topRadius);
        }
        Lathe(m, profile, sides);
    }

    /// <summary>
    /// A horn, tusk or claw: a cone <paramref name="length"/> long from the origin up the Y axis, curling toward +Z
    /// by <paramref name="bend"/> radians on its way to the point.
    /// </summary>
    public void Horn(Matrix4x4 m, float length, float baseRadius, float bend, int segments = 4, int sides = 6)
    {
        // Both rings hold points already put through the matrix, while the centres are kept in the
        // local frame and transformed where they are used.
        Span<Vector3> ring = stackalloc Vector3[sides];
        Span<Vector3> next = stackalloc Vector3[sides];
        var previousCentre = HornCentre(0f, length, bend);
        HornRing(m, 0f, length, baseRadius, bend, ring);
        var baseCentre = Vector3.Transform(previousCentre, m);
        // Half a segment up the centre line is inside the horn, so the base disc faces back from
        // it.
        var baseInside = Vector3.Transform(HornCentre(0.5f / segments, length, bend), m);
        for (var s = 0; s < sides; s++)
        {
            Triangle(baseCentre, ring[s], ring[(s + 1) % sides], baseInside);
        }
        for (var i = 1; i <= segments; i++)
        {
            var t = (float)i / segments;
            var centre = HornCentre(t, length, bend);
            var inside = Vector3.Transform((centre + previousCentre) * 0.5f, m);
            // The last step closes onto a single point instead of a ring, and leaves before a ring
            // is computed for it.
            if (i == segments)
            {
                var tip = Vector3.Transform(centre, m);
                for (var s = 0; s < sides; s++)
                {
                    Triangle(ring[s], ring[(s + 1) % sides], tip, inside);
                }
                break;
            }
            // The radius falls in a straight line toward 15% of the base. With 4 segments the
            // rings are 1, 0.79, 0.58 and 0.36 of it, and the tip then closes the rest.
            HornRing(m, t, length, baseRadius * (1f - t * 0.85f), bend, next);
            for (var s = 0; s < sides; s++)
            {
                var s1 = (s + 1) % sides;
                Quad(ring[s], ring[s1], next[s1], next[s], inside);
            }
            next.CopyTo(ring);
            previousCentre = centre;
        }
    }

    private static Vector3 HornCentre(float t, float length, float bend)
    {
        // A nearly straight horn would divide by almost zero below, so it gets a plain vertical
        // line.
        if (MathF.Abs(bend) < 1e-3f)
        {
            return new Vector3(0f, length * t, 0f);
        }
        // The centre line is a circular arc whose length equals the horn's, so bending does not
        // stretch it. Length 1 and a bend of π/2 put the tip at about (0, 0.64, 0.64); a negative
        // bend still rises but curls toward −Z.
        var radius = length / bend;
        var a = bend * t;
        return new Vector3(0f, radius * MathF.Sin(a), radius * (1f - MathF.Cos(a)));
    }

    private static void HornRing(Matrix4x4 m, float t, float length, float radius, float bend, Span<Vector3> ring)
    {
        var a = bend * t;
        var centre = HornCentre(t, length, bend);
        // This direction and the X axis are both at right angles to the arc at this point, which
        // keeps the ring square to the curve.
        var across = new Vector3(0f, -MathF.Sin(a), MathF.Cos(a));
        for (var s = 0; s < ring.Length; s++)
        {
            var angle = MathF.Tau * s / ring.Length;
            var local = centre + (Vector3.UnitX * MathF.Cos(angle) + across * MathF.Sin(angle)) * radius;
            ring[s] = Vector3.Transform(local, m);
        }
    }

    /// <summary>
    /// Moves every triangle into <paramref name="upper"/>, or into <paramref name="lower"/> when its face turns
    /// down further than <paramref name="downCosine"/>, and empties this builder.
    /// </summary>
    public void SplitInto(MeshBuilder upper, MeshBuilder lower, float downCosine)
    {
        // A face looking straight down scores 1 and a wall scores 0, so a limit of 0.5 sends faces
        // within 60° of straight down to the lower builder. Both targets must be other builders:
        // adding to this one would lengthen the list being walked.
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var target = -normals[triangles[i]].Y > downCosine ? lower : upper;
            target.CopyTriangle(vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]], normals[triangles[i]]);
        }
        vertices.Clear();
        normals.Clear();
        triangles.Clear();
    }

    /// <summary>
    /// Keeps winding and normal as they were, since the triangle was already oriented when it was
    /// first added.
    /// </summary>
    private void CopyTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        var i = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        normals.Add(normal);
        normals.Add(normal);
        normals.Add(normal);
        triangles.Add(i);
        triangles.Add(i + 1);
        triangles.Add(i + 2);
    }

    /// <summary>A four-sided pyramid, base on y = −0.5.</summary>
    public void Pyramid(Matrix4x4 m) =>
        Lathe(Matrix4x4.CreateRotationY(MathF.PI * 0.25f) * m, stackalloc Vector2[] { new(0.7071f, -0.5f), new(0f, 0.5f) }, 4);

    /// <summary>A ring lying flat, one unit across, tube <paramref name="tube"/> thick.</summary>
    public void Torus(Matrix4x4 m, float tube = 0.2f, int segments = 12)
    {
        // Radius of the tube's centre line, set in by half the tube so that the outer edge comes
        // to 0.5; a tube of 0.2 gives 0.4.
        var mid = 0.5f - tube * 0.5f;
        for (var s = 0; s < segments; s++)
        {
            var a = MathF.Tau * (s + 0.5f) / segments;
            // Each piece is a box 5% longer than its share of the centre circle, so neighbours
            // overlap there. The turn below lays the box's long X side along the circle.
            var len = MathF.Tau * mid / segments * 1.05f;
            var piece = Matrix4x4.CreateScale(len, tube, tube) * Matrix4x4.CreateRotationY(-a + MathF.PI * 0.5f)
                * Matrix4x4.CreateTranslation(MathF.Cos(a) * mid, 0f, MathF.Sin(a) * mid);
            Box(piece * m);
        }
    }

    /// <summary>
    /// One quad seen from its +Y side only; the reference point below it makes the face look up.
    /// </summary>
    public void Plane(Matrix4x4 m)
    {
        var a = Vector3.Transform(new Vector3(-0.5f, 0f, -0.5f), m);
        var b = Vector3.Transform(new Vector3(0.5f, 0f, -0.5f), m);
        var c = Vector3.Transform(new Vector3(0.5f, 0f, 0.5f), m);
        var d = Vector3.Transform(new Vector3(-0.5f, 0f, 0.5f), m);
        Quad(a, b, c, d, Vector3.Transform(new Vector3(0f, -1f, 0f), m));
    }

    /// <summary>Adds a renderer's shape (primitive or custom mesh) at <paramref name="m"/>.</summary>
    public void Shape(MeshRenderer renderer, Matrix4x4 m)
    {
        switch (renderer.shape)
        {
            case PrimitiveShape.Cube:
                Box(m);
                break;
            case PrimitiveShape.Sphere:
                Sphere(m);
                break;
            case PrimitiveShape.Cylinder:
                Cylinder(m);
                break;
            case PrimitiveShape.Capsule:
                Capsule(m, 2f);
                break;
            case PrimitiveShape.Cone:
                Cone(m);
                break;
            case PrimitiveShape.Plane:
                Plane(m);
                break;
            case PrimitiveShape.Torus:
                Torus(m);
                break;
            case PrimitiveShape.Pyramid:
                Pyramid(m);
                break;
            case PrimitiveShape.Dome:
                Dome(m);
                break;
            case PrimitiveShape.Custom when renderer.mesh is { } mesh:
                for (var i = 0; i < mesh.triangles.Length; i += 3)
                {
                    var a = Vector3.Transform(mesh.vertices[mesh.triangles[i]], m);
                    var b = Vector3.Transform(mesh.vertices[mesh.triangles[i + 1]], m);
                    var c = Vector3.Transform(mesh.vertices[mesh.triangles[i + 2]], m);
                    var n = Vector3.TransformNormal(mesh.normals[mesh.triangles[i]], m);
                    // Stepping back from the centre along the first corner's stored normal gives a
                    // reference point that keeps the face on its original side. The other corners'
                    // normals are not read, so a smooth mesh comes out faceted.
                    Triangle(a, b, c, (a + b + c) / 3f - n);
                }
                break;
        }
    }

    /// <summary>
    /// Every active renderer under <paramref name="root"/> (its own included), in the root's own frame, skipping
    /// objects that are switched off.
    /// </summary>
    public void Bake(Transform root)
    {
        // Vectors are multiplied from the left, so node-to-world followed by this inverse gives
        // node-to-root. Where the root stands in the world therefore drops out of the result.
        Matrix4x4.Invert(root.localToWorldMatrix, out var toRoot);
        BakeNode(root, toRoot);
    }

    private void BakeNode(Transform node, Matrix4x4 toRoot)
    {
        // Returning here skips the children as well, so one switched-off object hides its whole
        // branch.
        if (!node.gameObject.activeSelf)
        {
            return;
        }
        if (node.gameObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            Shape(renderer, node.localToWorldMatrix * toRoot);
        }
        for (var i = 0; i < node.childCount; i++)
        {
            BakeNode(node.GetChild(i), toRoot);
        }
    }

    /// <summary>
    /// The arrays are copies, so the builder can be added to afterwards without changing the mesh.
    /// </summary>
    public Mesh ToMesh(string name) => new(name, vertices.ToArray(), normals.ToArray(), triangles.ToArray());
}
