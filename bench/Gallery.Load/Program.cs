using System.Globalization;
using Boltwork.Gallery.Load;

// Load and crash tests of the gallery service, on loopback only.
//   suite [--only search,signin,create,review,mixed] [--seconds 8] [--database <postgres connection string>] [--players 10000] [--items 100000]
//   crash [--rounds 20] [--workers 32]
//   cluster --database <postgres connection string> [--seconds 6] [--mixed-seconds 20] [--players 10000] [--items 100000]
//   board [--seconds 5] [--readers 8]
//   queue --database <postgres connection string> --verifier <boltwork-verifier or its .dll> [--runs <folder of Quest1-*.run>] [--burst 60] [--workers 1,3]
var command = args.Length > 0 ? args[0] : "suite";
var options = new Dictionary<string, string>();
for (var i = 1; i + 1 < args.Length; i += 2)
    options[args[i].TrimStart('-')] = args[i + 1];
int Int(string key, int fallback) => options.TryGetValue(key, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

return command switch
{
    "suite" => await LoadSuite.RunAsync(Int("seconds", 8), options.GetValueOrDefault("database"), Int("players", 10_000), Int("items", 100_000),
        Int("mixed-seconds", 30), options.GetValueOrDefault("only", "all")),
    "crash" => await CrashTest.RunAsync(Int("rounds", 20), Int("workers", 32)),
    "cluster" => await ClusterSuite.RunAsync(options.GetValueOrDefault("database") ?? throw new ArgumentException("cluster needs --database"),
        Int("seconds", 6), Int("mixed-seconds", 20), Int("players", 10_000), Int("items", 100_000)),
    "queue" => await QueueBurst.RunAsync(options.GetValueOrDefault("database") ?? throw new ArgumentException("queue needs --database"),
        options.GetValueOrDefault("verifier") ?? throw new ArgumentException("queue needs --verifier"),
        options.GetValueOrDefault("runs") ?? Path.Combine("tests", "Game.Tests", "Simulation", "Runs"), Int("burst", 60),
        [.. options.GetValueOrDefault("workers", "1,3").Split(',').Select(w => int.Parse(w, CultureInfo.InvariantCulture))]),
    "board" => await BoardRead.RunAsync(Int("seconds", 5), Int("readers", 8)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Boltwork.Gallery.Load suite|crash|cluster|queue|board [--seconds N] [--database CONNECTION] [--rounds N] [--verifier PATH]");
    return 2;
}
