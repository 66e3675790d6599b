/*
 * Checks the desktop program from outside, through its exit code, screenshot, log file and JSON
 * report, and also tests the PngReader that the screenshot checks depend on. RunDesktop starts the
 * process with a temporary folder as its data directory, and the tests then read the files it left
 * there. For the reader, a small picture is filtered in the test, wrapped into a PNG by Encode and
 * Chunk, and must come back pixel for pixel.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Abductory.Game.Tests.Host;

namespace Abductory.Game.Tests.Window;

/// <summary>
/// Runs the real desktop program as its own process: in a window (where a display exists) it must draw
/// something that is not blank, and headless it must run its frames and report them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// A new GUID per test instance keeps reports and screenshots of one test from being mistaken
    /// for another's.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "abductory-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    [WindowFact]
    public void WindowRunDrawsANonBlankScreenshot()
    {
        var shot = Path.Combine(folder, "shot.png");
        var report = Path.Combine(folder, "report.json");
        var (exitCode, output) = RunDesktop("--data-dir", folder, "--frames", "60", "--screenshot", shot, "--no-audio",
            "--seed", "7", "--report", report);

        // The exit code is checked before any file is opened, so a failed run shows the program's
        // own output and not a missing-file error.
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
        Assert.True(File.Exists(shot), "no screenshot\n" + output);
        var picture = PngReader.Read(File.ReadAllBytes(shot));
        Assert.True(picture.Width >= 320 && picture.Height >= 200, $"screenshot is {picture.Width}x{picture.Height}");

        // Blank means one flat colour (an empty clear or a black buffer): ask for real variety instead.
        var colours = new HashSet<int>();
        double sum = 0, sumSquares = 0;
        var samples = 0;
        // Steps of four in both directions sample about one pixel in sixteen, which is enough to
        // judge variety.
        for (var y = 0; y < picture.Height; y += 4)
        {
            for (var x = 0; x < picture.Width; x += 4)
            {
                var (r, g, b, _) = picture.At(x, y);
                // Keeps the top five bits of each channel, so tiny shade differences mostly fall
                // together and do not pass for variety. For example (200, 100, 50) reduces to 25,
                // 12 and 6, packed as 25990.
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
                // Weights the channels by perceived brightness, with green counting most; the
                // weights add up to 1, so the result stays between 0 and 255.
                var luminance = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += luminance;
                sumSquares += luminance * luminance;
                samples++;
            }
        }
        var mean = sum / samples;
        // Variance is the mean of the squares minus the square of the mean. Samples split evenly
        // between 0 and 10 give 50 - 25 = 25, a deviation of 5, which just passes. Rounding can
        // push a flat picture slightly below zero, and Max keeps Sqrt from returning NaN.
        var deviation = Math.Sqrt(Math.Max(sumSquares / samples - mean * mean, 0));
        Assert.True(colours.Count >= 24, $"only {colours.Count} distinct colours");
        Assert.True(deviation > 4, $"luminance barely varies (deviation {deviation:F2})");

        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(60, json["frames"]!.GetValue<int>());
        Assert.Equal(0, json["exceptions"]!.GetValue<int>());
        // Draw timings must be present for a window run; the headless test requires the same entry
        // to be null.
        Assert.NotNull(json["drawMs"]);
    }

    [Fact]
    public void HeadlessRunStepsItsFramesAndReports()
    {
        var report = Path.Combine(folder, "report.json");
        var (exitCode, output) = RunDesktop("--headless", "--data-dir", folder, "--frames", "90", "--seed", "3",
            "--report", report);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(90, json["frames"]!.GetValue<int>());
        // Ninety frames in 1.5 simulated seconds means a fixed 60 frames a second. The last
        // argument is the number of decimal places compared.
        Assert.Equal(1.5, json["simulatedSeconds"]!.GetValue<double>(), 3);
        Assert.True(json["scene"]!.GetValue<int>() >= 0);
        Assert.Null(json["drawMs"]);
        Assert.Equal(3, json["gcCollections"]!.AsArray().Count);
        Assert.True(File.Exists(Path.Combine(folder, "log.txt")));
    }

    [Fact]
    public void TheReportKeepsALevelsBuildAndFadeOutOfItsFiguresForPlay()
    {
        var report = Path.Combine(folder, "report.json");
        var (exitCode, output) = RunDesktop("--headless", "--autoplay", "--data-dir", folder, "--frames", "400",
            "--seed", "5", "--report", report);

        Assert.True(exitCode == 0, $"exit code {exitCode}\n{output}");
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        var wake = json["firstLevelFrame"]!["frame"]!.GetValue<int>();
        var inPlay = json["worstFrameInPlay"]!;
        var worstInPlay = inPlay["frame"]!.GetValue<int>();
        Assert.InRange(worstInPlay, 0, 399);
        // The level wakes under its curtain, which fades for a fifth of a second or more.
        Assert.False(worstInPlay >= wake - 1 && worstInPlay < wake + 12, $"frame {worstInPlay}, level woke at {wake}");
        // Frames in play are a subset of the frames measured, so their worst update time cannot
        // exceed the overall maximum.
        Assert.True(inPlay["updateMs"]!.GetValue<double>() <= json["updateMs"]!["max"]!.GetValue<double>());
        Assert.InRange(json["framesOver33MsInPlay"]!.GetValue<int>(), 0, 400);
        // Accepts either more than 1000 methods or a finished entry. If methods is absent, the
        // comparison with null is false and the second condition decides.
        Assert.True(json["codeWarmer"]!["methods"]?.GetValue<int>() > 1000 || json["codeWarmer"]!["finished"] is not null);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void PngReaderUndoesEveryRowFilter(byte filter)
    {
        // 3×2 RGB picture, filtered by hand the way an encoder would.
        byte[] pixels = { 10, 200, 30, 250, 5, 60, 90, 90, 90, 0, 255, 128, 77, 1, 254, 33, 44, 55 };
        const int width = 3, channels = 3, stride = width * channels;
        var raw = new List<byte>();
        for (var y = 0; y < 2; y++)
        {
            raw.Add(filter);
            for (var i = 0; i < stride; i++)
            {
                // The encoder predicts from the original pixels while the reader predicts from
                // those it has rebuilt. Both agree only as long as every earlier byte was restored
                // correctly, so one wrong byte can spread to later ones.
                int left = i >= channels ? pixels[y * stride + i - channels] : 0;
                int up = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int upLeft = y > 0 && i >= channels ? pixels[(y - 1) * stride + i - channels] : 0;
                var predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => PaethForTest(left, up, upLeft),
                    _ => 0,
                };
                // Wraps modulo 256, the inverse of the reader's addition. With filter 1, the
                // second pixel's green is 5 - 200 = -195, stored as 61; the reader adds 200 to get
                // 261 and keeps 5.
                raw.Add((byte)(pixels[y * stride + i] - predictor));
            }
        }
        var picture = PngReader.Read(Encode(width, 2, raw.ToArray()));

        Assert.Equal((3, 2), (picture.Width, picture.Height));
        for (var p = 0; p < 6; p++)
        {
            // Turns a running index into coordinates: p = 4 is column 1, row 1, with bytes 77, 1
            // and 254. Alpha must be 255 because the source has none.
            Assert.Equal((pixels[p * 3], pixels[p * 3 + 1], pixels[p * 3 + 2], (byte)255), picture.At(p % 3, p / 3));
        }
    }

    /// <summary>
    /// A separate copy of the predictor, since the reader's is private; both must break ties in the
    /// same order or filter 4 will not round-trip.
    /// </summary>
    private static int PaethForTest(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Encode(int width, int height, byte[] filteredRows)
    {
        using var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The header is 13 bytes. Those not set below stay zero, including the interlace byte at
        // index 12, which the reader requires to be zero.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // The inner block disposes the compressor before packed is read, because the end of the
        // zlib stream is written only then. leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(filteredRows);
        }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    // The reader does not check CRCs, so zeros stand in for them.
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        // These four bytes must be present even though unchecked, because the reader advances by
        // 12 plus the data length.
        s.Write(new byte[4]);
    }

    private static (int ExitCode, string Output) RunDesktop(params string[] args)
    {
        var result = DesktopProcess.Run(args);
        return (result.ExitCode, result.Output);
    }
}
