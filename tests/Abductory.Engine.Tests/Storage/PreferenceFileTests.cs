/*
 * Tests that preferences survive damaged files and restarts. StorageKit prepares a folder, a
 * headless host started on it loads the preferences, and a second host on the same folder stands
 * for the next launch. The test owns the folder, so it outlives each host and is deleted in the
 * finally block.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;

namespace Abductory.Engine.Tests.Storage;

public sealed class PreferenceFileTests
{
    [Theory]
    [InlineData("junk")]
    [InlineData("{\"Tutorial\": 1, \"Tutorial\": 2}")]
    [InlineData("{\"\\ud800\": 1}")]
    [InlineData("{\"Tutorial\": 1.5}")]
    [InlineData("{\"Tutorial\": 99999999999}")]
    [InlineData("{\"Tutorial\": \"3\"}")]
    [InlineData("{\"Tutorial\": {\"Level\": 3}}")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("empty")]
    [InlineData("oversized")]
    [InlineData("fifo")]
    [InlineData("link to fifo")]
    [InlineData("link to endless")]
    [InlineData("folder")]
    [InlineData("dangling link")]
    public void A_bad_preference_file_is_set_aside_and_the_last_good_copy_kept(string kind)
    {
        var folder = StorageKit.NewFolder();
        try
        {
            var path = Path.Combine(folder, PlayerPrefs.FileName);
            const string good = "{\"Tutorial\":3,\"FirstStart\":1}";
            // The backup must be in place before the host starts, as it is the only source of the
            // values 3 and 1 checked below.
            File.WriteAllText(path + ".bak", good);
            StorageKit.Plant(kind, path);

            // Starting reads the planted item, and a pipe without a writer or an endless device
            // could block that read forever.
            using (var host = StorageKit.Bounded(() => HeadlessHost.Start(folder)))
            {
                Assert.Equal(3, PlayerPrefs.GetInt("Tutorial"));
                Assert.Equal(1, PlayerPrefs.GetInt("FirstStart"));
                Assert.True(StorageKit.Occupied(path + ".corrupt"));
                Assert.Contains(host.LogCapture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("unreadable"));

                // The next write starts a new file; the good copy stays the backup.
                PlayerPrefs.SetInt("Point", 2);
                host.Step();
                Assert.Equal(good, File.ReadAllText(path + ".bak"));
            }
            using (HeadlessHost.Start(folder))
            {
                // Tutorial was never set in the first run, so finding 3 here means the recovered
                // values were written out together with Point.
                Assert.Equal(3, PlayerPrefs.GetInt("Tutorial"));
                Assert.Equal(2, PlayerPrefs.GetInt("Point"));
            }
        }
        finally
        {
            StorageKit.DeleteFolder(folder);
        }
    }

    [Fact]
    public void Keys_outside_the_basic_plane_survive_a_restart()
    {
        var folder = StorageKit.NewFolder();
        try
        {
            using (var host = HeadlessHost.Start(folder))
            {
                PlayerPrefs.SetInt("Level\U0001F47D", 4);
                host.Step();
            }
            using (var host = HeadlessHost.Start(folder))
            {
                Assert.Equal(4, PlayerPrefs.GetInt("Level\U0001F47D"));
                // Without this check, a file that was refused and recovered from a backup could go
                // unnoticed.
                Assert.DoesNotContain(host.LogCapture.Lines, l => l.Level == LogLevel.Error);
            }
        }
        finally
        {
            StorageKit.DeleteFolder(folder);
        }
    }
}
