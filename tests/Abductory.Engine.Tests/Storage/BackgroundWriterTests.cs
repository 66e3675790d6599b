namespace Abductory.Engine.Tests.Storage;

public sealed class BackgroundWriterTests
{
    [Fact]
    public void Only_the_newest_text_waiting_for_a_file_is_written_and_WaitIdle_waits_for_it()
    {
        using var host = HeadlessHost.Start();
        var path = Path.Combine(host.DataFolder, "GameData.json");
        var other = Path.Combine(host.DataFolder, PlayerPrefs.FileName);
        var written = new List<string>();
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        SafeFile.writeFault = (_, text) =>
        {
            lock (written)
            {
                written.Add(text);
            }
            entered.Set();
            release.Wait();
        };
        try
        {
            BackgroundWriter.Submit(path, "A");
            Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
            // A is on its way to the disk; B and C queue behind it, and C replaces B.
            BackgroundWriter.Submit(path, "B");
            BackgroundWriter.Submit(other, "{}");
            BackgroundWriter.Submit(path, "C");
            using var idle = new ManualResetEventSlim();
            var world = EngineWorld.Current;
            new Thread(() =>
            {
                using var entered = world.Enter();
                BackgroundWriter.WaitIdle();
                idle.Set();
            }).Start();
            Assert.False(idle.Wait(TimeSpan.FromMilliseconds(200)));

            release.Set();
            Assert.True(idle.Wait(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            release.Set();
            SafeFile.writeFault = null;
        }
        Assert.Equal("C", File.ReadAllText(path));
        Assert.Equal("A", File.ReadAllText(path + ".bak"));
        Assert.Equal("{}", File.ReadAllText(other));
        Assert.DoesNotContain("B", written);
        Assert.Equal(3, written.Count);
    }

    public static TheoryData<string> Faults => new() { "disk full", "access denied", "folder became a file" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_folder_failing_during_play_shows_the_notice_logs_once_and_keeps_the_last_good_file(string fault)
    {
        using var host = HeadlessHost.Start();
        var folder = Path.Combine(host.DataFolder, "data");
        var away = folder + ".away";
        var path = Path.Combine(folder, "GameData.json");
        SafeFile.WriteAllText(path, "one");
        SafeFile.WriteAllText(path, "two");
        Break(fault, folder, away);
        try
        {
            for (var i = 0; i < 5; i++)
            {
                BackgroundWriter.Submit(path, "lost " + i);
                host.Step();
            }
            Assert.Equal(BackgroundWriter.NotSavingText, BackgroundWriter.ProblemNotice);
            Assert.Single(host.LogCapture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written"));
            var kept = fault == "folder became a file" ? Path.Combine(away, "GameData.json") : path;
            Assert.Equal("two", File.ReadAllText(kept));
            Assert.Equal("one", File.ReadAllText(kept + ".bak"));
            Assert.False(StorageKit.Occupied(kept + ".tmp"));
        }
        finally
        {
            Repair(fault, folder, away);
        }

        BackgroundWriter.Submit(path, "three");
        host.Step();
        Assert.Null(BackgroundWriter.ProblemNotice);
        Assert.Equal("three", File.ReadAllText(path));
        Assert.Equal("two", File.ReadAllText(path + ".bak"));
        Assert.True(host.LogCapture.Contains($"'{path}' is being saved again."));
    }

    [Fact]
    public void A_failed_write_is_tried_again_without_a_new_save()
    {
        using var host = HeadlessHost.Start();
        var path = Path.Combine(host.DataFolder, PlayerPrefs.FileName);
        SafeFile.writeFault = (_, _) => throw new IOException("No space left on device");
        BackgroundWriter.retryMilliseconds = 100;
        try
        {
            BackgroundWriter.Submit(path, "{\"Tutorial\":2}");
            BackgroundWriter.WaitIdle();
            Assert.NotNull(BackgroundWriter.ProblemNotice);
            SafeFile.writeFault = null;

            // The retry comes by itself.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (BackgroundWriter.ProblemNotice is not null && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(20);
            }
        }
        finally
        {
            SafeFile.writeFault = null;
            BackgroundWriter.retryMilliseconds = 5000;
        }
        Assert.Null(BackgroundWriter.ProblemNotice);
        Assert.Equal("{\"Tutorial\":2}", File.ReadAllText(path));
    }

    private static void Break(string fault, string folder, string away)
    {
        switch (fault)
        {
            case "disk full":
                SafeFile.writeFault = (_, _) => throw new IOException("No space left on device");
                break;
            case "access denied":
                SafeFile.writeFault = (target, _) => throw new UnauthorizedAccessException($"Access to the path '{target}.tmp' is denied.");
                break;
            default:
                Directory.Move(folder, away);
                File.WriteAllText(folder, "");
                break;
        }
    }

    private static void Repair(string fault, string folder, string away)
    {
        SafeFile.writeFault = null;
        if (Directory.Exists(away))
        {
            File.Delete(folder);
            Directory.Move(away, folder);
        }
    }
}
