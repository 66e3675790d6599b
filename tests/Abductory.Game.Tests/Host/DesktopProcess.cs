/*
 * Starts the desktop assembly with the dotnet host, waits for it and returns its exit code and
 * both output streams. The short Run overload passes an empty set of environment changes to the
 * long one, which locates the assembly through metadata in the test assembly or, failing that, by
 * searching the repository. A run that exceeds the time limit is killed and reported as exit code
 * -1, so the caller gets a failed result with the output so far instead of a hang.
 */
using System.Diagnostics;
using System.Reflection;

namespace Abductory.Game.Tests.Host;

/// <summary>Runs the built desktop program as its own process and collects what it printed.</summary>
public static class DesktopProcess
{
    private static readonly TimeSpan ProcessLimit = TimeSpan.FromSeconds(120);

    public sealed record Result(int ExitCode, string StandardOutput, string StandardError)
    {
        public string Output => StandardOutput + StandardError;

        public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{StandardOutput}\n--- stderr\n{StandardError}";
    }

    public static Result Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    /// <summary>Runs with <paramref name="environment"/> changed (a null value removes the variable).</summary>
    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Assembly());
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // Drops a data folder inherited from the surrounding shell before the caller's changes go
        // in, so only a test that sets the variable itself passes one on.
        start.Environment.Remove("ABDUCTORY_DATA_DIR");
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; a child that fills a pipe nobody drains
        // would block until the limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ProcessLimit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Result(-1, stdout.Result, "killed after " + ProcessLimit + "\n" + stderr.Result);
        }
        process.WaitForExit();
        // Result blocks until each stream has ended, so the text is complete even when the process
        // exits before its last output is read.
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The built program, for a test that must run it alongside other programs.</summary>
    public static string AssemblyPath() => Assembly();

    private static string Assembly()
    {
        var relative = typeof(DesktopProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "AbductoryDesktopAssembly")?.Value;
        if (!string.IsNullOrEmpty(relative))
        {
            var path = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, relative));
            // A stored path without a file behind it is no error; the search below takes over.
            if (File.Exists(path))
            {
                return path;
            }
        }
        // Fall back to the repository layout: walk up to the solution and into the desktop build.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Abductory.sln")))
            {
                // Test binaries in bin/Release/net10.0 have a parent folder named Release, which
                // picks the desktop build of the same configuration.
                var candidate = Path.Combine(dir.FullName, "src", "Abductory.Desktop", "bin", configuration, "net10.0", "Abductory.Desktop.dll");
                Assert.True(File.Exists(candidate), $"desktop program not built at '{candidate}'");
                return candidate;
            }
        }
        throw new FileNotFoundException("Could not find the desktop program from " + AppContext.BaseDirectory);
    }
}
