using System.Buffers;
using System.Text;
using Abductory.Engine.Core;

namespace Abductory.Engine.Storage;

/// <summary>
/// Every file the game writes goes through here: a temporary file in the same folder, flushed to disk, then
/// renamed over the target, with the previous version kept as NAME.bak. A crash mid-write leaves the old or
/// the new file, never a torn one. Reading is bounded and never blocks: whatever cannot be read is set aside
/// and the backup tried.
/// </summary>
public static class SafeFile
{
    /// <summary>Anything larger is not one of the game's files (a save is a few kilobytes).</summary>
    public const long MaxReadBytes = 4L * 1024 * 1024;

    internal sealed class State
    {
        public Action<string, string>? writeFault;
        public Action<string>? probeFault;

        // Bad files that could not be moved aside: the next write goes over them instead of making them the backup.
        public readonly HashSet<string> stuckBadFiles = new(StringComparer.Ordinal);
    }

    /// <summary>Test seam: runs with the target's path and text once the temporary file holds the bytes, before the flush.</summary>
    internal static Action<string, string>? writeFault { get => EngineWorld.Current.safeFile.writeFault; set => EngineWorld.Current.safeFile.writeFault = value; }

    private static HashSet<string> StuckBadFiles => EngineWorld.Current.safeFile.stuckBadFiles;

    public static void WriteAllText(string path, string text)
    {
        WriteAllText(path, text, null);
        BackgroundWriter.WrittenDirectly(Path.GetFullPath(path));
    }

    /// <summary>
    /// As <see cref="WriteAllText(string, string)"/>; what had to be moved out of the way is told to
    /// <paramref name="notes"/> instead of the log (the background writer logs on the main loop).
    /// </summary>
    public static void WriteAllText(string path, string text, List<string>? notes) => WriteAllText(path, text, notes, ".tmp", null);

