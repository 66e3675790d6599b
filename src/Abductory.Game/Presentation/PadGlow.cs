using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Game.Presentation;

/// <summary>
/// Brightens a zone's ring as the carrier comes near and fully once the zone takes it, so the player sees a
/// pad is about to work before standing on it.
/// </summary>
public class PadGlow : Component
{
    /// <summary>How far beyond its reach a zone starts to brighten.</summary>
    public const float NearBand = 2.5f;

    /// <summary>Brightness a zone shows at the edge of its reach, before it takes the carrier.</summary>
    public const float AboutToWork = 0.6f;

    public Transform? carrier;
    /// <summary>The carrier's centre distance at which the zone takes it.</summary>
    public float reach;
    public MeshRenderer? glow;
    public Color restColour;
    public Color litColour;
    /// <summary>0 at rest, 1 with the carrier on the zone.</summary>
    public float brightness;

    /// <summary>Gives the carrier to every glow under a root, the way the level is built: art first, carrier after.</summary>
    public static void BindAll(GameObject root, Transform carrier)
    {
        var glows = new List<PadGlow>();
        root.GetComponentsInChildren(glows, true);
        for (var i = 0; i < glows.Count; i++)
        {
            glows[i].carrier = carrier;
        }
    }

    /// <summary>Makes the renderer's material the zone's own and lights it towards <paramref name="lit"/>.</summary>
    public static PadGlow Attach(GameObject zone, MeshRenderer glow, float reach, Color lit)
    {
        var pad = zone.AddComponent<PadGlow>();
        pad.glow = glow;
        pad.reach = reach;
        pad.restColour = glow.material.color;
        pad.litColour = new Color(lit.r, lit.g, lit.b, MathF.Max(lit.a, pad.restColour.a));
        return pad;
    }

    /// <summary>The brightness the carrier's distance asks for.</summary>
    public static float Wanted(float distance, float reach)
    {
        if (distance <= reach)
        {
            return 1f;
        }
        var near = 1f - (distance - reach) / NearBand;
        return near <= 0f ? 0f : near * AboutToWork;
    }

    protected override void OnDisable()
    {
        brightness = 0f;
        if (glow is not null)
        {
            glow.material.color = restColour;
        }
    }

    protected override void Update()
    {
        if (carrier is null || glow is null)
        {
            return;
        }
        var offset = carrier.position - transform.position;
        var distance = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        var wanted = Wanted(distance, reach);
        // Quick to light, a little slower to fade, so a pass along the rim does not flicker.
        var rate = wanted > brightness ? 8f : 4f;
        brightness += (wanted - brightness) * MathF.Min(1f, rate * Time.deltaTime);
        glow.material.color = Color.Lerp(restColour, litColour, brightness);
    }
}
