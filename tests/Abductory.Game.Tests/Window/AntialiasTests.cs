/*
 * Runs the desktop program as a separate process with different antialias settings and judges the
 * results from its screenshot, log and saved settings. The window tests call Run twice with the
 * same seed and frame count, then compare how many distinct colours each picture holds, since
 * blended edges add shades. The last test runs headless and checks only the message for an unknown
 * value. Each test works in its own temporary folder, which Dispose removes.
 */
using System.Text.Json.Nodes;
using Abductory.Game.Tests.Host;

namespace Abductory.Game.Tests.Window;

/// <summary>The antialias choice in settings.json: drawn off-screen with samples, kept, and checked on reading.</summary>
[Collection(WindowCollection.Name)]
public sealed class AntialiasTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the fresh GUID gives every test a separate
    /// folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "abductory-aa-" + Guid.NewGuid().ToString("N"));

    public AntialiasTests() => Directory.CreateDirectory(folder);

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

    /// <summary>
    /// Each choice gets its own subfolder, so two runs in one test cannot overwrite each other's
    /// files. Settings are read again after the process exits, which shows what the program left
    /// there and not just what was written before it.
    /// </summary>
    private (PngReader.Picture Shot, string Log, JsonNode Settings) Run(string choice, int frames = 200)
    {
        var data = Path.Combine(folder, choice);
        Directory.CreateDirectory(data);
        // With two dollar signs, only doubled braces interpolate; the single braces are literal
        // JSON.
        File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "antialias": "{{choice}}" }""");
        var shot = Path.Combine(data, "shot.png");
        var result = DesktopProcess.Run("--data-dir", data, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--no-audio", "--seed", "7");
        Assert.True(result.ExitCode == 0, result.ToString());
        return (PngReader.Read(File.ReadAllBytes(shot)), File.ReadAllText(Path.Combine(data, "log.txt")),
            JsonNode.Parse(File.ReadAllText(Path.Combine(data, "settings.json")))!);
    }

    private static int DistinctColours(PngReader.Picture picture)
    {
        var colours = new HashSet<int>();
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b, _) = picture.At(x, y);
                // Packs the three channels into one integer so that equal colours collide in the
                // set: (255, 128, 0) becomes 16744448. Alpha is ignored.
                colours.Add(r << 16 | g << 8 | b);
            }
        }
        return colours.Count;
    }

    [WindowFact]
    public void FourSamplesSoftenTheSamePictureAndTheChoiceIsKept()
    {
        var off = Run("off");
        var four = Run("4x");

        Assert.Contains("Antialiasing off ('off'", off.Log);
        Assert.Contains("Antialiasing 4x ('4x'", four.Log);
        Assert.Equal("4x", four.Settings["antialias"]!.GetValue<string>());
        Assert.Equal((off.Shot.Width, off.Shot.Height), (four.Shot.Width, four.Shot.Height));
        // Edges blended from four samples bring in shades a hard edge never has; a blank or lost picture has none.
        var hard = DistinctColours(off.Shot);
        var soft = DistinctColours(four.Shot);
        Assert.True(hard > 100, $"the plain picture has only {hard} colours");
        // The margin is relative to the plain picture: with 200 colours there, the sampled one
        // needs more than 260.
        Assert.True(soft > hard * 1.3, $"4x shows {soft} colours against {hard} without samples");
    }

    [WindowFact]
    public void TheEdgeFilterSmoothsTheWorldWithoutSamplesAndTheChoiceIsKept()
    {
        // Late enough that the level's world fills the picture, not the loading screen's interface.
        var off = Run("off", 420);
        var auto = Run("filter", 420);

        Assert.Contains("Antialiasing edge filter ('filter'", auto.Log);
        Assert.Equal("filter", auto.Settings["antialias"]!.GetValue<string>());
        Assert.Equal((off.Shot.Width, off.Shot.Height), (auto.Shot.Width, auto.Shot.Height));
        var hard = DistinctColours(off.Shot);
        var soft = DistinctColours(auto.Shot);
        Assert.True(hard > 100, $"the plain picture has only {hard} colours");
        // A lower margin than for four samples: 200 plain colours require more than 240 here.
        Assert.True(soft > hard * 1.2, $"the filter shows {soft} colours against {hard} without it");
    }

    /// <summary>
    /// A plain Fact, because the headless run needs no display and so this check also runs where
    /// window tests are skipped.
    /// </summary>
    [Fact]
    public void AnUnknownChoiceIsReportedAndLeftToTheRenderer()
    {
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "antialias": "8x" }""");
        var result = DesktopProcess.Run("--headless", "--data-dir", folder, "--frames", "2");

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("antialias '8x' is not one of off, 2x, 4x, filter, auto; using auto", result.Output);
    }
}
