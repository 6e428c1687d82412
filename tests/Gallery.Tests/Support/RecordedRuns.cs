using System.Globalization;
using System.Text.Json.Nodes;
using Boltwork.Game.Driving;

namespace Boltwork.Gallery.Tests.Support;

/// <summary>A quest run recorded in the game, with the car it was driven with and the steps its replay takes to the flag.</summary>
public sealed record RecordedRun(string Name, string Run, JsonObject Car, int Steps)
{
    public long TimeMs => Steps * 20L;

    /// <summary>The quest's recorded runs (tests/Game.Tests/Simulation/Runs), copied beside the tests.</summary>
    public static IReadOnlyList<RecordedRun> Quest { get; } = Load();

    static List<RecordedRun> Load()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "runs");
        var steps = File.ReadLines(Path.Combine(folder, "expected.txt"))
            .Select(line => line.Split('\t'))
            .Where(f => f.Length >= 3 && f[0] == "Quest1")
            .ToDictionary(f => f[1], f => int.Parse(f[2], CultureInfo.InvariantCulture));
        return [.. steps.Select(s =>
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, $"Quest1-{s.Key}.run"));
            return new RecordedRun(s.Key, Convert.ToBase64String(bytes), JsonNode.Parse(RunCodec.Decode(bytes).ModelText)!.AsObject(), s.Value);
        }).OrderBy(r => r.Name, StringComparer.Ordinal)];
    }
}
