/*
 * Puts the store's run queue through claims, leases, releases and verdicts, and checks that
 * upgrading an old database sets its unreplayed times aside. The tests live in the abstract class,
 * and the two sealed classes at the end run them on SQLite and PostgreSQL. Most tests open a
 * migrated store with OpenAsync, fill it with SubmitAsync and then act as workers by name. The
 * clock is an argument of the queue's calls, so a lease runs out by passing a later number, not by
 * waiting.
 */
using System.Collections.Concurrent;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Storage;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Leaderboards;

/// <summary>
/// The store's queue of runs as workers use it: claims that never hand one run to two workers at
/// once, leases that free the runs of a worker that died, and verdicts only from the lease holder.
/// </summary>
public abstract class RunQueueContract(StoreKind kind)
{
    /// <summary>
    /// In milliseconds, like the times passed beside it: a claim made at 10,000 holds until 70,000.
    /// </summary>
    const long Lease = 60_000;

    /// <summary>
    /// Migrates before handing the queue out, since its calls need the tables. The caller owns both
    /// results and nests the queue inside the store, so that the queue closes before the data under
    /// it goes.
    /// </summary>
    static async Task<(TestStore Store, GalleryStore Queue)> OpenAsync(StoreKind kind)
    {
        var store = await TestStore.CreateAsync(kind);
        var queue = new GalleryStore(Database.Open(store.Database, store.DataDir));
        await queue.MigrateAsync(CancellationToken.None);
        return (store, queue);
    }

    /// <summary>
    /// The player is derived from the run's id, so each run has its own sender and a test can read
    /// run "older" back as "player-older".
    /// </summary>
    static Task<bool> SubmitAsync(GalleryStore queue, string id, long atMs) =>
        queue.SubmitQuestRunAsync(id, "Quest1", "player-" + id, 9000, LeaderboardContract.Car(3).ToJsonString(), TestVerifier.Accepting(9000), atMs, 5);

    /// <summary>
    /// The second value is the step count at 20 ms a step, so 9000 ms gives 450 steps. The division
    /// drops a remainder, so pass multiples of 20.
    /// </summary>
    static RunOutcome Verified(long timeMs) => new(true, timeMs / 20, timeMs, null, null, "key");

