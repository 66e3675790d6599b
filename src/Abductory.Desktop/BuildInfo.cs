using System.Reflection;

namespace Abductory.Desktop;

/// <summary>The version this program was built as, with the commit as a build suffix ("1.0.0+abc1234").</summary>
public static class BuildInfo
{
    public const string ProductName = "Abductory";

    public static string Version { get; } = ReadVersion();

    /// <summary>What --version prints and the log's first line says.</summary>
    public static string Banner => ProductName + " " + Version;

    private static string ReadVersion()
    {
        var assembly = typeof(BuildInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            return informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
