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
/// Corners that agree bit for bit in position and normal are shared through an index list, so a smooth surface
/// is shaded once per corner rather than once per triangle (the vertex stage is much of a software renderer's
/// frame); flat faces keep their own normals since their corners differ in the normal.
/// </summary>
public sealed class GpuMeshes : IDisposable
{
    private readonly GpuMesh?[] primitives = new GpuMesh?[(int)PrimitiveShape.Custom + 1];
    private readonly List<GpuMesh> uploaded = new();
    private readonly MeshWelder welder = new();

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

    private GpuMesh Upload(Engine.Rendering.Mesh source)
    {
        welder.Begin();
        var tris = source.triangles;
        for (var i = 0; i < tris.Length; i++)
        {
            var index = tris[i];
            var v = (uint)index < (uint)source.vertices.Length ? source.vertices[index] : Vector3.Zero;
            var n = (uint)index < (uint)source.normals.Length ? source.normals[index] : Vector3.UnitY;
            welder.Add(v, n);
        }
        return Upload(welder);
    }

    private GpuMesh Upload(MeshWelder corners)
    {
        var gpu = corners.Upload();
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