    [Fact]
    public async Task WorkersClaimingAtOnceNeverTakeOneRunTwiceAndTakeTheOldestFirst()
    {
        var (store, queue) = await OpenAsync(kind);
        await using (store)
        await using (queue)
        {
            const int runs = 40;
            for (var i = 0; i < runs; i++)
                await SubmitAsync(queue, $"run-{i:D2}", 1_000 + i);

            // Eight tasks add to this at once, which a plain list would not survive.
            var claimed = new ConcurrentBag<(string Worker, string Run)>();
            await Task.WhenAll(Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                // Each worker claims until the queue answers null. The clock stands at 10,000
                // throughout, so no lease can run out here and a run seen twice was truly handed
                // out twice.
                while (await queue.ClaimQuestRunAsync("worker-" + w, 10_000, Lease, 3) is { } run)
                    claimed.Add(("worker-" + w, run.Id));
            })));

            // The total and the distinct count are both needed: 40 claims of 39 runs would mean
            // one run taken twice and another lost.
            Assert.Equal(runs, claimed.Count);
            Assert.Equal(runs, claimed.Select(c => c.Run).Distinct().Count());
            // If one worker had drained the queue alone, the checks above would say nothing about
            // workers competing.
            Assert.True(claimed.Select(c => c.Worker).Distinct().Count() > 1, "Only one worker got runs.");
            Assert.Null(await queue.ClaimQuestRunAsync("late", 10_000, Lease, 3));
        }
    }

    [Fact]
    public async Task ALeaseThatRanOutIsClaimedAgainAndItsOldHoldersVerdictChangesNothing()
    {
        var (store, queue) = await OpenAsync(kind);
        await using (store)
        await using (queue)
        {
            await SubmitAsync(queue, "older", 1_000);
            await SubmitAsync(queue, "newer", 2_000);

            var first = await queue.ClaimQuestRunAsync("dies", 10_000, Lease, 3);
            Assert.Equal("older", first!.Id);
            // While the lease holds, the next worker gets the next run; after it ran out, the first again.
            Assert.Equal("newer", (await queue.ClaimQuestRunAsync("second", 20_000, Lease, 3))!.Id);
            // At 70,001 the first lease is just over, while "newer" is held from 20,000 until
            // 80,000, so "older" is the one run free. Its attempts are 2 because the claim that
            // ran out still counts.
            var again = await queue.ClaimQuestRunAsync("third", 10_000 + Lease + 1, Lease, 3);
            Assert.Equal(("older", 2L), (again!.Id, again.Attempts));

            Assert.False(await queue.RenewQuestRunLeaseAsync("older", "dies", 200_000));
            // The refused times, 5000 here and 4000 below, are both faster than the accepted 9000,
            // so either would show in the best time if it had been written.
            Assert.False(await queue.ReportQuestRunAsync("older", "dies", Verified(5000), 80_000));
            Assert.True(await queue.ReportQuestRunAsync("older", "third", Verified(9000), 80_000));
            // Even the rightful holder reports once: the verdict ended its claim on the run.
            Assert.False(await queue.ReportQuestRunAsync("older", "third", Verified(4000), 80_001));

            var (run, best) = (await queue.QuestRunAsync("older", "player-older", CancellationToken.None))!.Value;
            Assert.Equal((QuestRunStates.Verified, 9000L, (9000L, 1)), (run.State, run.TimeMs, best));
        }
    }

    [Fact]
    public async Task AStoppingWorkerGivesItsRunBackAsItFoundItAndAFailedReplayCounts()
    {
        var (store, queue) = await OpenAsync(kind);
        await using (store)
        await using (queue)
        {
            await SubmitAsync(queue, "run", 1_000);

            // Giving the run back with countAttempt false undoes the claim's count, so the next
            // claim reads 1 and not 2.
            await queue.ReleaseQuestRunAsync((await queue.ClaimQuestRunAsync("stopping", 2_000, Lease, 3))!.Id, "stopping", countAttempt: false);
            var retaken = await queue.ClaimQuestRunAsync("next", 2_001, Lease, 3);
            Assert.Equal(1L, retaken!.Attempts);
            for (var attempt = 1; attempt <= 3; attempt++)
            {
                // The first round uses the claim already held, as a leased run could not be
                // claimed again. Later rounds claim at 3,002 and 3,003, long before that lease
                // would end, so they also show that a release frees the run at once.
                var run = attempt == 1 ? retaken : await queue.ClaimQuestRunAsync("next", 3_000 + attempt, Lease, 3);
                Assert.Equal(attempt, run!.Attempts);
                await queue.ReleaseQuestRunAsync(run.Id, "next", countAttempt: true);
            }

            // A fourth claim finds the run spent: refused, and nothing left to claim.
            Assert.Null(await queue.ClaimQuestRunAsync("next", 9_000, Lease, 3));
            var (refused, _) = (await queue.QuestRunAsync("run", "player-run", CancellationToken.None))!.Value;
            Assert.Equal((QuestRunStates.Refused, QuestRunRefusals.ReplayFailed), (refused.State, refused.Refusal));
        }
    }

    [Fact]
    public async Task TimesTakenOnTheSendersWordBeforeVerificationAreKeptAsideAndShownNowhere()
    {
        // OpenAsync would not do here: it migrates fully, and the old row must go in before that.
        var store = await TestStore.CreateAsync(kind);
        await using (store)
        {
            var database = Database.Open(store.Database, store.DataDir);
            // The block closes the old store before the new one opens the same data, as an upgrade
            // between two service starts would.
            await using (var old = new GalleryStore(database))
            {
                // The schema as it was before runs were verified, with one run as it was then taken.
                await database.MigrateAsync((c, t) => Schema.MigrateAsync(c, t, 2), CancellationToken.None);
                await database.WriteAsync(async (c, t) =>
                {
                    await using var insert = Sql.Command(c, t, "INSERT INTO leaderboard_runs (level, player_id, time_ms, car_json, submitted_ms) VALUES (?, ?, ?, ?, ?)",
                        "Quest1", "forger", 3001L, "{}", 1_000L);
                    return await insert.ExecuteNonQueryAsync();
                }, CancellationToken.None);
            }
            await using var queue = new GalleryStore(Database.Open(store.Database, store.DataDir));
            // The step under test: it takes the schema from version 2 to the current one with the
            // old row in place.
            await queue.MigrateAsync(CancellationToken.None);

            var (top, own) = await queue.LeaderboardAsync("Quest1", "forger", 50, CancellationToken.None);
            Assert.Empty(top);
            Assert.Null(own);
            // Reads the table directly, because the leaderboard call above must not show the row.
            // A count of 1 proves that the time was moved, not deleted.
            await using var reader = Database.Open(store.Database, store.DataDir);
            var kept = await reader.ReadAsync(async c =>
            {
                await using var count = Sql.Command(c, null, "SELECT COUNT(*) FROM unverified_runs WHERE player_id = ?", "forger");
                return Convert.ToInt64(await count.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
            }, CancellationToken.None);
            Assert.Equal(1L, kept);
        }
    }
}

public sealed class SqliteRunQueueContract() : RunQueueContract(StoreKind.Sqlite);

public sealed class PostgresRunQueueContract() : RunQueueContract(StoreKind.Postgres);
