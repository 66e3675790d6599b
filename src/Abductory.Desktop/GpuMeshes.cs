using System.Numerics;
using Abductory.Engine.Rendering;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>A mesh living on the graphics card, with the bounds the renderer needs.</summary>
public sealed class GpuMesh
{
    public Raylib_cs.Mesh mesh;
    public float minY;
    public float maxY;

    /// <summary>Radius of a sphere around the local origin holding every vertex.</summary>
    public float radius;

    /// <summary>The box holding every vertex in the mesh's own frame, as centre and half sizes (culling).</summary>
    public Vector3 boundsCentre;
    public Vector3 boundsExtents;
}

/// <summary>
/// Uploads each primitive once and each custom mesh once (remembered in its <see cref="Engine.Rendering.Mesh.hostData"/>).
/// Vertices go up unindexed so flat faces keep their own normals and size is never limited by 16-bit indices.
/// </summary>
public sealed class GpuMeshes : IDisposable
{
    private readonly GpuMesh?[] primitives = new GpuMesh?[(int)PrimitiveShape.Custom + 1];
    private readonly List<GpuMesh> uploaded = new();

    public GpuMesh Disc { get; }

    public GpuMeshes()
    {
        Disc = Upload(PrimitiveMeshes.Disc());
    }

    /// <summary>The mesh a renderer draws; null for a custom renderer without a mesh.</summary>
    public GpuMesh? For(MeshRenderer renderer)
    {
        if (renderer.shape == PrimitiveShape.Custom)
        {
            var mesh = renderer.mesh;
            if (mesh is null || mesh.triangles.Length == 0)
            {
                return null;
            }
            if (mesh.hostData is GpuMesh cached)
            {
                return cached;
            }
            var gpu = Upload(mesh);
            mesh.hostData = gpu;
            return gpu;
        }
        return For(renderer.shape);
    }

    public GpuMesh For(PrimitiveShape shape)
    {
        var index = Math.Clamp((int)shape, 0, (int)PrimitiveShape.Custom - 1);
        return primitives[index] ??= Upload(PrimitiveMeshes.Build((PrimitiveShape)index));
    }

    private unsafe GpuMesh Upload(Engine.Rendering.Mesh source)
    {
        var tris = source.triangles;
        var count = tris.Length;
        var mesh = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var radiusSquared = 0f;
        for (var i = 0; i < count; i++)
        {
            var index = tris[i];
            var v = (uint)index < (uint)source.vertices.Length ? source.vertices[index] : Vector3.Zero;
            var n = (uint)index < (uint)source.normals.Length ? source.normals[index] : Vector3.UnitY;
            mesh.Vertices[i * 3] = v.X;
            mesh.Vertices[i * 3 + 1] = v.Y;
            mesh.Vertices[i * 3 + 2] = v.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            radiusSquared = MathF.Max(radiusSquared, v.LengthSquared());
        }
        Raylib.UploadMesh(ref mesh, false);
        var gpu = new GpuMesh
        {
            mesh = mesh,
            minY = count > 0 ? min.Y : 0f,
            maxY = count > 0 ? max.Y : 0f,
            radius = MathF.Sqrt(radiusSquared),
            boundsCentre = count > 0 ? (min + max) * 0.5f : Vector3.Zero,
            boundsExtents = count > 0 ? (max - min) * 0.5f : Vector3.Zero,
        };
        uploaded.Add(gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var gpu in uploaded)
        {
            Raylib.UnloadMesh(gpu.mesh);
        }
        uploaded.Clear();
    }
}
