/*
 * Runs the verifier as a separate process beside a gallery hosted in the test, the two sharing one
 * database file. Two runs are submitted over HTTP before the process starts: the fixture's run as
 * played and a copy with the throttle released. The test then polls both until they have a
 * verdict, sends SIGTERM and expects exit code 0. Clean-up kills the process if it is still
 * running, whichever step failed.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Verification;
using Boltwork.Game.Driving;

namespace Boltwork.Game.Tests.Gallery;

/// <summary>
/// The verifier program's <c>work</c> command beside a gallery on SQLite, as an operator runs it: the
/// store named in its environment, a played run verified at the replay's time, a run that stops short
/// of the flag refused, and a clean stop on SIGTERM.
/// </summary>
public sealed partial class VerifierProgramTests(PlayedQuest played) : IClassFixture<PlayedQuest>
{
    /// <summary>
    /// Process.Kill ends a process at once on Unix, which would leave no chance to see a clean
    /// stop, so the signal is sent through libc. It returns 0 when the signal was sent and -1 on an
    /// error.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [Fact]
    public async Task TheWorkCommandVerifiesAPlayedRunRefusesOneShortOfTheFlagAndStopsCleanlyOnSigterm()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "SIGTERM is sent only on Unix.");
        var folder = Directory.CreateTempSubdirectory("boltwork-verifier-work-test-").FullName;
        // Declared outside the try block so that the finally block can reach it; it stays null if
        // the test fails before the process starts.
        Process? verifier = null;
        try
        {
            await using var gallery = await GalleryServer.StartAsync(new GalleryOptions { DataDir = folder, TitleId = "verifier-work-test" });
            using var http = new HttpClient { BaseAddress = gallery.BaseAddress };
            var login = await (await http.PostAsync("/auth/login", Json(new JsonObject { ["TitleId"] = "verifier-work-test", ["CreateAccount"] = true, ["CustomId"] = "verifier-work-device" })))
                .Content.ReadFromJsonAsync<LoginResult>(WireJson.Options);
            http.DefaultRequestHeaders.Authorization = new("Bearer", login!.SessionTicket);
            // Encoding and decoding makes a copy of the run. Writing to played.Run itself would
            // spoil the fixture for the honest submission below.
            var coasting = RunCodec.Decode(RunCodec.Encode(played.Run));
            for (var step = coasting.GoStep; step < coasting.StepCount; step++) coasting.Throttle[step] = 0f;
            // Both runs are in the store before the verifier exists, so it has to find work that
            // was already waiting.
            var honest = await SubmitAsync(http, played.Run);
            var shortOfTheFlag = await SubmitAsync(http, coasting);

            // Redirected output and a changed environment both need UseShellExecute to be false.
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "boltwork-verifier.dll"));
            foreach (var argument in new[] { "work", "--workers", "2", "--log-format", "text" }) info.ArgumentList.Add(argument);
            // This path joins the two processes: it names the database in the gallery's own data
            // folder.
            info.Environment[VerifierHost.DatabaseVariable] = Path.Combine(folder, "gallery.db");
            verifier = Process.Start(info)!;
            // The two output handlers run on other threads and may overlap, hence a concurrent
            // queue. A null Data marks the end of a stream and is not a line.
            var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
            verifier.OutputDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
            verifier.ErrorDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
            // Reading has to begin, or the process could block once a pipe's buffer is full.
            verifier.BeginOutputReadLine();
            verifier.BeginErrorReadLine();

            // The verifier's start and its replays may take long on a loaded machine: the runs are watched
            // until both have a verdict, at a pace the gallery's per-player request limit allows.
            var deadline = Stopwatch.StartNew();
            // The loop's 90 seconds are checked between passes. This longer limit cancels a
            // request or a wait in the middle of one, including the retries inside StatusAsync.
            using var hang = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            QuestRunStatus? first = null, second = null;
            // If the verifier exits early the loop ends at once. A status may then still be
            // Pending or null, and the assertions below fail without waiting out the time.
            while (deadline.Elapsed < TimeSpan.FromSeconds(90) && !verifier.HasExited)
            {
                // A run that has its verdict is not asked for again, which spares the request
                // limit.
                if (first is null || first.State == QuestRunStates.Pending) first = await StatusAsync(http, honest, hang.Token);
                if (second is null || second.State == QuestRunStates.Pending) second = await StatusAsync(http, shortOfTheFlag, hang.Token);
                if (first.State != QuestRunStates.Pending && second.State != QuestRunStates.Pending) break;
                await Task.Delay(500, hang.Token);
            }
            Assert.NotNull(first);
            Assert.NotNull(second);

            // The verifier's own log goes into the message, as its output is seen nowhere else.
            Assert.True(first.State == QuestRunStates.Verified, $"{first.State} {first.Refusal}: {first.Reason}\n{string.Join("\n", log)}");
            Assert.Equal(played.Run.DrivenSteps * 20L, first.TimeMs);
            Assert.Equal((QuestRunStates.Refused, QuestRunRefusals.NoFlag), (second.State, second.Refusal));

            Assert.Equal(0, Kill(verifier.Id, 15));
            bool exited = true;
            // The timeout is turned into a flag so that the failure says what went wrong; the
            // finally block then kills the process.
            try { await verifier.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30)); }
            catch (TimeoutException) { exited = false; }
            Assert.True(exited, "the verifier did not stop on SIGTERM");
            Assert.Equal(0, verifier.ExitCode);
        }
        finally
        {
            // The process is ended before its folder is deleted. A folder that still can't be
            // removed is left behind, so that it doesn't hide the test's result.
            if (verifier is { HasExited: false }) verifier.Kill(entireProcessTree: true);
            verifier?.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The time claimed matches the recording's own steps and the car is the one that drove, so for
    /// the coasting copy the missing flag is what is left to refuse.
    /// </summary>
    private async Task<string> SubmitAsync(HttpClient http, RunRecording run)
    {
        using var sent = await http.PostAsync("/leaderboards/submit", Json(new JsonObject
        {
            ["Level"] = "Quest1", ["TimeMs"] = run.DrivenSteps * 20L, ["Car"] = played.CarObject, ["Run"] = Convert.ToBase64String(RunCodec.Encode(run)),
        }));
        Assert.True(sent.IsSuccessStatusCode, await sent.Content.ReadAsStringAsync());
        return (await sent.Content.ReadFromJsonAsync<SubmitQuestRunResponse>(WireJson.Options))!.RunId!;
    }

    /// <summary>A run's state. A gallery that asks to be called later (too many requests, a busy store) is asked again after the wait it names.</summary>
    private static async Task<QuestRunStatus> StatusAsync(HttpClient http, string runId, CancellationToken hang)
    {
        // Leaves by an answer, a failed assertion or the cancelled token; the number of retries
        // has no limit of its own.
        while (true)
        {
            using var answer = await http.PostAsync("/leaderboards/run", Json(new JsonObject { ["RunId"] = runId }), hang);
            if (answer.StatusCode is System.Net.HttpStatusCode.TooManyRequests or System.Net.HttpStatusCode.ServiceUnavailable)
            {
                // Delta is null when the header is missing or gives a date instead of a number of
                // seconds; one second is waited then.
                await Task.Delay(answer.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(1), hang);
                continue;
            }
            Assert.True(answer.IsSuccessStatusCode, $"{(int)answer.StatusCode}: {await answer.Content.ReadAsStringAsync(hang)}");
            return (await answer.Content.ReadFromJsonAsync<QuestRunStatus>(WireJson.Options, hang))!;
        }
    }

    private static StringContent Json(JsonObject body) => new(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json");
}
