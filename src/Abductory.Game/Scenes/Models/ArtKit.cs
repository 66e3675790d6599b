using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Scenes.Models;

/// <summary>Small helpers the art builders share: named nodes, shaped parts and a palette of shared materials.</summary>
public static class ArtKit
{
    // Materials are shared within one world only: a world's components may tint them, another world's must not see it.
    private sealed class MaterialCache : Dictionary<(string, ShaderKind), Material>
    {
    }

    private static MaterialCache Shared
    {
        get
        {
            var world = EngineWorld.Current;
            var cache = world.Get<MaterialCache>();
            if (cache is null)
            {
                cache = new MaterialCache();
                world.Set(cache);
            }
            return cache;
        }
    }
    private static Mesh? capsuleMesh;

    /// <summary>A shared lit material of a hex colour; never change it, ask the renderer for its own.</summary>
    public static Material Lit(string hex) => SharedMaterial(hex, ShaderKind.Lit);

    public static Material Unlit(string hex) => SharedMaterial(hex, ShaderKind.Unlit);

    private static Material SharedMaterial(string hex, ShaderKind kind)
    {
        if (!Shared.TryGetValue((hex, kind), out var m))
        {
            m = new Material(kind + hex, Color.FromHex(hex), kind);
            Shared[(hex, kind)] = m;
        }
        return m;
    }

    /// <summary>A ghost material of its own: solid colour up to "_Fill", see-through tint above.</summary>
    public static Material Ghost(string hex, string emptyHex)
    {
        var empty = Color.FromHex(emptyHex);
        var m = new Material("Ghost", Color.FromHex(hex), ShaderKind.Fill)
        {
            secondaryColor = new Color(empty.r, empty.g, empty.b, 0.35f),
            emission = 0.25f,
        };
        m.SetFloat("_Fill", 0f);
        return m;
    }

    /// <summary>A belt material of its own whose stripes scroll with "_BaseMap".</summary>
    public static Material Belt(string hex, string stripeHex)
    {
        var m = new Material("Belt", Color.FromHex(hex), ShaderKind.Stripes) { secondaryColor = Color.FromHex(stripeHex) };
        m.SetTextureOffset("_BaseMap", Vector2.Zero);
        return m;
    }

    /// <summary>Translucent glow of its own (beams, shields).</summary>
    public static Material Glow(string hex, float alpha)
    {
        var c = Color.FromHex(hex);
        return new Material("Glow", new Color(c.r, c.g, c.b, alpha), ShaderKind.Unlit) { emission = 1f };
    }

    public static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var t = GameObject.Create(name, parent).transform;
        t.localPosition = localPosition;
        return t;
    }

    public static Transform Node(string name, Transform parent, Vector3 localPosition, float yaw)
    {
        var t = Node(name, parent, localPosition);
        t.localRotation = Rotation.Euler(0f, yaw, 0f);
        return t;
    }

    /// <summary>A child object drawing <paramref name="shape"/>, scaled, placed and turned in its parent.</summary>
    public static MeshRenderer Part(string name, Transform parent, PrimitiveShape shape, Vector3 position, Vector3 scale,
        Material material, Vector3 euler = default)
    {
        var go = GameObject.Create(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler != Vector3.Zero)
        {
            go.transform.localRotation = Rotation.Euler(euler);
        }
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.sharedMaterial = material;
        return r;
    }

    public static MeshRenderer Box(string name, Transform parent, Vector3 position, Vector3 scale, Material material,
        Vector3 euler = default) => Part(name, parent, PrimitiveShape.Cube, position, scale, material, euler);

    /// <summary>A low-poly capsule one unit across and two tall before scaling (drawn from our own mesh).</summary>
    public static MeshRenderer Capsule(string name, Transform parent, Vector3 position, Vector3 scale, Material material,
        Vector3 euler = default)
    {
        var r = Part(name, parent, PrimitiveShape.Custom, position, scale, material, euler);
        r.mesh = CapsuleMesh;
        return r;
    }

    public static MeshRenderer Mesh(string name, Transform parent, Mesh mesh, Vector3 position, Material material)
    {
        var r = Part(name, parent, PrimitiveShape.Custom, position, Vector3.One, material);
        r.mesh = mesh;
        return r;
    }

    public static Mesh CapsuleMesh
    {
        get
        {
            if (capsuleMesh is null)
            {
                var b = new MeshBuilder();
                b.Capsule(Matrix4x4.Identity, 2f, 8);
                capsuleMesh = b.ToMesh("Capsule");
            }
            return capsuleMesh;
        }
    }

    /// <summary>A flat ring on the ground (a zone's edge) with a faint filled disc inside.</summary>
    public static MeshRenderer Ring(string name, Transform parent, float radius, string hex)
    {
        var disc = Part(name, parent, PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f),
            new Vector3(radius * 2f, 0.04f, radius * 2f), Glow(hex, 0.25f));
        Part("Edge", disc.transform, PrimitiveShape.Torus, new Vector3(0f, 0.5f, 0f), new Vector3(1f, 2.5f, 1f),
            Unlit(hex));
        return disc;
    }

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
