/*
 * Runs the desktop program as a child process through DesktopProcess and judges it by its exit
 * code, its printed text and the files it leaves. Each test has its own folder name under the temp
 * directory, and nothing here creates that folder, so a data folder still missing after a run
 * shows that no game started. Help, version and bad arguments must leave it missing; the headless
 * run in the version test fills it.
 */
using System.Text.RegularExpressions;

namespace Abductory.Game.Tests.Host;

/// <summary>The command line as a newcomer meets it: help, and flags the program cannot run with.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "abductory-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only if a run wrote into it, and Delete throws on a missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void HelpPrintsTheUsageAndStartsNothing()
    {
        var data = Path.Combine(folder, "data");
        // The unusable '--frames abc' stands after --help, so this also shows that help wins over
        // an error later on the line.
        var result = DesktopProcess.Run("--headless", "--data-dir", data, "--help", "--frames", "abc");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.StartsWith("Usage:", result.StandardOutput);
        Assert.Equal("", result.StandardError);
        Assert.False(Directory.Exists(data), "the game started anyway");
    }

    [Fact]
    public void VersionPrintsTheVersionWithItsBuildSuffixAndTheLogStartsWithIt()
    {
        var data = Path.Combine(folder, "data");
        var version = DesktopProcess.Run("--version", "--data-dir", data);

        Assert.True(version.ExitCode == 0, version.ToString());
        // Carriage returns go first so one pattern fits Windows too. 'Abductory 1.2.3' and
        // 'Abductory 1.2.3+0a1b2c3' match; a suffix of eight hex digits does not.
        Assert.Matches(@"^Abductory \d+\.\d+\.\d+(\+[0-9a-f]{7})?\n$", version.StandardOutput.Replace("\r", ""));
        Assert.False(Directory.Exists(data), "the game started anyway");

        var run = DesktopProcess.Run("--headless", "--frames", "5", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.ToString());
        var firstLine = File.ReadLines(Path.Combine(data, "log.txt")).First();
        // ReadLines yields the line without its newline, hence the Trim; EndsWith leaves room for
        // whatever the log puts before the version.
        Assert.EndsWith(version.StandardOutput.Trim(), firstLine);
    }

    [Fact]
    public void IconsAreTheSaucerOnARoundedTileAtEveryMenuSizeWithAnIcnsBeside()
    {
        var icons = Path.Combine(folder, "icons");
        var result = DesktopProcess.Run("--write-icons", icons);

        Assert.True(result.ExitCode == 0, result.ToString());
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = Window.PngReader.Read(File.ReadAllBytes(Path.Combine(icons, $"abductory-{size}.png")));
            // The At function below takes fractions of the side, so the same spots are probed at
            // each size: 0.27 is row 4 at 16 pixels and row 138 at 512.
            Assert.Equal((size, size), (icon.Width, icon.Height));
            (byte R, byte G, byte B, byte A) At(float x, float y) => icon.At((int)(x * size), (int)(y * size));
            // Rounded corners let the desktop show through; the tile is opaque.
            Assert.Equal(0, At(0f, 0f).A);
            // A fraction of 1 would land one past the last pixel; 0.99 gives 15 at size 16 and 506
            // at size 512.
            Assert.Equal(0, At(0.99f, 0.99f).A);
            Assert.Equal(255, At(0.5f, 0.12f).A);
            // The alien's head is green, the saucer's top silver-grey, the sky blue.
            var head = At(0.5f, 0.27f);
            Assert.True(head.G > 180 && head.R < 120 && head.B < 160, $"{size}: head {head}");
            var saucer = At(0.14f, 0.575f);
            // Grey means red and blue within 50 of each other, with red above 120 to rule out a
            // dark pixel.
            Assert.True(Math.Abs(saucer.R - saucer.B) < 50 && saucer.R > 120, $"{size}: saucer {saucer}");
            var sky = At(0.1f, 0.45f);
            Assert.True(sky.B > 200 && sky.R < 120, $"{size}: sky {sky}");
        }
        var icns = File.ReadAllBytes(Path.Combine(icons, "abductory.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // After the four letters an icns file holds its whole length, header included, as a
        // big-endian 32-bit number, so a truncated file fails here.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
    }

    [Fact]
    public void UsageNamesEveryFlagTheReadmeLists()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // Multiline lets ^ match at each table row; a row opening with a backticked '--frames N'
        // yields '--frames'.
        var flags = Regex.Matches(readme, @"^\| `(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        var usage = DesktopProcess.Run("--help").StandardOutput;

        // Assert.All passes on an empty list, so without this floor a reshaped table would let the
        // test succeed while checking nothing.
        Assert.True(flags.Count >= 10, "the README's flag table was not found");
        // The flag must open an indented usage line, and the word boundary keeps '--ads' from
        // satisfying a search for '--ad'.
        Assert.All(flags, flag => Assert.Matches(@"(?m)^\s+" + Regex.Escape(flag) + @"\b", usage));
    }

    /// <summary>
    /// Each row holds the start of the expected message, then the arguments. 99999999999 does not
    /// fit an int and must get the same range message as 0, and '--data-dir' followed by '--seed'
    /// must count as a missing value, not as a folder of that name.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--no-such-flag'", "--headless", "--no-such-flag")]
    [InlineData("unexpected argument 'play'", "--headless", "play")]
    [InlineData("option '--frames' expects a whole number from 1 to 2147483647, got 'abc'", "--headless", "--frames", "abc")]
    [InlineData("option '--frames' expects a whole number from 1 to 2147483647, got '0'", "--headless", "--frames", "0")]
    [InlineData("option '--frames' expects a whole number from 1 to 2147483647, got '99999999999'", "--headless", "--frames", "99999999999")]
    [InlineData("option '--frames' needs a value", "--headless", "--frames")]
    [InlineData("option '--seed' expects a whole number, got '7.5'", "--headless", "--seed", "7.5")]
    [InlineData("option '--data-dir' needs a value", "--headless", "--data-dir", "--seed", "3")]
    [InlineData("option '--ads' expects 'simulated', got 'real'", "--headless", "--ads", "real")]
    [InlineData("--ads simulated and --no-ads cannot go together", "--headless", "--ads", "simulated", "--no-ads")]
    [InlineData("--screenshot needs --frames N", "--screenshot", "shot.png")]
    [InlineData("--screenshot draws a window and cannot be used with --headless", "--headless", "--frames", "5", "--screenshot", "shot.png")]
    public void ABadCommandLineExitsWithTwoAndTheUsage(string problem, params string[] args)
    {
        var data = Path.Combine(folder, "data");
        // The data folder goes last, so a row that ends in a bare '--frames' is followed by
        // another flag and still lacks its value.
        var result = DesktopProcess.Run([.. args, "--data-dir", data]);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.StartsWith("error: " + problem, result.StandardError);
        Assert.Contains("Usage:", result.StandardError);
        Assert.False(Directory.Exists(data), "the game started anyway");
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds the solution file; past the root
    /// Parent is null, the loop ends and the method throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Abductory.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("No Abductory.sln above " + AppContext.BaseDirectory);
    }
}
