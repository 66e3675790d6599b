using System.Text.RegularExpressions;

namespace Abductory.Game.Tests.Host;

/// <summary>The command line as a newcomer meets it: help, and flags the program cannot run with.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "abductory-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void HelpPrintsTheUsageAndStartsNothing()
    {
        var data = Path.Combine(folder, "data");
        var result = DesktopProcess.Run("--headless", "--data-dir", data, "--help", "--frames", "abc");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.StartsWith("Usage:", result.StandardOutput);
        Assert.Equal("", result.StandardError);
        Assert.False(Directory.Exists(data), "the game started anyway");
    }

    [Fact]
    public void UsageNamesEveryFlagTheReadmeLists()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var flags = Regex.Matches(readme, @"^\| `(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        var usage = DesktopProcess.Run("--help").StandardOutput;

        Assert.True(flags.Count >= 10, "the README's flag table was not found");
        Assert.All(flags, flag => Assert.Matches(@"(?m)^\s+" + Regex.Escape(flag) + @"\b", usage));
    }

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
        var result = DesktopProcess.Run([.. args, "--data-dir", data]);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.StartsWith("error: " + problem, result.StandardError);
        Assert.Contains("Usage:", result.StandardError);
        Assert.False(Directory.Exists(data), "the game started anyway");
    }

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
