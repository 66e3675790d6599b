/*
 * Tests how queued saves reach the disk when writing is slow, failing or stuck. Each test starts a
 * headless host, bends the write path through SafeFile.writeFault, hands texts to
 * BackgroundWriter.Submit, and then checks the target file, its .bak copy, the player's notice and
 * the captured log. The hook and the writer's time limits are reached through static members, so a
 * test that changes one puts it back in a finally block or through StuckDisk.Dispose. Checks made
 * straight after host.Step or WaitIdle rely on the submitted write having been tried by then.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;

namespace Abductory.Engine.Tests.Storage;

public sealed class BackgroundWriterTests
{
    /// <summary>
    /// Three writes are expected from four submits: A, which had already begun, then {} for the
    /// other file and C. B is replaced while it waits, so the .bak left by C's write holds A.
    /// </summary>
    [Fact]
    public void Only_the_newest_text_waiting_for_a_file_is_written_and_WaitIdle_waits_for_it()
    {
        using var host = HeadlessHost.Start();
        var path = Path.Combine(host.DataFolder, "GameData.json");
        var other = Path.Combine(host.DataFolder, PlayerPrefs.FileName);
        var written = new List<string>();
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The hook blocks the thread that performs the write, not the one that calls Submit. Both
        // events stay set once set, so only the writes before release.Set() are held and the later
        // ones run straight through.
        SafeFile.writeFault = (_, text) =>
        {
            // The list is filled on the writer's side while the test owns it, hence the lock.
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
            // B must not be submitted before A has reached the hook, or it could replace A in the
            // queue and change both the count and the backup.
            Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
            // A is on its way to the disk; B and C queue behind it, and C replaces B.
            BackgroundWriter.Submit(path, "B");
            BackgroundWriter.Submit(other, "{}");
            BackgroundWriter.Submit(path, "C");
            using var idle = new ManualResetEventSlim();
            var world = EngineWorld.Current;
            // WaitIdle blocks, so it runs on its own thread while the test stays free to release
            // the writer. The new thread enters the test's world first, and the local named
            // entered there is that scope, not the event outside.
            new Thread(() =>
            {
                using var entered = world.Enter();
                BackgroundWriter.WaitIdle();
                idle.Set();
            }).Start();
            // A is still held in the hook, so WaitIdle returning within these 200 ms would mean it
            // ignores a write in progress.
            Assert.False(idle.Wait(TimeSpan.FromMilliseconds(200)));

            release.Set();
            Assert.True(idle.Wait(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            // If an assertion above fails, the writer is still waiting here and would stay
            // blocked. Setting the event a second time does nothing.
            release.Set();
            SafeFile.writeFault = null;
        }
        Assert.Equal("C", File.ReadAllText(path));
        Assert.Equal("A", File.ReadAllText(path + ".bak"));
        Assert.Equal("{}", File.ReadAllText(other));
        Assert.DoesNotContain("B", written);
        Assert.Equal(3, written.Count);
    }

    /// <summary>
    /// These strings select the branch in Break, which treats every name but the first two as the
    /// folder swap, and the test compares against the third by its exact text. A new case needs its
    /// own branch there.
    /// </summary>
    public static TheoryData<string> Faults => new() { "disk full", "access denied", "folder became a file" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_folder_failing_during_play_shows_the_notice_logs_once_and_keeps_the_last_good_file(string fault)
    {
        using var host = HeadlessHost.Start();
        var folder = Path.Combine(host.DataFolder, "data");
        var away = folder + ".away";
        var path = Path.Combine(folder, "GameData.json");
        // Two good writes leave "two" in the file and "one" in the backup, so any later rotation
        // by a failed write would show.
        SafeFile.WriteAllText(path, "one");
        SafeFile.WriteAllText(path, "two");
        Break(fault, folder, away);
        try
        {
            // Five failing saves must give one error line, not five, and none of them may touch
            // the file, the backup or leave a .tmp behind.
            for (var i = 0; i < 5; i++)
            {
                BackgroundWriter.Submit(path, "lost " + i);
                host.Step();
            }
            Assert.Equal(BackgroundWriter.NotSavingText, BackgroundWriter.ProblemNotice);
            Assert.Single(host.LogCapture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written"));
            // In the folder swap the good files moved along with their folder, so they are looked
            // for under the .away name.
            var kept = fault == "folder became a file" ? Path.Combine(away, "GameData.json") : path;
            Assert.Equal("two", File.ReadAllText(kept));
            Assert.Equal("one", File.ReadAllText(kept + ".bak"));
            Assert.False(StorageKit.Occupied(kept + ".tmp"));
        }
        finally
        {
            // Repairing in the finally block serves two ends: the host shuts down over a working
            // folder if a check failed, and the save below finds the disk well again.
            Repair(fault, folder, away);
        }

        BackgroundWriter.Submit(path, "three");
        host.Step();
        Assert.Null(BackgroundWriter.ProblemNotice);
        Assert.Equal("three", File.ReadAllText(path));
        // The backup is "two", the last text that really landed, so no "lost" text ever became the
        // current file.
        Assert.Equal("two", File.ReadAllText(path + ".bak"));
        Assert.True(host.LogCapture.Contains($"'{path}' is being saved again."));
    }

    [Fact]
    public void A_failed_write_is_tried_again_without_a_new_save()
    {
        using var host = HeadlessHost.Start();
        var path = Path.Combine(host.DataFolder, PlayerPrefs.FileName);
        SafeFile.writeFault = (_, _) => throw new IOException("No space left on device");
        // Shortened from the 5000 restored below, so that a retry falls well inside the ten-second
        // deadline.
        BackgroundWriter.retryMilliseconds = 100;
        try
        {
            BackgroundWriter.Submit(path, "{\"Tutorial\":2}");
            // WaitIdle has to return although the text is still unsaved. The hook keeps throwing
            // until it is cleared, so waiting for success here would hang.
            BackgroundWriter.WaitIdle();
            Assert.NotNull(BackgroundWriter.ProblemNotice);
            SafeFile.writeFault = null;

            // The retry comes by itself.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // No Submit follows the cleared fault, so only the writer's own retry can remove the
            // notice. The loop also ends at the deadline, and the assertion after it tells the two
            // outcomes apart.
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

    /// <summary>Holds the first write of <paramref name="stuckText"/> until released; later writes go through.</summary>
    private sealed class StuckDisk : IDisposable
    {
        /// <summary>
        /// Doubles as the mark that the one held write has been used up.
        /// </summary>
        private readonly ManualResetEventSlim entered = new();
        private readonly ManualResetEventSlim release = new();

        public StuckDisk(string stuckText)
        {
            SafeFile.writeFault = (_, text) =>
            {
                // The IsSet test lets a second write of the same text pass. The quit case "stuck
                // on the newest text" needs that, since the same text has to reach the disk while
                // its first write is still held.
                if (text == stuckText && !entered.IsSet)
                {
                    // Signal first, then block; the other way round WaitUntilStuck would time out.
                    entered.Set();
                    release.Wait();
                }
            };
        }

        /// <summary>
        /// Call this before submitting a newer text for the same file, or the newer one may replace
        /// the stuck text before its write begins.
        /// </summary>
        public void WaitUntilStuck() => Assert.True(entered.Wait(TimeSpan.FromSeconds(10)), "the write never began");

        public void Release() => release.Set();

        /// <summary>
        /// Clearing the hook does not wake a thread already waiting inside it, so the event is set
        /// as well.
        /// </summary>
        public void Dispose()
        {
            release.Set();
            SafeFile.writeFault = null;
        }
    }

    [Fact]
    public void A_scene_change_waits_for_a_stuck_writer_only_as_long_as_its_bound_and_the_newest_save_still_lands()
    {
        using var host = HeadlessHost.Start();
        var path = Path.Combine(host.DataFolder, "GameData.json");
        SafeFile.WriteAllText(path, "{\"Level\":1}");
        var built = 0;
        SceneManager.Register(0, "Next", () => built++);
        // 300 ms is what the expected warning prints as "0.3 s"; change the two together.
        BackgroundWriter.sceneChangeBound = TimeSpan.FromMilliseconds(300);
        // Declared after the host, so it is disposed before it, and the writer is freed before the
        // host shuts down.
        using var disk = new StuckDisk("{\"Level\":2}");
        try
        {
            BackgroundWriter.Submit(path, "{\"Level\":2}");
            disk.WaitUntilStuck();
            BackgroundWriter.Submit(path, "{\"Level\":3}");

            SceneManager.LoadScene(0);
            // The step would hang if the scene change ignored its bound, so it runs under Bounded,
            // which fails the test after ten seconds.
            StorageKit.Bounded(() =>
            {
                Runtime.Step(HeadlessHost.FrameDelta);
                return true;
            });

            Assert.Equal(1, built);
            Assert.Contains(host.LogCapture.Lines, l => l.Level == LogLevel.Warning
                && l.Message == "The file writer is still busy after 0.3 s; the game goes on and the newest text of "
                    + "'GameData.json' is written when the writer is free.");
            // The next scene reads the newest text, not the file the disk has not caught up with.
            Assert.Equal("{\"Level\":3}", SafeFile.ReadValidated(path, _ => true, "Save file"));
            // The file still holds level 1 while ReadValidated has just returned level 3, so that
            // read was answered from the waiting text.
            Assert.Equal("{\"Level\":1}", File.ReadAllText(path));

            disk.Release();
            BackgroundWriter.WaitIdle();
            Assert.Equal("{\"Level\":3}", File.ReadAllText(path));
        }
        finally
        {
            BackgroundWriter.sceneChangeBound = TimeSpan.FromSeconds(2);
        }
    }

    public static TheoryData<string> QuitCases => new() { "stuck on the newest text", "stuck with a newer text queued", "a failed write waiting" };

    [Theory]
    [MemberData(nameof(QuitCases))]
    public void Quitting_with_the_writer_stuck_or_failing_still_puts_the_newest_text_on_disk_within_its_bound(string fault)
    {
        using var host = HeadlessHost.Start();
        var path = Path.Combine(host.DataFolder, "GameData.json");
        var prefs = Path.Combine(host.DataFolder, PlayerPrefs.FileName);
        SafeFile.WriteAllText(path, "old");
        // Shows up as "0.3 s" in the warning checked below, so the value and the message go
        // together.
        BackgroundWriter.quitBound = TimeSpan.FromMilliseconds(300);
        // The text the file must end with; the case stuck on its only text changes it to "stuck".
        var newest = "newest";
        StuckDisk? disk = null;
        try
        {
            switch (fault)
            {
                case "a failed write waiting":
                    SafeFile.writeFault = (_, _) => throw new IOException("No space left on device");
                    BackgroundWriter.Submit(path, newest);
                    BackgroundWriter.WaitIdle();
                    Assert.NotNull(BackgroundWriter.ProblemNotice);
                    // The disk has room again, but the next retry is seconds away.
                    SafeFile.writeFault = null;
                    break;
                default:
                    disk = new StuckDisk("stuck");
                    BackgroundWriter.Submit(path, "stuck");
                    disk.WaitUntilStuck();
                    if (fault == "stuck with a newer text queued")
                    {
                        // A waiting text for a second file checks that quitting covers more than
                        // the file whose write is stuck.
                        BackgroundWriter.Submit(prefs, "{\"Tutorial\":3}");
                        BackgroundWriter.Submit(path, newest);
                    }
                    else
                    {
                        newest = "stuck";
                    }
                    break;
            }

            // FinishForQuit must come back by itself while the writer is still held, because
            // disk.Release is only called afterwards.
            StorageKit.Bounded(() =>
            {
                BackgroundWriter.FinishForQuit(BackgroundWriter.QuitBound);
                return true;
            });

            Assert.Equal(newest, File.ReadAllText(path));
            Assert.False(StorageKit.Occupied(path + ".quit.tmp"));
            // With a failed write the writer is not stuck, so disk is null and the direct-write
            // messages are not checked.
            if (disk is not null)
            {
                Assert.Contains(host.LogCapture.Lines, l => l.Level == LogLevel.Warning
                    && l.Message.StartsWith("The file writer did not finish within 0.3 s of quitting; writing the newest text of ", StringComparison.Ordinal));
                Assert.True(host.LogCapture.Contains($"'{path}' was written directly at quit."));
                // The stuck write wakes after the last one and must not put its older text back.
                disk.Release();
                BackgroundWriter.WaitIdle();
                Assert.Equal(newest, File.ReadAllText(path));
            }
            if (fault == "stuck with a newer text queued")
            {
                Assert.Equal("{\"Tutorial\":3}", File.ReadAllText(prefs));
            }
        }
        finally
        {
            disk?.Dispose();
            // Needed besides Dispose: in the failed-write case there is no StuckDisk to clear the
            // hook.
            SafeFile.writeFault = null;
            BackgroundWriter.quitBound = TimeSpan.FromSeconds(3);
        }
    }

    /// <summary>
    /// The first two faults are thrown from the write hook, while the last is real: the folder
    /// moves away with its contents and an empty file takes its name, so no path below it can be
    /// opened.
    /// </summary>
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
        // The .away folder exists only after the swap. The placeholder file has to go first, since
        // a folder cannot be moved onto a taken name.
        if (Directory.Exists(away))
        {
            File.Delete(folder);
            Directory.Move(away, folder);
        }
    }
}
