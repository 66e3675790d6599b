/*
 * Exercises FileLogSink on real files in a temp folder made for each test: the change of files
 * between runs, the roll-over at the size cap, and writes that fail. The first two tests write to
 * the sink directly; the third sends lines through the static Log and injects the failure through
 * FileLogSink.writeFault. Both of those are static state, so that test has to reset them in its
 * finally block.
 */
using Abductory.Engine.Core;

namespace Abductory.Game.Tests.Host;

/// <summary>log.txt is written in place as lines come, the previous one kept as log.txt.old, and never grows
/// past its cap.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "abductory-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void ANewRunKeepsThePreviousLogAsOld()
    {
        var path = Path.Combine(folder, "log.txt");
        // The first sink is closed before the second opens the same path, as between two runs.
        using (var first = new FileLogSink(path))
        {
            first.Write(LogLevel.Info, "first run");
        }
        using var second = new FileLogSink(path);
        second.Write(LogLevel.Warning, "second run");

        Assert.Equal("first run" + Environment.NewLine, File.ReadAllText(path + ".old"));
        // Readable while the run goes on: every line is on disk as soon as it is written.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal("[Warning] second run" + Environment.NewLine, reader.ReadToEnd());
    }

    [Fact]
    public void AGrowingLogRollsOverAtItsCapAndKeepsTheNewestLines()
    {
        const long cap = 4096;
        var path = Path.Combine(folder, "log.txt");
        var line = new string('x', 90);
        using (var sink = new FileLogSink(path, cap))
        {
            // A line is 95 characters plus its line end, so about 43 of them reach the cap and
            // 1000 roll the file over many times.
            for (var i = 0; i < 1000; i++)
            {
                sink.Write(LogLevel.Info, $"{i:D4} {line}");
            }
        }

        var current = File.ReadAllLines(path);
        var old = File.ReadAllLines(path + ".old");
        Assert.InRange(new FileInfo(path).Length, 1, cap + 200);
        // The old file is never shorter than the cap, because a file is given up only once it is
        // full; the 200 spare bytes cover the line that crossed the limit.
        Assert.InRange(new FileInfo(path + ".old").Length, cap, cap + 200);
        Assert.StartsWith("0999 ", current[^1]);
        // The note takes index 0, so the check below starts at current[1]: if the old file ends
        // with 0965, that line must be 0966.
        Assert.Equal("(log continued; the earlier lines of this run are in log.txt.old)", current[0]);
        // The two files hold consecutive lines: nothing between them went missing.
        Assert.Equal(int.Parse(old[^1][..4]) + 1, int.Parse(current[1][..4]));
    }

    [Fact]
    public void AFullDiskDropsWholeLinesCountsThemAndTheLogGoesOnWhenThereIsRoomAgain()
    {
        var path = Path.Combine(folder, "log.txt");
        var full = false;
        // The fragment goes into the sink's own stream, so the expected lines at the end also show
        // that the sink takes a half-written line back out.
        FileLogSink.writeFault = (stream, length) =>
        {
            if (full)
            {
                // The disk takes part of the line, then refuses the rest.
                stream.Write("[Error] half a li"u8);
                throw new IOException("No space left on device");
            }
        };
        try
        {
            using var sink = new FileLogSink(path);
            Log.ClearSinks();
            Log.AddSink(sink);
            Log.Info("before the disk filled");
            full = true;
            Log.Error("lost one");
            Log.Info("lost two");
            // A refused write does not throw into the caller of Log; it only raises this count.
            Assert.Equal(2, sink.LostLines);
            full = false;
            Log.Info("after room was made");
            Log.Warning("and on");
            // The first write to succeed reports the two lost lines in the file and sets the count
            // back.
            Assert.Equal(0, sink.LostLines);
        }
        finally
        {
            FileLogSink.writeFault = null;
            Log.ClearSinks();
        }

        Assert.Equal(
            [
                "before the disk filled",
                "(2 log lines lost: the disk refused them)",
                "after room was made",
                "[Warning] and on",
            ],
            File.ReadAllLines(path));
    }
}
