using System.Globalization;

namespace Abductory.Engine;

/// <summary>
/// Keeps a copy of a file the player may want back under a name that says when it was put aside, e.g.
/// "GameData-2026-12-24_06-30-00.json" beside "GameData.json".
/// </summary>
public static class FileArchive
{
    private const int MaxSameSecond = 100;

    /// <summary>Copies the file beside itself, dated now (local time); returns the copy's path.</summary>
    public static string KeepDatedCopy(string path) => KeepDatedCopy(path, DateTime.Now);

    /// <summary>
    /// Copies the file beside itself under a name dated <paramref name="when"/>; a name already taken gets a
    /// counter ("-2", "-3", ...), so no earlier copy is ever overwritten. Throws IOException when no copy could
    /// be made.
    /// </summary>
    public static string KeepDatedCopy(string path, DateTime when)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        var stamp = when.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        for (var n = 1; n <= MaxSameSecond; n++)
        {
            var suffix = n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture);
            var target = Path.Combine(folder, $"{stem}-{stamp}{suffix}{extension}");
            if (File.Exists(target))
            {
                continue;
            }
            try
            {
                // Never overwrites: a name taken meanwhile is an error here and the next name is tried.
                File.Copy(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
            }
        }
        throw new IOException($"No free name to keep a dated copy of '{Path.GetFileName(path)}'.");
    }
}
