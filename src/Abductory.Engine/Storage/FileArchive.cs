using System.Globalization;
using System.Text;

namespace Abductory.Engine.Storage;

/// <summary>
/// Keeps a copy of a file the player may want back under a name that says when it was put aside, e.g.
/// "GameData-2026-12-24_06-30-00.json" beside "GameData.json". A copy never overwrites anything: a name
/// already taken gets a counter ("-2", "-3", ...).
/// </summary>
public static class FileArchive
{
    private const int MaxSameSecond = 100;

    /// <summary>Copies the file beside itself, dated now (local time); returns the copy's path.</summary>
    public static string KeepDatedCopy(string path) => KeepDatedCopy(path, DateTime.Now);

    public static string KeepDatedCopy(string path, DateTime when) =>
        Keep(path, when, target => File.Copy(path, target, overwrite: false));

    /// <summary>Keeps <paramref name="text"/> as the dated copy of the file (the file itself may lag behind it).</summary>
    public static string KeepDatedText(string path, string text) => KeepDatedText(path, text, DateTime.Now);

    public static string KeepDatedText(string path, string text, DateTime when) =>
        Keep(path, when, target =>
        {
            var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
            try
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(true);
                stream.Dispose();
            }
            catch
            {
                // A half-written copy would pass for a whole one.
                stream.Dispose();
                File.Delete(target);
                throw;
            }
        });

    /// <summary>Throws IOException when no copy could be made.</summary>
    private static string Keep(string path, DateTime when, Action<string> create)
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
            // Creation is exclusive: should the name be taken meanwhile, this fails rather than overwrite.
            create(target);
            return target;
        }
        throw new IOException($"No free name to keep a dated copy of '{Path.GetFileName(path)}'.");
    }
}
