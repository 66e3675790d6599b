/*
 * Decodes a PNG held in memory into RGBA bytes that tests can query by pixel. Read walks the
 * chunks, takes size and format from the header, gathers the compressed data and inflates it, then
 * Unfilter rebuilds the rows and widens RGB to RGBA. Unsupported formats and malformed input that
 * it detects end in an exception, and chunk checksums are not compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Abductory.Game.Tests.Window;

/// <summary>
/// Just enough PNG to read the game's screenshots back: 8-bit RGB or RGBA, not interlaced. Pixels come out as
/// RGBA rows, top first.
/// </summary>
public static class PngReader
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public sealed record Picture(int Width, int Height, byte[] Rgba)
    {
        public (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // Four bytes per pixel, row after row: in a picture 3 wide, pixel (2, 1) starts at (1
            // * 3 + 2) * 4 = 20.
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static Picture Read(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        // A chunk opens with eight bytes, a length and a type, so the loop stops when fewer
        // remain.
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                var colour = data[9];
                var interlace = data[12];
                // In PNG, colour type 2 is RGB and 6 is RGBA. Unfilter relies on one byte per
                // channel and on rows stored in order, hence the depth and interlace checks.
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6))
                {
                    throw new NotSupportedException($"PNG kind not read here: depth {depth}, colour {colour}, interlace {interlace}.");
                }
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks together form a single zlib stream that may be split anywhere,
                // so they are joined before inflating.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            // The length field counts only the data; the other 12 bytes are length, type and
            // checksum. A 13-byte header chunk at offset 8 therefore leads to offset 33.
            at += 12 + length;
        }
        // channels stays zero until a header has been accepted, so it doubles as the sign that one
        // was seen.
        if (channels == 0)
        {
            throw new InvalidDataException("PNG without a header.");
        }
        // Writing left the position at the end; without the rewind the inflater would find nothing
        // to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new Picture(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        // Every row carries one filter byte before its pixels: 3 by 2 RGB needs (9 + 1) * 2 = 20
        // bytes.
        if (raw.Length < (stride + 1) * height)
        {
            throw new InvalidDataException("PNG image data is short.");
        }
        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var row = y * stride;
            for (var i = 0; i < stride; i++)
            {
                // Neighbours come from rows already rebuilt, not from raw, so bytes must be
                // processed left to right and top to bottom. Left means the same channel one pixel
                // back, and neighbours outside the picture count as zero.
                int left = i >= channels ? rows[row + i - channels] : 0;
                int up = y > 0 ? rows[row - stride + i] : 0;
                int upLeft = y > 0 && i >= channels ? rows[row - stride + i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The cast keeps the low eight bits, as PNG filtering is modulo 256: 50 plus a
                // predictor of 250 is 300, stored as 44.
                rows[row + i] = (byte)(raw[src + i] + predictor);
            }
        }
        if (channels == 4)
        {
            return rows;
        }
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * 3];
            rgba[p * 4 + 1] = rows[p * 3 + 1];
            rgba[p * 4 + 2] = rows[p * 3 + 2];
            rgba[p * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 50, 60 and 40
    /// the estimate is 70, the distances are 20, 10 and 30, and the result is 60.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
