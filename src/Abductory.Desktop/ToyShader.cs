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

    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        uniform vec4 baseColor;
        uniform vec4 secondColor;
        uniform float emission;
        uniform int mode;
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
            if (mode == 1)
            {
                color.rgb = baseColor.rgb * (1.0 + emission * 0.15);
            }
            else if (mode == 2)
            {
                if (fragLocal.y <= fillLevel)
                {
                    color = vec4(shade(baseColor.rgb, n), 1.0);
                }
                else
                {
                    color = vec4(mix(secondColor.rgb, shade(secondColor.rgb, n), 0.5), secondColor.a);
                }
            }
            else if (mode == 3)
            {
                vec3 p = fragLocal * objectScale;
                float u = objectScale.x >= objectScale.z ? p.x : p.z;
                float v = objectScale.x >= objectScale.z ? p.z : p.x;
                float phase = (u + v * 0.7) / 0.8 - (stripeOffset.x + stripeOffset.y) * 2.0;
                float stripe = smoothstep(0.42, 0.5, abs(fract(phase) - 0.5));
                vec3 albedo = mix(baseColor.rgb, secondColor.rgb, stripe * step(0.3, n.y));
                color = vec4(shade(albedo, n), baseColor.a);
            }
            else if (mode == 4)
            {
                float r = length(fragLocal.xz) * 2.0;
                color = vec4(baseColor.rgb, baseColor.a * (1.0 - smoothstep(0.35, 1.0, r)));
            }
            else
            {
                color = vec4(shade(baseColor.rgb, n), baseColor.a);
            }
            float distance = length(fragWorld - viewPos);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            if (mode != 4)
            {
                color.rgb = mix(color.rgb, fogColor, fog);
            }
            finalColor = color;
        }
        """;

    public Shader Shader { get; }

    private readonly int baseColor;
    private readonly int secondColor;
    private readonly int emission;
    private readonly int mode;
    private readonly int fillLevel;
    private readonly int objectScale;
    private readonly int stripeOffset;
    private readonly int lightDir;
    private readonly int lightColor;
    private readonly int ambientColor;
    private readonly int fogColor;
    private readonly int fogRange;
    private readonly int viewPos;
    private int lastMode = -1;

    public ToyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        baseColor = Location("baseColor");
        secondColor = Location("secondColor");
        emission = Location("emission");
        mode = Location("mode");
        fillLevel = Location("fillLevel");
        objectScale = Location("objectScale");
        stripeOffset = Location("stripeOffset");
        lightDir = Location("lightDir");
        lightColor = Location("lightColor");
        ambientColor = Location("ambientColor");
        fogColor = Location("fogColor");
        fogRange = Location("fogRange");
        viewPos = Location("viewPos");
    }

    /// <summary>False when the driver refused the shader (raylib then falls back to its default one).</summary>
    public bool IsValid => Shader.Id > 0 && baseColor >= 0;

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(Vector3 light, Vector3 lightRgb, Vector3 ambient, Vector3 fog, Vector2 fogStartEnd, Vector3 eye)
    {
        Set(lightDir, light, ShaderUniformDataType.Vec3);
        Set(lightColor, lightRgb, ShaderUniformDataType.Vec3);
        Set(ambientColor, ambient, ShaderUniformDataType.Vec3);
        Set(fogColor, fog, ShaderUniformDataType.Vec3);
        Set(fogRange, fogStartEnd, ShaderUniformDataType.Vec2);
        Set(viewPos, eye, ShaderUniformDataType.Vec3);
        lastMode = -1;
    }

    public void SetDraw(int drawMode, Vector4 color, float glow)
    {
        if (drawMode != lastMode)
        {
            Set(mode, drawMode, ShaderUniformDataType.Int);
            lastMode = drawMode;
        }
        Set(baseColor, color, ShaderUniformDataType.Vec4);
        Set(emission, glow, ShaderUniformDataType.Float);
    }

    public void SetSecondary(Vector4 color) => Set(secondColor, color, ShaderUniformDataType.Vec4);

    public void SetFill(float localY) => Set(fillLevel, localY, ShaderUniformDataType.Float);

    public void SetStripes(Vector3 scale, Vector2 offset)
    {
        Set(objectScale, scale, ShaderUniformDataType.Vec3);
        Set(stripeOffset, offset, ShaderUniformDataType.Vec2);
    }

    private void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, value, type);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
