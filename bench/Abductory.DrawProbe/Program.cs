/*
 * Compares three ways of submitting the same field of shapes to the graphics card by timing whole
 * frames. Main reads the options, opens the window, places the shapes with Field, prepares what
 * the chosen mode needs, then draws and times the frames and prints the median and the 95th
 * percentile. Even placements are cubes and odd ones spheres, a rule that the draw loop,
 * Transforms and Merge all rely on. Placements are row-vector matrices as System.Numerics builds
 * them: Merge applies them directly, while those handed to raylib are transposed first.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Abductory.DrawProbe;

/// <summary>
/// Opens a 1280×720 window and draws a field of small cubes and spheres seen from the game's follow-camera
/// distance, uncapped, then prints the median draw time. Modes: "each" (one DrawMesh per mesh with raylib's
/// default material), "merged" (the same field baked into two meshes), "instanced" (DrawMeshInstanced with a
/// small instancing shader).
/// </summary>
public static class Program
{
    /// <summary>
    /// Takes each copy's matrix from a per-instance attribute instead of a uniform. Its upper 3×3
    /// part is enough for normals because the placements scale evenly; the fragment shader restores
    /// their length.
    /// </summary>
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light runs from 0.6 on faces turned away from the fixed direction to 1.0 on faces turned
    /// straight at it.
    /// </summary>
    private const string InstancedFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float light = 0.6 + 0.4 * max(dot(normalize(fragNormal), normalize(vec3(0.3, 1.0, 0.4))), 0.0);
            finalColor = vec4(colDiffuse.rgb * light, 1.0);
        }
        """;

    /// <summary>
    /// Returns 0 after a measurement, 1 when no window opens and 2 for bad options.
    /// </summary>
    public static int Main(string[] args)
    {
        var count = 775;
        var frames = 600;
        var mode = "each";
        var batch = 0;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--meshes":
                    count = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--batch":
                    batch = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--mode":
                    mode = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}; use --meshes N --frames N --mode each|merged|instanced [--batch N].");
                    return 2;
            }
        }
        if (mode is not ("each" or "merged" or "instanced") || count <= 0 || frames <= 10)
        {
            Console.Error.WriteLine("Use --meshes N (> 0) --frames N (> 10) --mode each|merged|instanced.");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Abductory draw probe");
        // Must pass before any mesh or shader is made, since these are uploaded to the graphics
        // context the window owns.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened (is a display, e.g. Xvfb, running?).");
            return 1;
        }
        Raylib.SetTargetFPS(0);

        // Cube and sphere are both one unit across, so Field can use the same scale and height for
        // either.
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        var sphere = Raylib.GenMeshSphere(0.5f, 16, 16);
        var material = Raylib.LoadMaterialDefault();
        var placements = Field(count);
        var camera = new Camera3D
        {
            // The game's follow camera sits about 26 units from what it looks at, 50° wide.
            Position = new Vector3(-14f, 16f, 16f),
            Target = Vector3.Zero,
            Up = Vector3.UnitY,
            FovY = 50f,
            Projection = CameraProjection.Perspective,
        };

        var merged = new List<Mesh>();
        Shader instancing = default;
        Material instancedMaterial = default;
        Matrix4x4[] cubeTransforms = [], sphereTransforms = [];
        if (mode == "merged")
        {
            // Whole shapes at once, or runs of --batch meshes (a spatial cell's worth).
            var run = batch > 0 ? batch : placements.Length;
            for (var first = 0; first < placements.Length; first += run)
            {
                var slice = placements[first..Math.Min(first + run, placements.Length)];
                // Parity counts within the slice, so it shifts when a slice starts at an odd
                // index: with --batch 25 the second slice begins at 25, a sphere, and its first
                // cube is at position 1. The length tests skip a shape the slice lacks, as when a
                // last slice holds a single mesh.
                if (slice.Length > first % 2)
                {
                    merged.Add(Merge(cube, slice, first % 2));
                }
                if (slice.Length > 1 - first % 2)
                {
                    merged.Add(Merge(sphere, slice, 1 - first % 2));
                }
            }
        }
        else if (mode == "instanced")
        {
            instancing = Raylib.LoadShaderFromMemory(InstancedVertex, InstancedFragment);
            unsafe
            {
                // DrawMeshInstanced finds its inputs through these two slots; the model slot holds
                // the location of the per-instance attribute here, not of a uniform.
                instancing.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(instancing, "mvp");
                instancing.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancing, "instanceTransform");
            }
            instancedMaterial = Raylib.LoadMaterialDefault();
            instancedMaterial.Shader = instancing;
            cubeTransforms = Transforms(placements, 0);
            sphereTransforms = Transforms(placements, 1);
        }

        var drawMs = new double[frames];
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            // The time spans BeginDrawing to EndDrawing, so it includes the buffer swap as well as
            // the draw calls.
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(150, 200, 240, 255));
            Raylib.BeginMode3D(camera);
            switch (mode)
            {
                case "each":
                    for (var i = 0; i < placements.Length; i++)
                    {
                        // System.Numerics keeps the translation in the last row and raylib expects
                        // it in the last column, hence the transpose.
                        Raylib.DrawMesh(i % 2 == 0 ? cube : sphere, material, Matrix4x4.Transpose(placements[i]));
                    }
                    break;
                case "merged":
                    foreach (var mesh in merged)
                    {
                        // The vertices were baked in world space, so no further transform applies.
                        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
                    }
                    break;
                default:
                    Raylib.DrawMeshInstanced(cube, instancedMaterial, cubeTransforms, cubeTransforms.Length);
                    Raylib.DrawMeshInstanced(sphere, instancedMaterial, sphereTransforms, sphereTransforms.Length);
                    break;
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            drawMs[frame] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }

        // The first frames warm the driver up; they are left out.
        var steady = drawMs[(frames / 10)..];
        Array.Sort(steady);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"probe mode {mode}{(mode == "merged" && batch > 0 ? $" by {batch}" : "")}, {count} meshes, {frames} frames: draw p50 {steady[steady.Length / 2]:0.000} ms, p95 {steady[steady.Length * 95 / 100]:0.000} ms"));

        // Meshes and shader are released before CloseWindow, while their graphics context still
        // exists.
        if (mode == "merged")
        {
            foreach (var mesh in merged)
            {
                Raylib.UnloadMesh(mesh);
            }
        }
        if (mode == "instanced")
        {
            Raylib.UnloadShader(instancing);
        }
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(sphere);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A square field around the camera's target, alternately cubes and spheres, scaled 0.6 to 1.4.</summary>
    private static Matrix4x4[] Field(int count)
    {
        // The smallest square grid that holds the count: 775 meshes need 28 per side, 36 / 28 or
        // about 1.29 units apart. A last row may stay partly empty.
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var spacing = 36f / side;
        var placements = new Matrix4x4[count];
        for (var i = 0; i < count; i++)
        {
            var x = (i % side - side * 0.5f) * spacing;
            var z = (i / side - side * 0.5f) * spacing;
            // Since 37 and 100 share no factor, a hundred successive shapes get a hundred
            // different scales, from 0.6 to 1.392; index 1 gets 0.896. Nothing is random, so every
            // run draws the same field.
            var scale = 0.6f + 0.8f * (i * 37 % 100) / 100f;
            // Applied left to right: scale, turn, then move. Half the scale as height rests each
            // shape on y = 0.
            placements[i] = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(i * 0.7f)
                            * Matrix4x4.CreateTranslation(x, scale * 0.5f, z);
        }
        return placements;
    }

    /// <summary>
    /// Parity 0 picks the cubes and 1 the spheres, transposed once here so the timed loop does not
    /// have to.
    /// </summary>
    private static Matrix4x4[] Transforms(Matrix4x4[] placements, int parity)
    {
        var list = new List<Matrix4x4>();
        for (var i = parity; i < placements.Length; i += 2)
        {
            list.Add(Matrix4x4.Transpose(placements[i]));
        }
        return list.ToArray();
    }

    /// <summary>Bakes every placement of one shape into a single unindexed mesh.</summary>
    private static unsafe Mesh Merge(Mesh source, Matrix4x4[] placements, int parity)
    {
        var indices = source.TriangleCount * 3;
        // Counts the placements the loop below visits: of 7, parity 0 gives 4 and parity 1 gives
        // 3. The buffers are sized from it, so it must match the loop.
        var copies = (placements.Length - parity + 1) / 2;
        var total = indices * copies;
        var merged = new Mesh { VertexCount = total, TriangleCount = total / 3 };
        // Allocated with raylib's own allocator because UnloadMesh later frees these buffers with
        // it.
        merged.Vertices = (float*)Raylib.MemAlloc((uint)(total * 3 * sizeof(float)));
        merged.Normals = (float*)Raylib.MemAlloc((uint)(total * 3 * sizeof(float)));
        var at = 0;
        for (var i = parity; i < placements.Length; i += 2)
        {
            var m = placements[i];
            for (var k = 0; k < indices; k++)
            {
                // An indexed source is expanded to one vertex per triangle corner; without indices
                // its vertices already come in that order.
                var v = source.Indices is null ? k : source.Indices[k];
                var p = Vector3.Transform(new Vector3(source.Vertices[v * 3], source.Vertices[v * 3 + 1], source.Vertices[v * 3 + 2]), m);
                // Transforming by the matrix also scales the normal, so it is brought back to unit
                // length.
                var n = Vector3.Normalize(Vector3.TransformNormal(new Vector3(source.Normals[v * 3], source.Normals[v * 3 + 1], source.Normals[v * 3 + 2]), m));
                merged.Vertices[at * 3] = p.X;
                merged.Vertices[at * 3 + 1] = p.Y;
                merged.Vertices[at * 3 + 2] = p.Z;
                merged.Normals[at * 3] = n.X;
                merged.Normals[at * 3 + 1] = n.Y;
                merged.Normals[at * 3 + 2] = n.Z;
                at++;
            }
        }
        Raylib.UploadMesh(ref merged, false);
        return merged;
    }
}
