/*
 * Builds one mesh at a time in a fixed order: Begin empties the lists, Add is called three times
 * per triangle, and Upload turns what was gathered into native arrays and a GpuMesh. The
 * dictionary maps a corner to its slot in the parallel position and normal lists, while the corner
 * list keeps the drawing order as slots. Upload leaves the lists as they are, so the next mesh
 * must start with Begin.
 */
using System.Numerics;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// Gathers a triangle list corner by corner and shares corners that match bit for bit, so the mesh goes up as
/// unique vertices and an index list. Past what 16-bit indices reach, it goes up as a plain triangle list.
/// Reused between meshes: only the first uploads of a run allocate.
/// </summary>
public sealed class MeshWelder
{
    /// <summary>
    /// Indices run from 0 to 65535, so 65536 unique vertices still fit.
    /// </summary>
    private const int MaxIndexed = ushort.MaxValue + 1;

    /// <summary>
    /// Comparing raw bits means 0 and -0 make different corners, and nearly equal values are not
    /// merged.
    /// </summary>
    private readonly record struct Corner(int px, int py, int pz, int nx, int ny, int nz)
    {
        public static Corner Of(Vector3 p, Vector3 n) => new(
            BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z),
            BitConverter.SingleToInt32Bits(n.X), BitConverter.SingleToInt32Bits(n.Y), BitConverter.SingleToInt32Bits(n.Z));
    }

    private readonly Dictionary<Corner, int> shared = new();
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<int> corners = new();

    public void Begin()
    {
        // Clearing keeps the capacity, which is what makes reuse cheap.
        shared.Clear();
        positions.Clear();
        normals.Clear();
        corners.Clear();
    }

    public void Add(Vector3 position, Vector3 normal)
    {
        // The normal is part of the key, so a hard edge keeps separate vertices. A flat quad added
        // as two triangles gives six corners but four vertices, for example 0, 1, 2, 0, 2, 3.
        var key = Corner.Of(position, normal);
        if (!shared.TryGetValue(key, out var index))
        {
            index = positions.Count;
            shared.Add(key, index);
            positions.Add(position);
            normals.Add(normal);
        }
        corners.Add(index);
    }

    /// <summary>Puts the gathered triangles on the graphics card, with their bounds.</summary>
    public unsafe GpuMesh Upload()
    {
        // Unique vertices decide this, not corners: at 65537 the mesh is written out with one
        // vertex per corner.
        var indexed = positions.Count <= MaxIndexed;
        var count = indexed ? positions.Count : corners.Count;
        var mesh = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = corners.Count / 3 };
        // Raylib's own allocator is used because Raylib frees these arrays when it unloads the
        // mesh. The minimum of one keeps an empty mesh from asking for zero bytes.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(Math.Max(count, 1) * 3 * sizeof(float)));
        for (var i = 0; i < count; i++)
        {
            var source = indexed ? i : corners[i];
            var v = positions[source];
            var n = normals[source];
            mesh.Vertices[i * 3] = v.X;
            mesh.Vertices[i * 3 + 1] = v.Y;
            mesh.Vertices[i * 3 + 2] = v.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(corners.Count, 1) * sizeof(ushort)));
            for (var i = 0; i < corners.Count; i++)
            {
                mesh.Indices[i] = (ushort)corners[i];
            }
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The radius is measured from the mesh's origin, not from the centre of its bounds.
        var radiusSquared = 0f;
        for (var i = 0; i < positions.Count; i++)
        {
            var v = positions[i];
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            radiusSquared = MathF.Max(radiusSquared, v.LengthSquared());
        }
        // The upload writes the graphics ids into the struct, so it must come before the struct is
        // copied into the result.
        Raylib.UploadMesh(ref mesh, false);
        // With no vertices, min and max still hold their extreme starting values, so zeros are
        // returned instead.
        var any = positions.Count > 0;
        return new GpuMesh
        {
            mesh = mesh,
            minY = any ? min.Y : 0f,
            maxY = any ? max.Y : 0f,
            radius = MathF.Sqrt(radiusSquared),
            boundsCentre = any ? (min + max) * 0.5f : Vector3.Zero,
            boundsExtents = any ? (max - min) * 0.5f : Vector3.Zero,
        };
    }
}
