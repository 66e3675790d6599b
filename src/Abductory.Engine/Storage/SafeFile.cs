using System.Buffers;
using System.Text;

namespace Abductory.Engine;

/// <summary>
/// Every file the game writes goes through here: a temporary file in the same folder, flushed to disk, then
/// renamed over the target, with the previous version kept as NAME.bak. A crash mid-write leaves the old or
/// the new file, never a torn one.
/// </summary>
public static class SafeFile
{
    public static void WriteAllText(string path, string text)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        // Saves come often in play: the bytes go through a rented buffer and an unbuffered stream.
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
            using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            stream.Write(bytes, 0, length);
            stream.Flush(true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
        if (File.Exists(path))
        {
            // One step: the old file becomes the backup (linked, not copied, where the disk allows) and the new
            // one is renamed over the target, which never goes missing.
            File.Replace(temp, path, path + ".bak", ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path, true);
        }
    }

    /// <summary>
    /// Reads a file that <paramref name="isValid"/> accepts. A file that exists but is rejected is renamed aside
    /// (NAME.corrupt, NAME.corrupt1, ...) and logged, and the backup is tried. Null when neither is usable.
    /// </summary>
    public static string? ReadValidated(string path, Func<string, bool> isValid, string what)
    {
        var text = TryRead(path, isValid, what);
        if (text is not null)
        {
            return text;
        }
        var backup = path + ".bak";
        var fromBackup = TryRead(backup, isValid, what + " backup");
        if (fromBackup is not null)
        {
            Log.Warning($"{what}: restored from the last good copy '{Path.GetFileName(backup)}'.");
        }
        return fromBackup;
    }

    private static string? TryRead(string path, Func<string, bool> isValid, string what)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what}: cannot read '{path}': {ex.Message}");
            return null;
        }
        bool valid;
        try
        {
            valid = isValid(text);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException
                                       or System.Text.Json.JsonException)
        {
            valid = false;
        }
        if (valid)
        {
            return text;
        }
        var aside = SetAside(path);
        Log.Error($"{what}: '{Path.GetFileName(path)}' is unreadable; kept as '{Path.GetFileName(aside)}'.");
        return null;
    }

    /// <summary>Renames a bad file out of the way without deleting anything; returns its new name.</summary>
    public static string SetAside(string path)
    {
        var target = path + ".corrupt";
        for (var n = 1; File.Exists(target); n++)
        {
            target = path + ".corrupt" + n;
        }
        try
        {
            File.Move(path, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot set '{path}' aside: {ex.Message}");
        }
        return target;
    }
}
