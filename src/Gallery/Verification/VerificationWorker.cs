using Boltwork.Gallery.Storage;
using Boltwork.Gallery.Web;
using Microsoft.Extensions.Logging;

namespace Boltwork.Gallery.Verification;

/// <summary>How a worker takes runs: how many at once, how long it holds one, how often it looks.</summary>
internal sealed record WorkerSettings
{
    public int Slots { get; init; } = 1;

    /// <summary>How long a claimed run stays this worker's without a renewal: a worker that dies frees it after this.</summary>
    public TimeSpan Lease { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>A run claimed this many times without a verdict is refused.</summary>
    public int MaxAttempts { get; init; } = 3;

    /// <summary>How long an idle worker waits before it looks at the queue again.</summary>
    public TimeSpan IdlePoll { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Names the worker in the leases it holds (host, process and a random part).</summary>
    public string Name { get; init; } = $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid().ToString("N")[..8]}";
}

/// <summary>
/// Takes pending runs from the store, replays them with the verifier and records the verdicts. One
/// loop claims, so an idle worker asks the store once per poll however many slots it has; each
/// claimed run is replayed on a thread of the pool while its lease is renewed.
/// </summary>
internal sealed partial class VerificationWorker(GalleryStore store, IRunVerifier verifier, WorkerSettings settings, TimeProvider clock,
    ILogger logger, RunQueueSignal? signal = null)
{
    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task RunAsync(CancellationToken stop)
    {
        using var free = new SemaphoreSlim(settings.Slots);
        var replays = new List<Task>();
        var backoff = settings.IdlePoll;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await free.WaitAsync(stop);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            ClaimedRun? run;
            try
            {
                run = await store.ClaimQuestRunAsync(settings.Name, Now, (long)settings.Lease.TotalMilliseconds, settings.MaxAttempts);
                backoff = settings.IdlePoll;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The store is away (an outage, a restart): look again later, less often the longer it lasts.
                LogStoreUnavailable(logger, e.Message);
                free.Release();
                backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, TimeSpan.FromSeconds(10).Ticks));
                await WaitAsync(backoff, stop);
                continue;
            }
            if (run is null)
            {
                free.Release();
                await WaitAsync(settings.IdlePoll, stop);
                continue;
            }
            replays.RemoveAll(t => t.IsCompleted);
            replays.Add(Task.Run(async () =>
            {
                try
                {
                    await ReplayAsync(run, stop);
                }
                finally
                {
                    free.Release();
                }
            }, CancellationToken.None));
        }
        await Task.WhenAll(replays);
    }

    async Task WaitAsync(TimeSpan delay, CancellationToken stop)
    {
        try
        {
            if (signal is null)
                await Task.Delay(delay, clock, stop);
            else
                await signal.WaitAsync(delay, stop);
        }
        catch (OperationCanceledException)
        {
        }
    }

    async Task ReplayAsync(ClaimedRun run, CancellationToken stop)
    {
        using var replay = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var renewing = KeepLeaseAsync(run.Id, replay);
        ReplayVerdict verdict;
        try
        {
            var bytes = Convert.FromBase64String(run.Run);
            verdict = await Task.Run(() => verifier.Verify(new RunToVerify(run.Id, run.Level, run.CarJson, bytes), replay.Token), CancellationToken.None);
        }
        catch (Exception e)
        {
            await replay.CancelAsync();
            await renewing;
            var stopping = stop.IsCancellationRequested;
            if (!stopping)
                LogReplayFailed(logger, e, run.Id, run.Attempts);
            // A worker that stops gives the run back as it found it; a replay that failed counts.
            await TryAsync(() => store.ReleaseQuestRunAsync(run.Id, settings.Name, countAttempt: !stopping));
            return;
        }
        await replay.CancelAsync();
        await renewing;
        var outcome = verdict.Accepted
            ? new RunOutcome(true, verdict.Steps, verdict.TimeMs, null, null, CarParts.DigestOf(System.Text.Encoding.UTF8.GetBytes(run.CarJson)))
            : new RunOutcome(false, verdict.Steps, 0, verdict.Refusal, verdict.Reason, null);
        var recorded = await ReportAsync(run.Id, outcome, stop);
        LogVerdict(logger, run.Id, run.Level, verdict.Accepted ? "verified" : "refused " + verdict.Refusal, verdict.TimeMs, recorded);
    }

    /// <summary>
    /// Records a verdict, offering it again while the store is away or busy: left unrecorded, the run
    /// would be replayed by the next worker to claim it once the lease ran out, and three such losses
    /// would refuse a sound run as one that fails. The store takes it only from the lease holder, so
    /// offering it late is safe; past the lease's length another worker may hold the run, and it is left to that one.
    /// </summary>
    async Task<bool> ReportAsync(string runId, RunOutcome outcome, CancellationToken stop)
    {
        var giveUp = clock.GetUtcNow() + settings.Lease;
        var wait = TimeSpan.FromMilliseconds(200);
        while (true)
        {
            try
            {
                return await store.ReportQuestRunAsync(runId, settings.Name, outcome, Now);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                LogStoreUnavailable(logger, e.Message);
            }
            if (stop.IsCancellationRequested || clock.GetUtcNow() + wait > giveUp)
                return false;
            try
            {
                await Task.Delay(wait, clock, stop);
            }
            catch (OperationCanceledException)
            {
                return false;
            }
            wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, TimeSpan.FromSeconds(5).Ticks));
        }
    }

    /// <summary>Renews the lease a third of its length before it runs out, until the replay ends; a lost lease stops the replay.</summary>
    async Task KeepLeaseAsync(string runId, CancellationTokenSource replay)
    {
        var every = settings.Lease / 3;
        while (!replay.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(every, clock, replay.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var kept = await TryAsync(() => store.RenewQuestRunLeaseAsync(runId, settings.Name, Now + (long)settings.Lease.TotalMilliseconds));
            if (!kept)
            {
                LogLeaseLost(logger, runId);
                await replay.CancelAsync();
                return;
            }
        }
    }

    /// <summary>A store call whose failure is logged and read as "did not happen": the lease then runs out and the run is claimed again.</summary>
    async Task<bool> TryAsync(Func<Task<bool>> call)
    {
        try
        {
            return await call();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            LogStoreUnavailable(logger, e.Message);
            return false;
        }
    }

    async Task TryAsync(Func<Task> call)
    {
        try
        {
            await call();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            LogStoreUnavailable(logger, e.Message);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The store cannot be reached for the run queue: {Reason}")]
    static partial void LogStoreUnavailable(ILogger logger, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "Replaying run {RunId} failed (attempt {Attempt})")]
    static partial void LogReplayFailed(ILogger logger, Exception exception, string runId, long attempt);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Run {RunId} was claimed by another worker while it was replayed here")]
    static partial void LogLeaseLost(ILogger logger, string runId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Run {RunId} on {Level}: {Verdict} ({TimeMs} ms); recorded {Recorded}")]
    static partial void LogVerdict(ILogger logger, string runId, string level, string verdict, long timeMs, bool recorded);
}

/// <summary>Wakes an in-process worker as soon as this process takes a run, instead of at its next poll.</summary>
internal sealed class RunQueueSignal
{
    TaskCompletionSource next = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Wakes every waiter; the next wait waits for the next run.</summary>
    public void Notify() => Interlocked.Exchange(ref next, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();

    public async Task WaitAsync(TimeSpan longest, CancellationToken stop)
    {
        try
        {
            await Volatile.Read(ref next).Task.WaitAsync(longest, stop);
        }
        catch (TimeoutException)
        {
            // Nothing came: the worker looks at the queue anyway, for the runs other processes took.
        }
    }
}
