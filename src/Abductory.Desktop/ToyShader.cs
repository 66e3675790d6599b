using System.Numerics;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// The one shader every mesh is drawn with: a soft two-band sun, sky-tinted ambient, distance fog, and per-draw
/// modes for unlit glows, filling ghosts, scrolling belt stripes and blob shadows.
/// </summary>
public sealed class ToyShader : IDisposable
{
    public const int ModeLit = 0;
    public const int ModeUnlit = 1;
    public const int ModeFill = 2;
    public const int ModeStripes = 3;
    public const int ModeBlob = 4;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLocal;
        void main()
        {
            fragLocal = vertexPosition;
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Compiled once per mode (MODE is defined in front): a software renderer runs every branch of a per-pixel
    // "if" on a uniform, so each mode gets a program with only its own path.
    private const string FragmentBody = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        uniform vec4 baseColor;
        uniform vec4 secondColor;
        uniform float emission;
        uniform float fillLevel;
        uniform vec3 objectScale;
        uniform vec2 stripeOffset;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        out vec4 finalColor;

        vec3 shade(vec3 albedo, vec3 n)
        {
            float ndl = max(dot(n, -lightDir), 0.0);
            // Two soft bands and a bit of the real slope: reads as a toy, keeps the form.
            float band = smoothstep(0.02, 0.12, ndl) * 0.55 + smoothstep(0.45, 0.6, ndl) * 0.2 + ndl * 0.25;
            float sky = 0.8 + 0.2 * n.y;
            vec3 rim = vec3(pow(1.0 - max(dot(n, normalize(viewPos - fragWorld)), 0.0), 3.0) * 0.08);
            return albedo * (ambientColor * sky + lightColor * band * 0.62) + rim * lightColor + albedo * emission;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 color = baseColor;
        #if MODE == 1
            color.rgb = baseColor.rgb * (1.0 + emission * 0.15);
        #elif MODE == 2
            if (fragLocal.y <= fillLevel)
            {
                color = vec4(shade(baseColor.rgb, n), 1.0);
            }
            else
            {
                color = vec4(mix(secondColor.rgb, shade(secondColor.rgb, n), 0.5), secondColor.a);
            }
        #elif MODE == 3
            vec3 p = fragLocal * objectScale;
            float u = objectScale.x >= objectScale.z ? p.x : p.z;
            float v = objectScale.x >= objectScale.z ? p.z : p.x;
            float phase = (u + v * 0.7) / 0.8 - (stripeOffset.x + stripeOffset.y) * 2.0;
            float stripe = smoothstep(0.42, 0.5, abs(fract(phase) - 0.5));
            vec3 albedo = mix(baseColor.rgb, secondColor.rgb, stripe * step(0.3, n.y));
            color = vec4(shade(albedo, n), baseColor.a);
        #elif MODE == 4
            float r = length(fragLocal.xz) * 2.0;
            color = vec4(baseColor.rgb, baseColor.a * (1.0 - smoothstep(0.35, 1.0, r)));
        #else
            color = vec4(shade(baseColor.rgb, n), baseColor.a);
        #endif
        #if MODE != 4
            float distance = length(fragWorld - viewPos);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color.rgb = mix(color.rgb, fogColor, fog);
        #endif
            finalColor = color;
        }
        """;

    private const int ModeCount = 5;

    /// <summary>One compiled program of the toy shader and where its uniforms are.</summary>
    private sealed class Program
    {
        public required Shader shader;
        public int baseColor;
        public int secondColor;
        public int emission;
        public int fillLevel;
        public int objectScale;
        public int stripeOffset;
        public int lightDir;
        public int lightColor;
        public int ambientColor;
        public int fogColor;
        public int fogRange;
        public int viewPos;
    }

    private readonly Program[] programs = new Program[ModeCount];
    private Program current;

    /// <summary>The program of the mode last given to <see cref="SetDraw"/>: the one the next mesh is drawn with.</summary>
    public Shader Shader => current.shader;

    public ToyShader()
    {
        for (var m = 0; m < ModeCount; m++)
        {
            var fragment = "#version 330\n#define MODE " + m.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + FragmentBody;
            var shader = Raylib.LoadShaderFromMemory(VertexSource, fragment);
            programs[m] = new Program
            {
                shader = shader,
                baseColor = Location(shader, "baseColor"),
                secondColor = Location(shader, "secondColor"),
                emission = Location(shader, "emission"),
                fillLevel = Location(shader, "fillLevel"),
                objectScale = Location(shader, "objectScale"),
                stripeOffset = Location(shader, "stripeOffset"),
                lightDir = Location(shader, "lightDir"),
                lightColor = Location(shader, "lightColor"),
                ambientColor = Location(shader, "ambientColor"),
                fogColor = Location(shader, "fogColor"),
                fogRange = Location(shader, "fogRange"),
                viewPos = Location(shader, "viewPos"),
            };
        }
        current = programs[ModeLit];
    }

    /// <summary>False when the driver refused the shader (raylib then falls back to its default one).</summary>
    public bool IsValid
    {
        get
        {
            for (var m = 0; m < ModeCount; m++)
            {
                if (programs[m].shader.Id == 0 || programs[m].baseColor < 0)
                {
                    return false;
                }
            }
            return true;
        }
    }

    private static int Location(Shader shader, string name) => Raylib.GetShaderLocation(shader, name);

    public void SetFrame(Vector3 light, Vector3 lightRgb, Vector3 ambient, Vector3 fog, Vector2 fogStartEnd, Vector3 eye)
    {
        for (var m = 0; m < ModeCount; m++)
        {
            var p = programs[m];
            Set(p, p.lightDir, light, ShaderUniformDataType.Vec3);
            Set(p, p.lightColor, lightRgb, ShaderUniformDataType.Vec3);
            Set(p, p.ambientColor, ambient, ShaderUniformDataType.Vec3);
            Set(p, p.fogColor, fog, ShaderUniformDataType.Vec3);
            Set(p, p.fogRange, fogStartEnd, ShaderUniformDataType.Vec2);
            Set(p, p.viewPos, eye, ShaderUniformDataType.Vec3);
        }
    }

    public void SetDraw(int drawMode, Vector4 color, float glow)
    {
        current = programs[(uint)drawMode < ModeCount ? drawMode : ModeLit];
        Set(current, current.baseColor, color, ShaderUniformDataType.Vec4);
        Set(current, current.emission, glow, ShaderUniformDataType.Float);
    }

    public void SetSecondary(Vector4 color) => Set(current, current.secondColor, color, ShaderUniformDataType.Vec4);

    public void SetFill(float localY) => Set(current, current.fillLevel, localY, ShaderUniformDataType.Float);

    public void SetStripes(Vector3 scale, Vector2 offset)
    {
        Set(current, current.objectScale, scale, ShaderUniformDataType.Vec3);
        Set(current, current.stripeOffset, offset, ShaderUniformDataType.Vec2);
    }

    private static void Set<T>(Program program, int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(program.shader, location, value, type);
        }
    }

    public void Dispose()
    {
        for (var m = 0; m < ModeCount; m++)
        {
            Raylib.UnloadShader(programs[m].shader);
        }
    }
}

