using Boltwork.Game.Content;
using Boltwork.Game.Driving;

namespace Boltwork.Game.Tests.Simulation;

/// <summary>
/// Runs recorded in the game (the route driver takes each reference car round every level with a
/// flag) replay to the same step and the same final pose, today and on any machine. A change to the
/// simulation that moves them (tuning, physics, a course) must record them again:
/// <c>dotnet run --project bench/Boltwork.Bench -c Release -- record-runs tests/Game.Tests/Simulation/Runs</c>
/// (the players' pending runs recorded before such a change would be refused too).
/// </summary>
public class RecordedRunTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Simulation", "Runs");

    /// <summary>The drivability benchmark's reference cars.</summary>
    private static readonly string[] ReferenceCars = ["short", "standard", "long"];

    public static TheoryData<string, string> CoursesAndCars()
    {
        var data = new TheoryData<string, string>();
        foreach (var (levelId, _) in Scenes.CourseLevels())
            foreach (var car in ReferenceCars) data.Add(levelId, car);
        return data;
    }

    private static Dictionary<(string Level, string Car), (int Steps, string Hash)> Expected() =>
        File.ReadAllLines(Path.Combine(Folder, "expected.txt"))
            .Select(line => line.Split('\t'))
            .ToDictionary(f => (f[0], f[1]), f => (int.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture), f[3]));

    [Theory]
    [MemberData(nameof(CoursesAndCars))]
    public void EveryCourseAndReferenceCarReplaysToItsRecordedStepAndPose(string levelId, string car)
    {
        var file = Path.Combine(Folder, levelId.Replace(' ', '_') + "-" + car + ".run");
        Assert.True(File.Exists(file), $"No recorded run of {car} on {levelId}: record the runs (see this class's summary).");
        Assert.True(Expected().TryGetValue((levelId, car), out var expected), $"expected.txt has no line for {car} on {levelId}");
        var run = RunCodec.Decode(File.ReadAllBytes(file));
        Assert.Equal(levelId, run.LevelId);

        var verdict = RunReplay.Replay(run, checkPartsOffered: false);

        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(expected.Steps, verdict.Steps);
        Assert.Equal(expected.Hash, verdict.PoseHash);
    }

    /// <summary>A verifier replays several runs at once, each in an engine of its own: side by side on threads they end exactly as alone.</summary>
    [Fact]
    public void RunsReplayedSideBySideOnThreadsEndAsTheyDoAlone()
    {
        var expected = Expected();
        var runs = Directory.GetFiles(Folder, "*.run").Select(f => RunCodec.Decode(File.ReadAllBytes(f))).ToList();
        Assert.NotEmpty(runs);
        var verdicts = new RunVerdict[runs.Count];
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => verdicts[i] = RunReplay.Replay(runs[i], checkPartsOffered: false));
        var byHash = expected.Values.Select(v => (v.Steps, v.Hash)).ToHashSet();
        foreach (var v in verdicts)
        {
            Assert.True(v.Accepted, v.Reason);
            Assert.Contains((v.Steps, v.PoseHash), byHash);
        }
    }
}
