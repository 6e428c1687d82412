/*
 * Fills the queue of quest runs in one burst and times how long separate verifier processes take
 * to empty it. The recordings are read once, then each worker count gets a new schema, data
 * directory and service, so no count inherits rows from another. The service runs without a
 * verifier of its own, and the processes start only after every submission is accepted, which
 * keeps submitting out of the drain time. Progress and verdicts come straight from the quest_runs
 * table, not through the service.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Boltwork.Game.Driving;
using Npgsql;

namespace Boltwork.Gallery.Load;

/// <summary>
/// The queue of quest runs under a burst: one instance on PostgreSQL takes a burst of recorded
/// quest runs at once, then a number of verifier processes (the real program, one replay at a time
/// each) drain it. Measured per worker count: the time to drain, the runs verified a second, and how
/// long a run waited from its submission to its verdict.
/// </summary>
internal static class QueueBurst
{
    const string TitleId = "boltwork-queue";

    public static async Task<int> RunAsync(string admin, string verifier, string runsFolder, int burst, int[] workerCounts)
    {
        // Ordinal order fixes which recording each submission gets, whatever order the file system
        // lists them in.
        var recorded = Directory.GetFiles(runsFolder, "Quest1-*.run").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();
        if (recorded.Count == 0)
            throw new InvalidOperationException($"No Quest1-*.run in {runsFolder}.");
        // A run goes with the car it was driven with: the one its recording holds.
        var runs = recorded.Select(r => (Run: Convert.ToBase64String(r), Car: JsonNode.Parse(RunCodec.Decode(r).ModelText)!)).ToList();
        Console.WriteLine($"Burst of {burst} quest runs ({runs.Count} recordings in turn) on one instance, PostgreSQL, {Environment.ProcessorCount} cores shared with everything else.");
        foreach (var workers in workerCounts)
            await OneAsync(admin, verifier, runs, burst, workers);
        return 0;
    }

    static async Task OneAsync(string admin, string verifier, List<(string Run, JsonNode Car)> runs, int burst, int workers)
    {
        var (database, schema) = await LoadSuite.FreshSchemaAsync(admin);
        var dataDir = Directory.CreateTempSubdirectory("boltwork-gallery-queue-").FullName;
        var verifiers = new List<Process>();
        try
        {
            // Each player holds several pending runs at once, so the pending and submission limits
            // are raised well beyond the burst.
            await using var service = await ServiceProcess.StartAsync(dataDir, database, TitleId, liftSignInLimit: true, liftPlayerLimits: true,
                "--pending-runs-per-player", "100000", "--run-submissions-per-minute", "100000000", "--verifier", "none", "--log-format", "text");
            using var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
            var tickets = new List<string>();
            // One player for every five runs, and at least one: a burst of 60 signs in 12 players,
            // a burst of 3 signs in one. Sign-in happens before the submission clock starts.
            for (var i = 0; i < Math.Max(1, burst / 5); i++)
                tickets.Add(await SignInAsync(http, $"queue-player-{i:D5}"));

            var submitted = Stopwatch.StartNew();
            // All submissions are started together, with players and recordings each taken in
            // turn: with 12 players, submission 12 goes back to player 0. One refusal fails the
            // whole measurement.
            await Task.WhenAll(Enumerable.Range(0, burst).Select(i => SubmitAsync(http, tickets[i % tickets.Count], runs[i % runs.Count])));
            var submitSeconds = submitted.Elapsed.TotalSeconds;

            // Started before the processes are launched, so their start-up time is part of the
            // drain.
            var drain = Stopwatch.StartNew();
            for (var w = 0; w < workers; w++)
                verifiers.Add(StartVerifier(verifier, database));
            long pending;
            var most = 0L;
            while ((pending = await PendingAsync(database)) > 0)
            {
                most = Math.Max(most, pending);
                // A bound on the wait, so that a run that never gets a verdict cannot hold the
                // tool for ever.
                if (drain.Elapsed > TimeSpan.FromMinutes(15))
                    throw new TimeoutException($"{pending} runs still pending after 15 minutes.");
                // With runs pending and no live process the queue cannot shrink, so this fails at
                // once instead of waiting for the timeout. It also holds for a worker count of 0,
                // as All is true on an empty list.
                if (verifiers.All(v => v.HasExited))
                    throw new InvalidOperationException("Every verifier ended.");
                // The drain time can be late by about one pause plus one query, which is small
                // against replays that take seconds in total.
                await Task.Delay(100);
            }
            var drainSeconds = drain.Elapsed.TotalSeconds;
            var (verified, refused, waits) = await VerdictsAsync(database);
            waits.Sort();
            // Turns milliseconds into seconds and needs the sorted list. With 60 waits, P(0.5)
            // takes index 30, while P(1) would ask for index 60 and is held to 59, the longest
            // wait.
            double P(double q) => waits.Count == 0 ? double.NaN : waits[Math.Min(waits.Count - 1, (int)(q * waits.Count))] / 1000.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{workers} worker{(workers == 1 ? " " : "s")}: submitted in {submitSeconds:0.0} s; drained in {drainSeconds:0.0} s ({burst / drainSeconds:0.00} runs/s); " +
                $"{verified} verified, {refused} refused; wait to verdict p50 {P(0.5):0.0} s, p95 {P(0.95):0.0} s, max {P(1):0.0} s"));
        }
        finally
        {
            // Verifiers still running are killed even after a good result, and waited for, so that
            // none is using the tables when the schema is dropped. The list also covers those
            // started before a failure.
            foreach (var process in verifiers)
            {
                if (!process.HasExited)
                {
                    process.Kill();
                    await process.WaitForExitAsync();
                }
                process.Dispose();
            }
            await LoadSuite.DropSchemaAsync(database, schema);
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    static async Task<string> SignInAsync(HttpClient http, string device)
    {
        // CreateAccount lets a name unknown to the new schema sign in. In this string only doubled
        // braces insert a value; single ones are JSON.
        using var answer = await http.PostAsync("/auth/login", Json($$"""{"TitleId":"{{TitleId}}","CreateAccount":true,"CustomId":"{{device}}"}"""));
        answer.EnsureSuccessStatusCode();
        return (string)(await answer.Content.ReadFromJsonAsync<JsonNode>())!["SessionTicket"]!;
    }

    static async Task SubmitAsync(HttpClient http, string ticket, (string Run, JsonNode Car) run)
    {
        // A JsonNode can have only one parent, and submissions share the car of their recording,
        // so each body needs a clone; adding the same node to a second body would throw. The time
        // sent is 20,000 ms whichever recording is used.
        var body = new JsonObject { ["Level"] = "Quest1", ["TimeMs"] = 20_000, ["Car"] = run.Car.DeepClone(), ["Run"] = run.Run };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/leaderboards/submit") { Content = Json(body.ToJsonString()) };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ticket);
        using var answer = await http.SendAsync(request);
        // A skipped run would make the runs a second wrong, as that figure divides the full burst
        // by the drain time.
        if (!answer.IsSuccessStatusCode)
            throw new InvalidOperationException($"A submission was refused: {await answer.Content.ReadAsStringAsync()}");
    }

    static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>The verifier program, one replay at a time, given the store through its environment as the service gives it.</summary>
    static Process StartVerifier(string verifier, string database)
    {
        // A .dll cannot be started by itself, so it becomes the first argument of dotnet, ahead of
        // the verifier's own arguments.
        var dll = verifier.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? "dotnet" : verifier) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (dll)
            start.ArgumentList.Add(verifier);
        // One replay at a time in each process makes the number of processes equal the worker
        // count being measured.
        foreach (var arg in new[] { "work", "--workers", "1", "--log-format", "text" })
            start.ArgumentList.Add(arg);
        start.Environment["BOLTWORK_GALLERY_DATABASE"] = database;
        var process = Process.Start(start) ?? throw new InvalidOperationException("The verifier did not start.");
        // Both outputs are redirected and must be read, or a full pipe would block the verifier in
        // the middle of a replay. Standard output is dropped; error lines are passed on, and the
        // null that marks the end of the stream is skipped.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("  verifier: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    static async Task<long> PendingAsync(string database)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT COUNT(*) FROM quest_runs WHERE state = 'pending'", connection);
        // PostgreSQL returns COUNT(*) as a 64-bit integer, so the boxed value unboxes directly to
        // long.
        return (long)(await command.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Call this only when nothing is pending: every state other than verified counts as refused,
    /// and a row without a verdict time would make GetInt64 throw.
    /// </summary>
    static async Task<(long Verified, long Refused, List<long> WaitsMs)> VerdictsAsync(string database)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT state, verdict_ms - submitted_ms FROM quest_runs", connection);
        await using var reader = await command.ExecuteReaderAsync();
        long verified = 0, refused = 0;
        var waits = new List<long>();
        while (await reader.ReadAsync())
        {
            if (reader.GetString(0) == "verified")
                verified++;
            else
                refused++;
            // The wait starts at submission, before the verifiers exist, so the longest wait can
            // exceed the drain time.
            waits.Add(reader.GetInt64(1));
        }
        return (verified, refused, waits);
    }
}
