/*
 * Tests the safe write and the validated read of single files. A write goes by way of NAME.tmp and
 * keeps the previous text as NAME.bak; a read that finds NAME unusable sets it aside as
 * NAME.corrupt and falls back to the backup. The tests put obstacles at these names or throw from
 * the hooks writeFault and probeFault, then check what sits at each name and what was logged. The
 * last test covers the writability probe behind Application.TryUseDataFolder.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;

namespace Abductory.Engine.Tests.Storage;

public sealed class SafeFileTests
{
    [Theory]
    [InlineData("link to a file outside")]
    [InlineData("dangling link")]
    [InlineData("stale file")]
    [InlineData("fifo")]
    public void Whatever_sits_at_the_temporary_name_is_replaced_never_written_through(string kind)
    {
        var folder = StorageKit.NewFolder();
        var outside = StorageKit.NewFolder();
        try
        {
            var path = Path.Combine(folder, "GameData.json");
            var victim = Path.Combine(outside, "victim.txt");
            File.WriteAllText(victim, "not yours");
            // Gives the second write something to back up: "one" must move to .bak when "two"
            // lands.
            SafeFile.WriteAllText(path, "one");
            switch (kind)
            {
                case "link to a file outside":
                    // Writing through this link would overwrite the victim in the other folder,
                    // which is why its text is checked afterwards.
                    File.CreateSymbolicLink(path + ".tmp", victim);
                    break;
                case "stale file":
                    File.WriteAllText(path + ".tmp", "half a save from a crash");
                    break;
                default:
                    StorageKit.Plant(kind, path + ".tmp");
                    break;
            }

            // Opening a pipe for writing blocks until a reader appears, so a write that went into
            // the fifo would hang without Bounded.
            StorageKit.Bounded(() =>
            {
                SafeFile.WriteAllText(path, "two");
                return true;
            });

            Assert.Equal("not yours", File.ReadAllText(victim));
            Assert.Equal("two", File.ReadAllText(path));
            // If the link itself had been renamed into place, reading the path could still give
            // "two"; a null LinkTarget shows a plain file.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal("one", File.ReadAllText(path + ".bak"));
            Assert.False(StorageKit.Occupied(path + ".tmp"));
        }
        finally
        {
            StorageKit.DeleteFolder(folder);
            StorageKit.DeleteFolder(outside);
        }
    }

    [Fact]
    public void A_disk_that_fills_mid_write_leaves_the_file_and_its_backup_as_they_were()
    {
        var folder = StorageKit.NewFolder();
        try
        {
            var path = Path.Combine(folder, "GameData.json");
            SafeFile.WriteAllText(path, "one");
            SafeFile.WriteAllText(path, "two");
            SafeFile.writeFault = (_, _) => throw new IOException("No space left on device");
            try
            {
                // A direct write passes the exception on to its caller, whereas BackgroundWriter
                // turns the same failure into a notice and a retry.
                Assert.Throws<IOException>(() => SafeFile.WriteAllText(path, "three"));
            }
            finally
            {
                SafeFile.writeFault = null;
            }
            Assert.Equal("two", File.ReadAllText(path));
            // Still "one": the backup may not be rotated before the new text is safely written, or
            // "two" would have replaced it.
            Assert.Equal("one", File.ReadAllText(path + ".bak"));
            Assert.False(StorageKit.Occupied(path + ".tmp"));
        }
        finally
        {
            StorageKit.DeleteFolder(folder);
        }
    }

    // The validator takes anything, so each of these is refused by the reader itself.
    [Theory]
    [InlineData("oversized")]
    [InlineData("empty")]
    [InlineData("fifo")]
    [InlineData("link to fifo")]
    [InlineData("link to endless")]
    [InlineData("folder")]
    [InlineData("dangling link")]
    public void What_is_not_a_regular_file_of_sane_size_is_set_aside_without_blocking(string kind)
    {
        using var host = HeadlessHost.Start();
        var path = Path.Combine(host.DataFolder, "Settings.json");
        File.WriteAllText(path + ".bak", "good");
        StorageKit.Plant(kind, path);

        // The pipe and endless cases would block or never finish if the reader simply read to the
        // end.
        var text = StorageKit.Bounded(() => SafeFile.ReadValidated(path, _ => true, "Test file"));

        Assert.Equal("good", text);
        Assert.Equal("good", File.ReadAllText(path + ".bak"));
        // Occupied also sees a dangling link, which File.Exists reports as absent, so this proves
        // that the link itself was moved.
        Assert.False(StorageKit.Occupied(path));
        Assert.True(StorageKit.Occupied(path + ".corrupt"));
        var line = Assert.Single(host.LogCapture.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("unreadable", line.Message);
        Assert.Contains("kept as 'Settings.json.corrupt'", line.Message);
    }

    [Theory]
    [InlineData("format")]
    [InlineData("not supported")]
    [InlineData("null reference")]
    public void A_validator_that_throws_anything_only_makes_the_file_unreadable(string fault)
    {
        using var host = HeadlessHost.Start();
        var path = Path.Combine(host.DataFolder, "Settings.json");
        File.WriteAllText(path, "bad");
        File.WriteAllText(path + ".bak", "good");
        // Builds the exception for the case; the validator throws it for any text but "good", so
        // the backup still passes.
        Exception Throw() => fault switch
        {
            "format" => new FormatException("bad number"),
            "not supported" => new NotSupportedException("odd"),
            _ => new NullReferenceException(),
        };

        var text = SafeFile.ReadValidated(path, t => t == "good" ? true : throw Throw(), "Test file");

        Assert.Equal("good", text);
        Assert.Equal("bad", File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void A_bad_file_that_cannot_be_moved_aside_is_reported_as_such_and_never_becomes_the_backup()
    {
        using var host = HeadlessHost.Start();
        // Long enough that NAME.corrupt is past the file system's limit, while NAME.bak and NAME.tmp still fit.
        var path = Path.Combine(host.DataFolder, new string('s', 250));
        // The name has 250 characters, so adding .corrupt makes 258 and adding .bak or .tmp makes
        // 254, on either side of the usual limit of 255.
        File.WriteAllText(path, "junk");
        File.WriteAllText(path + ".bak", "good");

        Assert.Equal("good", SafeFile.ReadValidated(path, t => t == "good", "Test file"));

        var line = Assert.Single(host.LogCapture.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("could not be moved aside", line.Message);
        Assert.DoesNotContain("kept as", line.Message);
        Assert.Equal("junk", File.ReadAllText(path));

        // The junk is still at the path, so an ordinary write would rotate it into .bak and
        // destroy the only good copy. The backup has to stay "good" here.
        SafeFile.WriteAllText(path, "next");
        Assert.Equal("next", File.ReadAllText(path));
        Assert.Equal("good", File.ReadAllText(path + ".bak"));
    }

    [Theory]
    [InlineData("GameData.json", ".tmp")]
    [InlineData("GameData.json", ".bak")]
    [InlineData("GameData.json", "")]
    [InlineData("prefs.json", ".tmp")]
    [InlineData("prefs.json", ".bak")]
    [InlineData("settings.json", ".tmp")]
    [InlineData("settings.json", ".bak")]
    public void A_folder_at_one_of_a_files_names_is_moved_aside_whole_and_saving_goes_on(string file, string suffix)
    {
        using var host = HeadlessHost.Start();
        var path = Path.Combine(host.DataFolder, file);
        SafeFile.WriteAllText(path, "one");
        var folder = path + suffix;
        // An empty suffix means the folder takes the file's own name, so the file written above
        // must be removed first.
        if (suffix.Length == 0)
        {
            File.Delete(path);
        }
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "inside.txt"), "kept");

        // Two saves are needed: the second shows that rotation works again, leaving "save 3" in
        // the file and "save 2" in the backup.
        for (var i = 2; i <= 3; i++)
        {
            BackgroundWriter.Submit(path, "save " + i);
            host.Step();
            Assert.Equal("save " + i, File.ReadAllText(path));
        }

        Assert.Null(BackgroundWriter.ProblemNotice);
        Assert.Equal("save 2", File.ReadAllText(path + ".bak"));
        Assert.False(StorageKit.Occupied(path + ".tmp"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder + ".corrupt", "inside.txt")));
        var name = Path.GetFileName(folder);
        // Exactly one line above Info level for both saves, so the folder is reported once. For
        // GameData.json with .bak, the line names 'GameData.json.bak' and
        // 'GameData.json.bak.corrupt'.
        var line = Assert.Single(host.LogCapture.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal((LogLevel.Warning, $"'{name}' was a folder, not a file; kept as '{name}.corrupt'."), line);
    }

    [Theory]
    [InlineData("read-only file system")]
    [InlineData("access denied")]
    public void An_existing_data_folder_that_refuses_new_files_is_refused_and_the_data_folder_stays_as_it_was(string fault)
    {
        using var host = HeadlessHost.Start();
        var existing = Path.Combine(host.DataFolder, "existing");
        Directory.CreateDirectory(existing);
        // Both exception types must lead to the same refusal text, without the system's own
        // message in it.
        SafeFile.probeFault = probe => throw (fault == "access denied"
            ? new UnauthorizedAccessException($"Access to the path '{probe}' is denied.")
            : new IOException("Read-only file system"));
        try
        {
            // TryUseDataFolder returns the reason as text when it refuses and null when it
            // accepts, as the second call below shows.
            Assert.Equal($"The data folder '{existing}' exists but cannot be written.", Application.TryUseDataFolder(existing));
        }
        finally
        {
            SafeFile.probeFault = null;
        }
        Assert.Equal(host.DataFolder, Application.persistentDataPath);
        // A refused probe may leave nothing behind in the player's folder.
        Assert.Empty(Directory.GetFileSystemEntries(existing));

        // The same folder is accepted once the hook is cleared, so the refusal came from the probe
        // alone. A successful probe must clean up after itself too.
        Assert.Null(Application.TryUseDataFolder(existing));
        Assert.Equal(existing, Application.persistentDataPath);
        Assert.Empty(Directory.GetFileSystemEntries(existing));
    }
}
