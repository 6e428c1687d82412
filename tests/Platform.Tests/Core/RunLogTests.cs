/*
 * Checks where lines written through the static DevLog end up. A test opens a RunLog on a path in
 * its temporary folder, hands it to a HeadlessHost through RunServices, logs a line and then reads
 * the file or DevLog.Lines. The log is made before the host and outlives it, so lines can still
 * arrive between the end of the engine and the closing of the log.
 */
namespace Boltwork.Platform.Tests.Core;

/// <summary>Each run's development log goes to that run's file and memory, whichever runs beside it.</summary>
public sealed class RunLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests that use the same file name
    /// do not share a file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("boltwork-log-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed is left behind and does not fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TwoRunsSideBySideWriteTheirLinesToTheirOwnFiles()
    {
        var fileA = Path.Combine(folder, "a.log");
        var fileB = Path.Combine(folder, "b.log");
        using var logA = new RunLog(fileA);
        using var logB = new RunLog(fileB);
        using (var a = new HeadlessHost(services: new RunServices { Log = logA }))
        using (var b = new HeadlessHost(services: new RunServices { Log = logB }))
        {
            a.Engine.MakeCurrent();
            DevLog.Info("said in a");
            b.Engine.MakeCurrent();
            DevLog.Warning("said in b");
            // Lines shows the memory of the current run, b at this point, and its entries carry a
            // level but no time.
            Assert.Contains("warn said in b", DevLog.Lines);
            Assert.DoesNotContain("info said in a", DevLog.Lines);
        }

        // Both logs stay open until the method ends, so the lines must have reached the files by
        // now without a close.
        var linesA = File.ReadAllLines(fileA);
        var linesB = File.ReadAllLines(fileB);
        Assert.Contains(linesA, l => l.EndsWith(" info said in a", StringComparison.Ordinal));
        Assert.DoesNotContain(linesA, l => l.Contains("said in b"));
        Assert.Contains(linesB, l => l.EndsWith(" warn said in b", StringComparison.Ordinal));
        Assert.DoesNotContain(linesB, l => l.Contains("said in a"));
    }

    [Fact]
    public void TheRunsLastLinesAfterItsEngineEndedStillGoToItsFile()
    {
        var file = Path.Combine(folder, "run.log");
        using (var log = new RunLog(file))
        {
            // Only the host ends here; the log is still open and has to keep receiving lines.
            new HeadlessHost(services: new RunServices { Log = log }).Dispose();
            DevLog.Info("after the engine");
        }
        // With the log closed, this call must neither throw nor reach the file.
        DevLog.Info("after the log closed");

        Assert.Contains(File.ReadAllLines(file), l => l.EndsWith(" info after the engine", StringComparison.Ordinal));
        Assert.DoesNotContain(File.ReadAllLines(file), l => l.Contains("after the log closed"));
    }

    [Fact]
    public void ALineIsStampedWithTheRunsWallClock()
    {
        var file = Path.Combine(folder, "run.log");
        var clock = new FixedClock(new DateTimeOffset(2031, 5, 6, 7, 8, 9, 10, TimeSpan.Zero));
        using (var log = new RunLog(file))
        using (new HeadlessHost(services: new RunServices { Log = log, WallTime = clock }))
            DevLog.Error("stamped");

        // Hour 7, minute 8, second 9 and millisecond 10 become 07:08:09.010. Single also requires
        // that the host's own start and end write no line to the file.
        Assert.Equal("07:08:09.010 error stamped", Assert.Single(File.ReadAllLines(file)));
    }

    [Fact]
    public void AFileThatCannotBeOpenedLeavesTheRunWithItsLogInMemory()
    {
        // The parent folder does not exist, so the file cannot be opened; the RunLog constructor
        // has to get past that without throwing.
        var file = Path.Combine(folder, "no such folder", "run.log");
        using var log = new RunLog(file);
        using var run = new HeadlessHost(services: new RunServices { Log = log });

        DevLog.Info("still kept");

        // The failed opening is itself reported as a warning, kept in the same memory as the run's
        // later lines.
        Assert.Contains(DevLog.Lines, l => l.StartsWith("warn ", StringComparison.Ordinal) && l.Contains("cannot be written"));
        Assert.Contains("info still kept", DevLog.Lines);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