    /// <summary>
    /// <paramref name="stillWanted"/> is asked once the bytes are on disk, before they replace the file: when it
    /// says no (a newer text was written another way meanwhile), the temporary file is dropped.
    /// </summary>
    internal static void WriteAllText(string path, string text, List<string>? notes, string tempSuffix, Func<bool>? stillWanted)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full) ?? ".");
        var temp = full + tempSuffix;
        // A folder at any of the file's names would refuse every save of the run: it goes aside, kept whole.
        ClearFolder(full, notes);
        ClearFolder(temp, notes);
        ClearFolder(full + ".bak", notes);
        // Whatever sits at the temporary name (a planted link, a stale file) is removed, and the new file is
        // created only if the name is still free, so nothing is ever written through a link.
        File.Delete(temp);
        try
        {
            WriteNew(full, temp, text);
            if (stillWanted is not null && !stillWanted())
            {
                TryDelete(temp);
                return;
            }
            if (TakeStuck(full) || !File.Exists(full))
            {
                File.Move(temp, full, true);
            }
            else
            {
                // One step: the old file becomes the backup (linked, not copied, where the disk allows) and the new
                // one is renamed over the target, which never goes missing.
                File.Replace(temp, full, full + ".bak", ignoreMetadataErrors: true);
            }
        }
        catch
        {
            // A half-written temporary file (a full disk) is dropped; the target was never touched.
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Test seam: runs before the probe file of <see cref="CanCreateFilesIn"/> is created.</summary>
    internal static Action<string>? probeFault { get => EngineWorld.Current.safeFile.probeFault; set => EngineWorld.Current.safeFile.probeFault = value; }

    /// <summary>
    /// True when a new file can be made in <paramref name="folder"/>: an empty probe file, created and removed at
    /// once, so even a full disk still passes (the writer then says so in play).
    /// </summary>
    public static bool CanCreateFilesIn(string folder)
    {
        var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            probeFault?.Invoke(probe);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            TryDelete(probe);
        }
    }

    private static void ClearFolder(string path, List<string>? notes)
    {
        if (!Directory.Exists(path))
        {
            return;
        }
        var name = Path.GetFileName(path);
        var aside = SetAside(path, out var error);
        if (aside is null)
        {
            throw new IOException($"'{name}' is a folder and could not be moved aside ({error}).");
        }
        var note = $"'{name}' was a folder, not a file; kept as '{Path.GetFileName(aside)}'.";
        if (notes is null)
        {
            Log.Warning(note);
        }
        else
        {
            notes.Add(note);
        }
    }

    private static void WriteNew(string full, string temp, string text)
    {
        // Saves come often in play: the bytes go through a rented buffer and an unbuffered stream.
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            stream.Write(bytes, 0, length);
            writeFault?.Invoke(full, text);
            stream.Flush(true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // It is only a temporary file; the next write removes it.
        }
    }

    /// <summary>
    /// Reads a file that <paramref name="isValid"/> accepts. A file that exists but is rejected is renamed aside
    /// (NAME.corrupt, NAME.corrupt1, ...) and logged, and the backup is tried. Null when neither is usable.
    /// </summary>
    public static string? ReadValidated(string path, Func<string, bool> isValid, string what) =>
        ReadParsed(path, text => isValid(text) ? text : null, what);

    /// <summary>
    /// Reads and parses a file; <paramref name="parse"/> returns null (or throws) for text it refuses. Anything
    /// unusable is set aside and the backup tried; null when neither gives a value.
    /// </summary>
    public static T? ReadParsed<T>(string path, Func<string, T?> parse, string what) where T : class
    {
        // Text handed to the writer and not yet on disk is newer than the file: a slow or full disk must not
        // make the game read its own past.
        if (BackgroundWriter.TryGetUnwritten(path, out var unwritten) && TryParse(unwritten, parse) is { } newest)
        {
            return newest;
        }
        var value = TryRead(path, parse, what);
        if (value is not null)
        {
            return value;
        }
        var backup = path + ".bak";
        var fromBackup = TryRead(backup, parse, what + " backup");
        if (fromBackup is not null)
        {
            Log.Warning($"{what}: restored from the last good copy '{Path.GetFileName(backup)}'.");
        }
        return fromBackup;
    }

    private static T? TryParse<T>(string text, Func<string, T?> parse) where T : class
    {
        try
        {
            return parse(text);
        }
        catch (Exception)
        {
            // The queued text is the game's own; should it not parse, the file on disk is read instead.
            return null;
        }
    }

    private static T? TryRead<T>(string path, Func<string, T?> parse, string what) where T : class
    {
        string? problem;
        string? text = null;
        try
        {
            problem = Probe(path, out var exists);
            if (!exists)
            {
                return null;
            }
            if (problem is null)
            {
                text = ReadBounded(path, out problem);
            }
        }
        catch (Exception ex)
        {
            problem = $"cannot be read: {ex.GetType().Name}: {ex.Message}";
        }
        if (text is not null)
        {
            try
            {
                var value = parse(text);
                if (value is not null)
                {
                    return value;
                }
                problem = "holds no usable data";
            }
            catch (Exception ex)
            {
                // A parser may throw anything on hostile text (bad escapes, duplicate keys); none of it is fatal.
                problem = $"does not parse: {ex.GetType().Name}: {ex.Message}";
            }
        }
        var name = Path.GetFileName(path);
        var aside = SetAside(path, out var moveError);
        if (aside is not null)
        {
            Log.Error($"{what}: '{name}' is unreadable ({problem}); kept as '{Path.GetFileName(aside)}'.");
        }
        else
        {
            lock (StuckBadFiles)
            {
                StuckBadFiles.Add(Path.GetFullPath(path));
            }
            Log.Error($"{what}: '{name}' is unreadable ({problem}) and could not be moved aside ({moveError}); "
                + "it is left where it is, unused, and the next save replaces it.");
        }
        return null;
    }

    // Null when the path may be opened and read: a regular file of a sane size. Pipes, devices and the like
    // report no size, so they are refused without ever being opened (opening a pipe would block).
    private static string? Probe(string path, out bool exists)
    {
        if (Directory.Exists(path))
        {
            exists = true;
            return "a folder, not a file";
        }
        var info = new FileInfo(path);
        exists = info.Exists || info.LinkTarget is not null;
        if (!exists)
        {
            return null;
        }
        if (info.LinkTarget is not null)
        {
            // A link's own size is that of the name it holds: judge what it finally leads to.
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is not FileInfo { Exists: true } file)
            {
                return target is DirectoryInfo { Exists: true } ? "a link to a folder" : "a link to nothing";
            }
            info = file;
        }
        var length = info.Length;
        if (length == 0)
        {
            return "empty, or not a regular file";
        }
        if (length > MaxReadBytes)
        {
            return $"{length} bytes, more than the {MaxReadBytes} a file of the game may have";
        }
        return null;
    }

    private static string? ReadBounded(string path, out string? problem)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (!stream.CanSeek)
        {
            problem = "not a regular file";
            return null;
        }
        // The size was checked, but the file may grow while it is read: never take more than the limit.
        using var bytes = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, read);
            if (bytes.Length > MaxReadBytes)
            {
                problem = $"more than the {MaxReadBytes} bytes a file of the game may have";
                return null;
            }
        }
        bytes.Position = 0;
        using var reader = new StreamReader(bytes, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        problem = null;
        return reader.ReadToEnd();
    }

    /// <summary>Renames a bad file out of the way without deleting anything; its new name, or null if it stayed.</summary>
    public static string? SetAside(string path) => SetAside(path, out _);

    private static string? SetAside(string path, out string? error)
    {
        error = null;
        var target = path + ".corrupt";
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = path + ".corrupt" + n;
        }
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    private static bool TakeStuck(string fullPath)
    {
        lock (StuckBadFiles)
        {
            return StuckBadFiles.Count > 0 && StuckBadFiles.Remove(fullPath);
        }
    }
}
