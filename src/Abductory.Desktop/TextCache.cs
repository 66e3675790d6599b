/*
 * Loads one bold and one regular font in the constructor, then serves text drawing through a
 * single lookup, Get, which both Width and Draw call. The first use of a string encodes it and
 * measures it in both fonts at one reference size; later calls at other sizes only scale that
 * width. DrawAligned builds on Width and Draw. Loading a font uploads a texture, so raylib's
 * window must be open before construction, and Dispose must run while it still is.
 */
using System.Numerics;
using System.Text;
using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// Fonts and the UTF-8 copies of every string drawn, measured once, so drawing text costs no allocation frame
/// after frame. Uses a TrueType font found on the machine, else raylib's built-in one.
/// </summary>
public sealed class TextCache : IDisposable
{
    /// <summary>
    /// Glyphs are rasterised at this pixel height, and cached widths are measured at it, so Width
    /// divides by the same number.
    /// </summary>
    private const int LoadSize = 72;
    /// <summary>
    /// Text that changes constantly, such as a counter, adds an entry per distinct value; this cap
    /// bounds the memory.
    /// </summary>
    private const int MaxEntries = 2048;

    /// <summary>
    /// Tried in order, and the first font that loads wins.
    /// </summary>
    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    private sealed class Entry
    {
        public byte[] utf8 = Array.Empty<byte>();
        public float widthRegular;
        public float widthBold;
    }

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    /// <summary>
    /// True when LoadFirst handed over a font that Dispose has to unload; it stays false for a font
    /// borrowed from the other weight or from raylib.
    /// </summary>
    private readonly bool ownsBold;
    private readonly bool ownsRegular;

    public Font Bold { get; }

    public Font Regular { get; }

    public TextCache()
    {
        var codepoints = Codepoints();
        (Bold, ownsBold) = LoadFirst(BoldCandidates, codepoints);
        (Regular, ownsRegular) = LoadFirst(RegularCandidates, codepoints);
        // If just one weight was found, it stands in for the other. The ownership flags stay as
        // they were, so the shared font is unloaded once.
        if (!ownsBold && ownsRegular)
        {
            Bold = Regular;
        }
        if (!ownsRegular && ownsBold)
        {
            Regular = Bold;
        }
        if (!ownsBold && !ownsRegular)
        {
            Log.Info("No TrueType font found on this machine; using raylib's built-in font.");
        }
    }

    /// <summary>
    /// Only glyphs listed here are put in the font texture, so a character outside these ranges
    /// needs adding before text can use it. The list comes to 299: 95 ASCII, 96 Latin-1, 96
    /// Cyrillic and 12 single symbols.
    /// </summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        // Cyrillic, for the Russian texts.
        for (var c = 0x400; c < 0x460; c++)
        {
            list.Add(c);
        }
        list.AddRange(new[] { 0x2014, 0x2013, 0x2026, 0x2022, 0x20AC, 0x2192, 0x2190, 0x2191, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    private static (Font, bool) LoadFirst(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                // The glyphs get drawn at many sizes other than the loaded one, and bilinear
                // filtering smooths that scaling.
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>
    /// Being proportional to size keeps the whole text width proportional too, which Width's
    /// scaling depends on.
    /// </summary>
    public static float Spacing(float size) => size * 0.02f;

    private Entry Get(string text)
    {
        if (entries.TryGetValue(text, out var entry))
        {
            return entry;
        }
        // The whole cache is dropped at the cap, with no tracking of recent use; strings still on
        // screen are encoded and measured again at their next use.
        if (entries.Count >= MaxEntries)
        {
            entries.Clear();
        }
        entry = new Entry();
        var count = Encoding.UTF8.GetByteCount(text);
        // The extra byte stays zero and ends the string, since raylib reads up to a terminator.
        entry.utf8 = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, entry.utf8, 0);
        entry.widthRegular = MeasureAtLoadSize(Regular, entry.utf8);
        entry.widthBold = MeasureAtLoadSize(Bold, entry.utf8);
        entries[text] = entry;
        return entry;
    }

    private static unsafe float MeasureAtLoadSize(Font font, byte[] utf8)
    {
        fixed (byte* p = utf8)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, LoadSize, Spacing(LoadSize)).X;
        }
    }

    /// <summary>Width of a string at a size (pixels of whatever space it is drawn in).</summary>
    public float Width(string text, float size, bool bold)
    {
        if (text.Length == 0)
        {
            return 0f;
        }
        var e = Get(text);
        // A string 144 wide at the load size of 72 is 48 wide at size 24.
        return (bold ? e.widthBold : e.widthRegular) * size / LoadSize;
    }

    public unsafe void Draw(string text, Vector2 topLeft, float size, bool bold, Raylib_cs.Color color)
    {
        if (text.Length == 0 || color.A == 0)
        {
            return;
        }
        var e = Get(text);
        // Pinned so the garbage collector cannot move the bytes while native code reads them.
        fixed (byte* p = e.utf8)
        {
            Raylib.DrawTextEx(bold ? Bold : Regular, (sbyte*)p, topLeft, size, Spacing(size), color);
        }
    }

    /// <summary>One line aligned in a rectangle and centred vertically.</summary>
    public void DrawAligned(string text, Engine.UI.Rect rect, float size, TextAlign align, bool bold, Raylib_cs.Color color,
        bool outline = false, Raylib_cs.Color outlineColor = default)
    {
        if (text.Length == 0)
        {
            return;
        }
        var width = Width(text, size, bold);
        var x = align switch
        {
            TextAlign.Left => rect.x,
            TextAlign.Right => rect.xMax - width,
            _ => rect.x + (rect.width - width) * 0.5f,
        };
        var pos = new Vector2(x, rect.y + (rect.height - size) * 0.5f);
        if (outline)
        {
            // The offset is 3 at size 50, but never under 1.5, which takes over below size 25. The
            // four shifted copies go first so the text itself lands on top.
            var o = MathF.Max(1.5f, size * 0.06f);
            Draw(text, pos + new Vector2(-o, 0f), size, bold, outlineColor);
            Draw(text, pos + new Vector2(o, 0f), size, bold, outlineColor);
            Draw(text, pos + new Vector2(0f, -o), size, bold, outlineColor);
            Draw(text, pos + new Vector2(0f, o), size, bold, outlineColor);
        }
        Draw(text, pos, size, bold, color);
    }

    public void Dispose()
    {
        if (ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }
        // With two owned fonts, the texture comparison keeps a shared texture from being freed
        // twice.
        if (ownsRegular && (!ownsBold || Regular.Texture.Id != Bold.Texture.Id))
        {
            Raylib.UnloadFont(Regular);
        }
        entries.Clear();
    }
}
