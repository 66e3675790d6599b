using System.Numerics;

namespace Abductory.Engine.Rendering;

/// <summary>Built-in shapes, each one unit across, centred on the origin (the plane lies flat).</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    Torus,
    /// <summary>Low four-sided pyramid, base on y = -0.5.</summary>
    Pyramid,
    /// <summary>A hemisphere, flat side down on y = 0.</summary>
    Dome,
    /// <summary>A custom triangle mesh (<see cref="Mesh"/>).</summary>
    Custom,
}

/// <summary>A triangle mesh generated in code. The host uploads it once and reuses it.</summary>
public sealed class Mesh
{
    public readonly string name;
    public readonly Vector3[] vertices;
    public readonly Vector3[] normals;
    public readonly int[] triangles;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        if (vertices.Length != normals.Length || triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}' is malformed.");
        }
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.triangles = triangles;
    }

    /// <summary>Host-side handle, set by the host when it uploads the mesh.</summary>
    public object? hostData;
}
