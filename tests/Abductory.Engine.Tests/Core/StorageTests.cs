/*
 * Checks what is kept on disk and two smaller engine services, link opening and random numbers.
 * The file tests work in a temporary folder with a unique name and delete it in a finally block,
 * so a failed assertion leaves nothing behind. Preferences are tested across restarts by disposing
 * one HeadlessHost and starting another on the same folder, which forces the values to come from
 * the file.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Random = Abductory.Engine.Core.Random;

namespace Abductory.Engine.Tests.Core;

public sealed class StorageTests
{
    [Fact]
    public void Preferences_survive_a_restart_and_are_written_at_the_end_of_the_frame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "abductory-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = HeadlessHost.Start(folder))
            {
                PlayerPrefs.SetInt("Tutorial", 3);
                PlayerPrefs.SetInt("Negative", -5);
                // SetInt changes only the value in memory; the file first appears when the step
                // ends the frame.
                Assert.False(File.Exists(Path.Combine(folder, PlayerPrefs.FileName)));
                host.Step();
                Assert.True(File.Exists(Path.Combine(folder, PlayerPrefs.FileName)));
            }
            using (HeadlessHost.Start(folder))
            {
                Assert.Equal(3, PlayerPrefs.GetInt("Tutorial"));
                Assert.Equal(-5, PlayerPrefs.GetInt("Negative"));
                // A missing key reads as 0, just like a stored 0, so only HasKey can tell the two
                // apart.
                Assert.Equal(0, PlayerPrefs.GetInt("Missing"));
                Assert.False(PlayerPrefs.HasKey("Missing"));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The cases are text that is not JSON, valid JSON with a value of the wrong type, and valid
    /// JSON whose root is not an object. The last one also runs without a backup.
    /// </summary>
    [Theory]
    [InlineData("{ not json", true)]
    [InlineData("{\"Tutorial\": \"three\"}", true)]
    [InlineData("[1, 2]", false)]
    public void A_corrupt_preference_file_is_set_aside_and_the_last_good_copy_used(string corrupt, bool withBackup)
    {
        var folder = Path.Combine(Path.GetTempPath(), "abductory-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = HeadlessHost.Start(folder))
            {
                PlayerPrefs.SetInt("Tutorial", 1);
                host.Step();
                // A second write is needed to create a useful backup: the file then holds 2 and
                // the ".bak" copy holds 1.
                PlayerPrefs.SetInt("Tutorial", 2);
                host.Step();
            }
            var path = Path.Combine(folder, PlayerPrefs.FileName);
            // Written after the first host is disposed, so the next host meets the damaged file
            // when it starts.
            File.WriteAllText(path, corrupt);
            if (!withBackup)
            {
                File.Delete(path + ".bak");
            }
            using (var host = HeadlessHost.Start(folder))
            {
                // The backup is one write behind, so recovery gives 1 and not 2. Without a backup
                // the key is missing and reads as 0. The damaged text is kept in ".corrupt" either
                // way.
                Assert.Equal(withBackup ? 1 : 0, PlayerPrefs.GetInt("Tutorial"));
                Assert.Equal(corrupt, File.ReadAllText(path + ".corrupt"));
                Assert.Contains(host.LogCapture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("unreadable"));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Safe_write_keeps_the_previous_version_as_backup_and_leaves_no_temporary_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "abductory-safe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "GameData.json");
            SafeFile.WriteAllText(path, "one");
            // Only this second write has an earlier version to keep, so the backup now holds
            // "one".
            SafeFile.WriteAllText(path, "two");
            Assert.Equal("two", File.ReadAllText(path));
            Assert.Equal("one", File.ReadAllText(path + ".bak"));
            // The backup follows one version behind and is a file of its own, untouched by the next write.
            SafeFile.WriteAllText(path, "three");
            Assert.Equal("three", File.ReadAllText(path));
            Assert.Equal("two", File.ReadAllText(path + ".bak"));
            // The full listing would show a leftover temporary file under any name. Sorting makes
            // the comparison independent of the order in which the file system returns the
            // entries.
            Assert.Equal(new[] { "GameData.json", "GameData.json.bak" },
                Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_http_and_https_links_are_opened(string url, bool opened)
    {
        using var host = HeadlessHost.Start();
        var seen = new List<string>();
        // The handler collects the link instead of opening it, so the test sees whether OpenURL
        // passed it on as well as what it returned.
        Application.openUrlHandler = seen.Add;
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Fact]
    public void Random_ranges_follow_the_inclusive_float_and_exclusive_integer_rules()
    {
        // The fixed seed makes every run draw the same numbers.
        using var host = HeadlessHost.Start(seed: 3);
        var sawUpper = false;
        for (var i = 0; i < 20000; i++)
        {
            var n = Random.Range(0, 3);
            Assert.InRange(n, 0, 2);
            // Shows that 2, the highest value allowed, does come up; the range check alone would
            // also pass if only 0 and 1 were drawn.
            sawUpper |= n == 2;
            Assert.InRange(Random.Range(1f, 2f), 1f, 2f);
        }
        Assert.True(sawUpper);
        // Equal bounds leave no integer to choose from, and the lower bound is returned.
        Assert.Equal(5, Random.Range(5, 5));
        Random.InitState(9);
        var a = Random.Range(0f, 100f);
        // Setting the same seed again restarts the sequence, so the next draw repeats the first.
        Random.InitState(9);
        Assert.Equal(a, Random.Range(0f, 100f));
    }
}
