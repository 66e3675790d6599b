using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Rendering;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// Draws the world as the main camera sees it. The engine is left-handed (Z forward) and raylib right-handed,
/// so every position, direction and model matrix is mirrored in Z on the way over; culling is off because the
/// mirror turns triangle winding inside out.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private const float ShadowHeight = 0.02f;

    private readonly ToyShader shader;
    private readonly GpuMeshes meshes;
    private Raylib_cs.Material material;

    private MeshRenderer[] transparent = new MeshRenderer[256];
    private float[] transparentKeys = new float[256];
    private int transparentCount;
    private MeshRenderer[] opaque = new MeshRenderer[1024];
    private long[] opaqueKeys = new long[1024];
    private int opaqueCount;
    private MeshRenderer[] shadows = new MeshRenderer[256];
    private int shadowCount;
    private MeshRenderer[] onTop = new MeshRenderer[16];
    private int onTopCount;
    private Camera3D lastView;
    // Each kind of pass has been drawn once, so the renderer has compiled its code for it.
    private bool passesReady;
    private int builtUploaded;

    public int DrawnLastFrame { get; private set; }

    public SceneRenderer()
    {
        shader = new ToyShader();
        if (!shader.IsValid)
        {
            Log.Warning("The scene shader did not compile; drawing with raylib's default one.");
        }
        meshes = new GpuMeshes();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(Engine.Core.Color c) => new(c.r, c.g, c.b);

    private static Vector4 Rgba(Engine.Core.Color c) => new(c.r, c.g, c.b, c.a);

    public static Raylib_cs.Color ToRaylib(Engine.Core.Color c, float alpha = 1f) => new(
        (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.a * alpha) * 255f + 0.5f));

    /// <summary>Clears to the camera's sky and draws every renderer; without a camera only the clear colour shows.</summary>
    public void Draw(int width, int height)
    {
        DrawnLastFrame = 0;
        // The wake's frame is under the level's own curtain, still opaque: the first real draw waits a frame
        // instead of stacking on the wake's work.
        if (SceneManager.IsBuilding || SceneManager.WokeThisFrame)
        {
            Raylib.ClearBackground(ToRaylib(SceneManager.coverWhileBuilding));
            UploadBuiltWhileCovered();
            if (!passesReady)
            {
                DrawEveryPassOutOfSight();
                passesReady = true;
            }
            return;
        }
        builtUploaded = 0;
        var cam = Camera.main;
        Raylib.ClearBackground(cam is null ? new Raylib_cs.Color(40, 44, 52, 255) : ToRaylib(cam.backgroundColor));
        if (cam is null || width <= 0 || height <= 0)
        {
            return;
        }
        var ct = cam.transform;
        var eye = ct.position;
        var forward = ct.forward;
        var view = new Camera3D
        {
            Position = ToRaylib(eye),
            Target = ToRaylib(eye + forward),
            Up = ToRaylib(ct.up),
            FovY = Mathf.Clamp(cam.fieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        var near = MathF.Max(cam.nearClipPlane, 0.01f);
        var far = MathF.Max(cam.farClipPlane, near + 1f);
        Rlgl.SetClipPlanes(near, far);

        var light = DirectionalLight.current;
        var sunDirection = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : light.direction;
        var sunColor = light is null ? Vector3.One : Rgb(light.color) * light.intensity;
        var ambient = light is null ? new Vector3(0.45f, 0.48f, 0.55f) : Rgb(light.ambient);
        var fog = light is null ? Rgb(cam.backgroundColor) : Rgb(light.fogColor);
        var fogRange = light is null ? new Vector2(far * 0.6f, far) : new Vector2(light.fogStart, light.fogEnd);
        shader.SetFrame(ToRaylib(Vector3.Normalize(sunDirection)), sunColor, ambient, fog, fogRange, ToRaylib(eye));

        lastView = view;
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        var frustum = new ViewFrustum(eye, forward, ct.up, view.FovY, width / (float)height, near, far);
        transparentCount = 0;
        opaqueCount = 0;
        shadowCount = 0;
        // Kept until the next world draw: a frame saved as a screenshot shows them again over the same world.
        Array.Clear(onTop, 0, onTopCount);
        onTopCount = 0;
        var renderers = MeshRenderer.ActiveRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var gpu = meshes.For(r);
            if (gpu is null)
            {
                continue;
            }
            var t = r.transform;
            var world = t.localToWorldMatrix;
            // A shadow lies on the ground, away from its object: it can show while the object does not.
            if (r.blobShadow && ShadowMayShow(r, t, frustum))
            {
                Push(ref shadows, shadowCount++, r);
            }
            if (!frustum.IntersectsBox(world, gpu.boundsCentre, gpu.boundsExtents))
            {
                continue;
            }
            if (r.drawOnTop)
            {
                Push(ref onTop, onTopCount++, r);
                continue;
            }
            var scale = t.lossyScale;
            var toCentre = world.Translation - eye;
            var m = r.sharedMaterial;
            if (m.shader == ShaderKind.Fill || m.color.a < 0.99f)
            {
                Push(ref transparent, transparentCount, r);
                if (transparentKeys.Length < transparent.Length)
                {
                    Array.Resize(ref transparentKeys, transparent.Length);
                }
                transparentKeys[transparentCount++] = -toCentre.LengthSquared();
                continue;
            }
            Push(ref opaque, opaqueCount, r);
            if (opaqueKeys.Length < opaque.Length)
            {
                Array.Resize(ref opaqueKeys, opaque.Length);
            }
            // Ties keep the renderers' own order, so coplanar faces do not trade places from frame to frame.
            opaqueKeys[opaqueCount] = ((long)BitConverter.SingleToInt32Bits(GapSquared(eye, world, gpu)) << 20) | (uint)Math.Min(i, 0xFFFFF);
            opaqueCount++;
        }

        // Nearest first: what lies behind fails the depth test before it is shaded, which on a software renderer
        // is most of a frame (the field and the paths over the ground cover the whole screen).
        Array.Sort(opaqueKeys, opaque, 0, opaqueCount);
        for (var i = 0; i < opaqueCount; i++)
        {
            var r = opaque[i];
            var t = r.transform;
            DrawOne(r, meshes.For(r)!, t.localToWorldMatrix, t.lossyScale);
        }

        Rlgl.DisableDepthMask();
        for (var i = 0; i < shadowCount; i++)
        {
            DrawShadow(shadows[i]);
        }
        Rlgl.EnableDepthMask();

        Array.Sort(transparentKeys, transparent, 0, transparentCount);
        for (var i = 0; i < transparentCount; i++)
        {
            var r = transparent[i];
            var gpu = meshes.For(r)!;
            var t = r.transform;
            DrawOne(r, gpu, t.localToWorldMatrix, t.lossyScale);
        }
        Array.Clear(transparent, 0, transparentCount);
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(shadows, 0, shadowCount);

        DrawParticles(frustum);

        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The markers that must never hide, drawn over the scene and the world labels with the view of the last
    /// <see cref="Draw"/>; the screen UI comes after them.
    /// </summary>
    public void DrawOnTop()
    {
        if (onTopCount == 0)
        {
            return;
        }
        Raylib.BeginMode3D(lastView);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (var i = 0; i < onTopCount; i++)
        {
            var r = onTop[i];
            var t = r.transform;
            DrawOne(r, meshes.For(r)!, t.localToWorldMatrix, t.lossyScale);
        }
        // Ending the 3D mode leaves the depth test off, as the screen UI after it needs.
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
    }

    // Little tumbling cubes: they read as confetti, sparks or dust depending on colour and size.
    private void DrawParticles(in ViewFrustum frustum)
    {
        var effects = ParticleEffect.Active;
        if (effects.Count == 0)
        {
            return;
        }
        var cube = meshes.For(PrimitiveShape.Cube);
        Rlgl.DisableDepthMask();
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (!effect.isActiveAndEnabled)
            {
                continue;
            }
            var particles = effect.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.size <= 0f || p.color.a <= 0.01f)
                {
                    continue;
                }
                // A unit cube reaches √3/2 of its size from its centre, however it turns.
                if (!frustum.IntersectsSphere(p.position, p.size * 0.8661f))
                {
                    continue;
                }
                var spin = Quaternion.CreateFromYawPitchRoll(p.age * 3.1f + i, p.age * 2.3f, 0f);
                var world = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(p.position);
                DrawFlat(cube, world, Rgba(p.color), ToyShader.ModeLit, 0.25f);
            }
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// While a level is built behind its cover, the meshes of what has been built so far go up to the graphics
    /// card a stage at a time, so the first frame that shows the level draws in ordinary time.
    /// </summary>
    private void UploadBuiltWhileCovered()
    {
        var built = MeshRenderer.BuiltWhileCovered;
        // Each stage's new renderers only: the list keeps growing until the wake empties it.
        if (builtUploaded > built.Count)
        {
            builtUploaded = 0;
        }
        for (var i = builtUploaded; i < built.Count; i++)
        {
            meshes.For(built[i]);
        }
        builtUploaded = built.Count;
        // What the wake itself made (its first Awake and Start) goes up in the wake's frame.
        if (SceneManager.WokeThisFrame)
        {
            var awake = MeshRenderer.ActiveRenderers;
            for (var i = 0; i < awake.Count; i++)
            {
                meshes.For(awake[i]);
            }
        }
    }

    /// <summary>
    /// A software renderer compiles its code for each kind of pass (solid, see-through, over everything) the first
    /// time one is drawn; a cube drawn behind the eye in each of them does that under the cover, not in play.
    /// </summary>
    private void DrawEveryPassOutOfSight()
    {
        var view = new Camera3D
        {
            Position = Vector3.Zero,
            Target = -Vector3.UnitZ,
            Up = Vector3.UnitY,
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        var cube = meshes.For(PrimitiveShape.Cube);
        // Mirrored into raylib's frame this stands at +50 on Z, behind an eye that looks down -Z.
        var behind = Matrix4x4.CreateTranslation(0f, 0f, -50f);
        var colour = new Vector4(1f, 1f, 1f, 0.5f);
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        DrawFlat(cube, behind, colour, ToyShader.ModeLit);
        Rlgl.DisableDepthMask();
        DrawFlat(cube, behind, colour, ToyShader.ModeBlob);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        DrawFlat(cube, behind, colour, ToyShader.ModeUnlit);
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        // The draw-order sorts are compiled at their first use, too: two entries each, put back as they were.
        opaqueKeys[0] = 1;
        opaqueKeys[1] = 0;
        Array.Sort(opaqueKeys, opaque, 0, 2);
        transparentKeys[0] = 1f;
        transparentKeys[1] = 0f;
        Array.Sort(transparentKeys, transparent, 0, 2);
        Array.Clear(opaque, 0, 2);
        Array.Clear(transparent, 0, 2);
    }

    /// <summary>Squared distance from the eye to the nearest point of a mesh's box as placed in the world.</summary>
    private static float GapSquared(Vector3 eye, in Matrix4x4 world, GpuMesh gpu)
    {
        var e = gpu.boundsExtents;
        var centre = Vector3.Transform(gpu.boundsCentre, world);
        var half = Vector3.Abs(new Vector3(world.M11, world.M12, world.M13) * e.X)
                   + Vector3.Abs(new Vector3(world.M21, world.M22, world.M23) * e.Y)
                   + Vector3.Abs(new Vector3(world.M31, world.M32, world.M33) * e.Z);
        var gap = Vector3.Max(Vector3.Abs(eye - centre) - half, Vector3.Zero);
        return gap.LengthSquared();
    }

    private static void Push(ref MeshRenderer[] list, int index, MeshRenderer r)
    {
        if (index == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }
        list[index] = r;
    }

    private void DrawOne(MeshRenderer r, GpuMesh gpu, Matrix4x4 world, Vector3 scale)
    {
        var m = r.sharedMaterial;
        var mode = m.shader switch
        {
            ShaderKind.Unlit => ToyShader.ModeUnlit,
            ShaderKind.Fill => ToyShader.ModeFill,
            ShaderKind.Stripes => ToyShader.ModeStripes,
            _ => ToyShader.ModeLit,
        };
        shader.SetDraw(mode, Rgba(m.color), m.emission);
        if (mode == ToyShader.ModeFill)
        {
            shader.SetSecondary(Rgba(m.secondaryColor));
            var fill = Mathf.Clamp01(m.GetFloat("_Fill"));
            // Exactly full or empty must read so, not leave a sliver at the top or bottom.
            var level = fill >= 1f ? gpu.maxY + 1f : fill <= 0f ? gpu.minY - 1f : gpu.minY + (gpu.maxY - gpu.minY) * fill;
            shader.SetFill(level);
        }
        else if (mode == ToyShader.ModeStripes)
        {
            shader.SetSecondary(Rgba(m.secondaryColor));
            shader.SetStripes(scale, m.GetTextureOffset("_BaseMap"));
        }
        material.Shader = shader.Shader;
        Raylib.DrawMesh(gpu.mesh, material, Matrix4x4.Transpose(world * MirrorZ));
        DrawnLastFrame++;
    }

    private static float ShadowRadius(MeshRenderer r, Engine.Core.Transform t)
    {
        var s = t.lossyScale;
        return r.blobShadowRadius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    private static bool ShadowMayShow(MeshRenderer r, Engine.Core.Transform t, in ViewFrustum frustum)
    {
        var p = t.position;
        return frustum.IntersectsSphere(new Vector3(p.X, ShadowHeight, p.Z), ShadowRadius(r, t));
    }

    private void DrawShadow(MeshRenderer r)
    {
        var t = r.transform;
        var p = t.position;
        var radius = ShadowRadius(r, t);
        var height = MathF.Max(p.Y, 0f);
        var alpha = 0.38f * Mathf.Clamp01(1f - height / 12f);
        if (alpha <= 0.01f || radius <= 0f)
        {
            return;
        }
        var world = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(p.X, ShadowHeight, p.Z);
        DrawFlat(meshes.Disc, world, new Vector4(0.05f, 0.08f, 0.12f, alpha), ToyShader.ModeBlob);
    }

    /// <summary>Draws a mesh in a plain colour with one of the shader's modes (shadows, particles).</summary>
    public void DrawFlat(GpuMesh gpu, Matrix4x4 world, Vector4 color, int mode, float emission = 0f)
    {
        shader.SetDraw(mode, color, emission);
        material.Shader = shader.Shader;
        Raylib.DrawMesh(gpu.mesh, material, Matrix4x4.Transpose(world * MirrorZ));
    }

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
    }
}
