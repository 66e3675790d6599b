/*
 * Computes the picture from geometry on a unit square, with no image asset, so one description
 * serves each pixel size. Paint calls Shade at a grid of points inside each pixel and averages the
 * answers; Shade runs through the shape tests in a fixed order, later shapes covering earlier
 * ones. ApplyToWindow hands one painted buffer to the window library, while Write exports a PNG
 * per size and then has AppleIconFile read those same files back, so the PNGs must be on disk
 * first. Nothing is remembered between calls.
 */
using System.Numerics;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// The game's icon, painted in code from the carrier's own colours: the hover disc with the green alien in
/// its seat and the capture beam under it, on a sky tile. Used for the window and written out for the
/// desktop packages (hicolor PNGs and a macOS .icns).
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes desktop menus look for under hicolor/NxN/apps.</summary>
    public static readonly int[] HicolorSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    public const string FileStem = "abductory";

    private const int WindowIconSize = 64;
    /// <summary>
    /// Counted along each axis, so a pixel costs 16 Shade calls and the 512 icon about 4.2 million.
    /// </summary>
    private const int Samples = 4;

    private static readonly Vector4 SkyTop = Rgb(0x6C, 0xD3, 0xFF);
    private static readonly Vector4 SkyBottom = Rgb(0x2A, 0x6F, 0xD8);
    /// <summary>
    /// Rgb gives full opacity; the W set here is the share of the colour beneath that Over
    /// replaces, 60% for this one.
    /// </summary>
    private static readonly Vector4 Beam = Rgb(0xB4, 0xFF, 0x96) with { W = 0.6f };
    private static readonly Vector4 BeamCore = Rgb(0xDD, 0xFF, 0xCF) with { W = 0.7f };
    private static readonly Vector4 Saucer = Rgb(0xB8, 0xC2, 0xD6);
    private static readonly Vector4 SaucerShade = Rgb(0x6C, 0x7A, 0x96);
    private static readonly Vector4 Cockpit = Rgb(0x8E, 0x9B, 0xB4);
    private static readonly Vector4 Alien = Rgb(0x4F, 0xEA, 0x74);
    private static readonly Vector4 AlienDark = Rgb(0x1E, 0x8F, 0x45);
    private static readonly Vector4 Eye = Rgb(0x10, 0x10, 0x18);
    private static readonly Vector4 Shine = Rgb(0xFF, 0xFF, 0xFF);
    private static readonly Vector4 AntennaTip = Rgb(0xFF, 0x4D, 0xA6);
    private static readonly Vector4 LightYellow = Rgb(0xFF, 0xE1, 0x4D);
    private static readonly Vector4 LightCyan = Rgb(0x4D, 0xF2, 0xFF);

    /// <summary>The icon as straight RGBA bytes, row by row from the top, each pixel averaged from 4×4 samples.</summary>
    public static byte[] Paint(int size)
    {
        // A size of zero would make the step below infinite and yield an empty buffer.
        if (size < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "An icon needs at least one pixel.");
        }
        var pixels = new byte[size * size * 4];
        var step = 1f / (size * Samples);
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // The half puts each sample in the middle of its cell: at size 16 the step
                        // is 1/64, so x runs from 0.5/64 to 63.5/64 and never touches the square's
                        // border.
                        var x = (px * Samples + sx + 0.5f) * step;
                        var y = (py * Samples + sy + 0.5f) * step;
                        var c = Shade(x, y);
                        // Premultiplied while averaging, so transparent samples do not darken the edges.
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= Samples * Samples;
                var i = (py * size + px) * 4;
                var alpha = sum.W;
                // Dividing by alpha undoes the premultiplying. With 4 of 16 samples opaque white,
                // sum.X and alpha are both 0.25, so the byte is 255 while alpha becomes 64. A
                // wholly transparent pixel would divide zero by zero, hence the test.
                pixels[i] = ToByte(alpha > 0f ? sum.X / alpha : 0f);
                pixels[i + 1] = ToByte(alpha > 0f ? sum.Y / alpha : 0f);
                pixels[i + 2] = ToByte(alpha > 0f ? sum.Z / alpha : 0f);
                pixels[i + 3] = ToByte(alpha);
            }
        }
        return pixels;
    }

    /// <summary>Gives the open window the icon (the window's system copies the pixels).</summary>
    public static unsafe void ApplyToWindow()
    {
        var pixels = Paint(WindowIconSize);
        // Pinning stops the garbage collector from moving the array while native code reads it
        // through the pointer.
        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(AsImage(data, WindowIconSize));
        }
    }

    /// <summary>
    /// Writes abductory-N.png for every hicolor size and abductory.icns into <paramref name="folder"/>.
    /// Needs no window: Raylib's image writer works on plain memory.
    /// </summary>
    public static unsafe int Write(string folder)
    {
        // The level applies to the whole library and stays in force after this method returns.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            Directory.CreateDirectory(folder);
            var written = new List<(int Size, string Path)>();
            foreach (var size in HicolorSizes)
            {
                var path = Path.Combine(folder, $"{FileStem}-{size}.png");
                var pixels = Paint(size);
                bool ok;
                fixed (byte* data = pixels)
                {
                    ok = Raylib.ExportImage(AsImage(data, size), path);
                }
                // The exporter reports failure through its result, not an exception. The first
                // failure ends the run: PNGs already written stay, and no .icns is made.
                if (!ok)
                {
                    Console.Error.WriteLine($"error: could not write the icon '{path}'");
                    return Program.ExitCannotStart;
                }
                written.Add((size, path));
            }
            File.WriteAllBytes(Path.Combine(folder, FileStem + ".icns"), AppleIconFile(written));
            Console.Out.WriteLine($"Wrote {written.Count} icons and {FileStem}.icns to '{folder}'.");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only file and permission errors become an exit code; other exceptions pass on to the
            // caller.
            Console.Error.WriteLine($"error: could not write the icons to '{folder}': {ex.Message}");
            return Program.ExitCannotStart;
        }
    }

    /// <summary>An .icns holding PNG images: macOS reads "ic07" to "ic10" as 128 to 1024 pixels (512 at double density).</summary>
    public static byte[] AppleIconFile(IReadOnlyList<(int Size, string Path)> pngs)
    {
        var entries = new List<(string Type, byte[] Data)>();
        foreach (var (size, path) in pngs)
        {
            // Sizes without a tag here, such as 16, 24 and 48, are left out of the container;
            // entries keep the order of the list passed in.
            var type = size switch
            {
                32 => "icp5",
                64 => "icp6",
                128 => "ic07",
                256 => "ic08",
                512 => "ic09",
                _ => null,
            };
            if (type is not null)
            {
                entries.Add((type, File.ReadAllBytes(path)));
            }
        }
        using var stream = new MemoryStream();
        // The header stores the length of the whole file, itself included, so the sum must be
        // known before the first byte is written. PNGs of 100 and 200 bytes give 8 + 108 + 208 =
        // 324.
        var total = 8;
        foreach (var entry in entries)
        {
            total += 8 + entry.Data.Length;
        }
        WriteTag(stream, "icns", total);
        foreach (var (type, data) in entries)
        {
            WriteTag(stream, type, 8 + data.Length);
            stream.Write(data);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Writes four characters and then the length with its highest byte first: 324 becomes 0, 0, 1,
    /// 68. The type needs at least four characters, each fitting in one byte.
    /// </summary>
    private static void WriteTag(Stream stream, string type, int length)
    {
        for (var i = 0; i < 4; i++)
        {
            stream.WriteByte((byte)type[i]);
        }
        stream.WriteByte((byte)(length >> 24));
        stream.WriteByte((byte)(length >> 16));
        stream.WriteByte((byte)(length >> 8));
        stream.WriteByte((byte)length);
    }

    /// <summary>
    /// The image only borrows the caller's memory: use it inside the fixed block, and don't pass it
    /// to Raylib's unload, which would free memory it doesn't own. The buffer must hold size × size
    /// × 4 bytes in the order Paint writes.
    /// </summary>
    private static unsafe Image AsImage(byte* data, int size) => new()
    {
        Data = data,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The colour at a point of the unit square (y down), back to front.</summary>
    private static Vector4 Shade(float x, float y)
    {
        // This is the only transparent result. Past it the colour starts opaque and stays so,
        // which means partial alpha in the icon comes from averaging across the tile's edge.
        if (!InRoundedSquare(x, y, 0.03f, 0.2f))
        {
            return Vector4.Zero;
        }
        var c = Vector4.Lerp(SkyTop, SkyBottom, y);
        // A few stars in the upper sky.
        if (InCircle(x, y, 0.16f, 0.18f, 0.018f) || InCircle(x, y, 0.84f, 0.14f, 0.014f) || InCircle(x, y, 0.78f, 0.32f, 0.012f))
        {
            c = Over(c, Shine with { W = 0.85f });
        }
        // The capture beam widens toward the ground.
        var t = (y - 0.6f) / 0.36f;
        if (t is >= 0f and <= 1f)
        {
            // Half the beam's width, from 0.1 at y 0.6 to 0.3 at y 0.96. Halfway down it is 0.2,
            // and the core reaches 0.08 to either side.
            var half = 0.1f + 0.2f * t;
            if (MathF.Abs(x - 0.5f) <= half)
            {
                c = Over(c, Beam);
            }
            if (MathF.Abs(x - 0.5f) <= half * 0.4f)
            {
                c = Over(c, BeamCore);
            }
        }
        if (InEllipse(x, y, 0.5f, 0.93f, 0.3f, 0.05f))
        {
            c = Over(c, BeamCore);
        }
        // Antennae behind the head.
        for (var side = -1; side <= 1; side += 2)
        {
            // The side, -1 then 1, mirrors the shape about x 0.5. The lower end at y 0.26 lies
            // inside the head, which is painted later and hides the joint.
            if (NearSegment(x, y, 0.5f + side * 0.06f, 0.26f, 0.5f + side * 0.13f, 0.12f, 0.014f))
            {
                c = AlienDark;
            }
            if (InCircle(x, y, 0.5f + side * 0.135f, 0.11f, 0.035f))
            {
                c = AntennaTip;
            }
        }
        // The disc: a dark underside, the silver top, the cockpit dome the alien sits in.
        if (InEllipse(x, y, 0.5f, 0.63f, 0.33f, 0.075f))
        {
            c = SaucerShade;
        }
        // Covers most of the underside, leaving its lower rim visible, so it has to come second.
        if (InEllipse(x, y, 0.5f, 0.575f, 0.44f, 0.095f))
        {
            c = y > 0.6f ? Vector4.Lerp(Saucer, SaucerShade, 0.35f) : Saucer;
        }
        for (var i = 0; i < 5; i++)
        {
            var lx = 0.22f + i * 0.14f;
            // The lamps follow a shallow arc: the outer two sit at y 0.6 and the middle one at
            // 0.576.
            if (InCircle(x, y, lx, 0.6f - 0.012f * (2 - MathF.Abs(i - 2)), 0.026f))
            {
                c = i % 2 == 0 ? LightYellow : LightCyan;
            }
        }
        if (InEllipse(x, y, 0.5f, 0.54f, 0.22f, 0.05f))
        {
            c = Cockpit;
        }
        // The alien: body, big head, slanted black eyes with a shine.
        if (InEllipse(x, y, 0.5f, 0.49f, 0.09f, 0.07f))
        {
            c = Alien;
        }
        if (InEllipse(x, y, 0.5f, 0.35f, 0.16f, 0.135f))
        {
            c = y > 0.42f ? Vector4.Lerp(Alien, AlienDark, 0.3f) : Alien;
        }
        for (var side = -1; side <= 1; side += 2)
        {
            // The angle changes sign with the side, so the eyes slant as mirror images.
            if (InTiltedEllipse(x, y, 0.5f + side * 0.065f, 0.36f, 0.042f, 0.065f, side * 0.45f))
            {
                c = Eye;
            }
            // The -0.012 shift isn't mirrored: both highlights sit left of their eye's centre, as
            // if lit from one direction.
            if (InCircle(x, y, 0.5f + side * 0.065f - 0.012f, 0.335f, 0.012f))
            {
                c = Shine;
            }
        }
        return c;
    }

    /// <summary>
    /// Measures how far the point lies beyond an inner square of half-width 0.5 - inset - radius,
    /// here 0.27. The point (0.05, 0.5) is 0.18 past it and inside; (0.05, 0.05) is 0.18 past on
    /// both axes, about 0.25 in all, and falls outside the 0.2 corner.
    /// </summary>
    private static bool InRoundedSquare(float x, float y, float inset, float radius)
    {
        var qx = MathF.Max(MathF.Abs(x - 0.5f) - (0.5f - inset - radius), 0f);
        var qy = MathF.Max(MathF.Abs(y - 0.5f) - (0.5f - inset - radius), 0f);
        return qx * qx + qy * qy <= radius * radius;
    }

    private static bool InCircle(float x, float y, float cx, float cy, float r) =>
        (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    /// <summary>
    /// Scales the point so the ellipse becomes a unit circle; both radii must be non-zero.
    /// </summary>
    private static bool InEllipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        var dx = (x - cx) / rx;
        var dy = (y - cy) / ry;
        return dx * dx + dy * dy <= 1f;
    }

    /// <summary>
    /// Turns the point into the ellipse's own axes instead of turning the ellipse; the angle is in
    /// radians.
    /// </summary>
    private static bool InTiltedEllipse(float x, float y, float cx, float cy, float rx, float ry, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var dx = x - cx;
        var dy = y - cy;
        return InEllipse(dx * cos + dy * sin, -dx * sin + dy * cos, 0f, 0f, rx, ry);
    }

    private static bool NearSegment(float x, float y, float ax, float ay, float bx, float by, float width)
    {
        var abx = bx - ax;
        var aby = by - ay;
        var t = Math.Clamp(((x - ax) * abx + (y - ay) * aby) / (abx * abx + aby * aby), 0f, 1f);
        var dx = x - (ax + abx * t);
        var dy = y - (ay + aby * t);
        return dx * dx + dy * dy <= width * width;
    }

    /// <summary>
    /// Mixes by the top's alpha alone and ignores how opaque the lower colour is, which fits Shade
    /// because its lower colour is already opaque.
    /// </summary>
    private static Vector4 Over(Vector4 under, Vector4 top)
    {
        var a = top.W;
        return new Vector4(under.X + (top.X - under.X) * a, under.Y + (top.Y - under.Y) * a, under.Z + (top.Z - under.Z) * a,
            MathF.Max(under.W, a));
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// Clamping before the cast keeps a value slightly above 1 from wrapping round to a dark byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
