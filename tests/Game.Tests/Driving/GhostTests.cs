/*
 * Follows a ghost run through its whole life: steps are recorded while driving, encoded, stored as
 * Base64 text in the preferences, loaded for the next attempt and drawn beside the car. The codec
 * tests use a made-up path, while the racer tests play the quest level with one part placed and go
 * through build, countdown, driving and winning in that order. The run's time comes from a wall
 * clock the tests set themselves, so which run is the better one does not depend on the frames
 * stepped.
 */
using System.Numerics;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Tests.Content;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Driving;

/// <summary>The ghost of the best quest run: recorded at the physics rate, kept compactly, read back safely and replayed beside the player.</summary>
public class GhostTests
{
    /// <summary>
    /// The bend has a radius of 200 and turns 0.075 radians a second, hence 200 × 0.075 = 15 m/s.
    /// The yaw follows the same angle, so the car faces along its path.
    /// </summary>
    private static GhostRun Path(int steps)
    {
        var run = new GhostRun { ModelText = "model", StepSeconds = 0.02f };
        for (int i = 0; i < steps; i++)
        {
            float t = i * 0.02f;
            // A car going round a wide bend at about 15 m/s, bobbing on its springs.
            var position = new Vector3(200f * MathF.Sin(t * 0.075f), 0.6f + 0.03f * MathF.Sin(t * 9f), 200f * (1 - MathF.Cos(t * 0.075f)));
            run.Add(position, Quaternion.CreateFromYawPitchRoll(t * 0.075f, 0.02f * MathF.Sin(t * 7f), 0.01f * MathF.Cos(t * 5f)));
        }
        return run;
    }

    [Fact]
    public void ARunComesBackAsItWasKeptToAMillimetreAndTenMinutesStayCompact()
    {
        var run = Path(GhostCodec.MaxSteps);
        var bytes = GhostCodec.Encode(run);
        Assert.True(bytes.Length < 300_000, $"{bytes.Length} bytes");
        var back = GhostCodec.Decode(bytes);
        Assert.Equal(run.Count, back.Count);
        Assert.Equal("model", back.ModelText);
        // A sample of the steps is enough, spread over the whole run so that an error that builds
        // up would show near the end.
        for (int i = 0; i < run.Count; i += 997)
        {
            Assert.True(Vector3.Distance(run.Positions[i], back.Positions[i]) < 0.002f);
            // The sign is dropped because a quaternion and its negative turn the same way.
            Assert.True(MathF.Abs(Quaternion.Dot(run.Rotations[i], back.Rotations[i])) > 0.9999f);
        }
    }

    /// <summary>
    /// The gzip format ends in eight bytes of checksum and length, so several rows repeat, zero or
    /// shorten just that end. Others append a second member, cut the data in half or are not gzip
    /// or Base64 at all.
    /// </summary>
    public static TheoryData<string> DamagedGhosts()
    {
        var good = Convert.ToBase64String(GhostCodec.Encode(Path(50)));
        var bytes = GhostCodec.Encode(Path(50));
        var cut = Convert.ToBase64String(bytes.AsSpan(0, bytes.Length / 2).ToArray());
        var flipped = (byte[])bytes.Clone();
        // Changes four bits of one byte in the middle and leaves the length as it was.
        flipped[flipped.Length / 2] ^= 0x5A;
        using var raw = new MemoryStream();
        // Five million zeros pack into very little, so this row is short, well-formed gzip that
        // unpacks to far more than it seems. The writer is disposed before the bytes are taken,
        // because only then is the gzip end written.
        using (var gzip = new System.IO.Compression.GZipStream(raw, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(new byte[5_000_000]);
        return new TheoryData<string>
        {
            Convert.ToBase64String([.. bytes, .. bytes[^8..]]),
            Convert.ToBase64String([.. bytes, 0, 0, 0, 0, .. bytes[^8..]]),
            Convert.ToBase64String([.. bytes, .. Persistence.BadStoredTextTests.EmptyGzipMember]),
            Convert.ToBase64String([.. bytes, .. bytes]),
            Convert.ToBase64String(bytes[..^1]),
            Convert.ToBase64String([.. bytes[..^8], .. new byte[8]]),
            "not base64!",
            Convert.ToBase64String("hello"u8.ToArray()),
            cut,
            Convert.ToBase64String(flipped),
            Convert.ToBase64String(raw.ToArray()),
            good[..^8] + "AAAAAAA=",
        };
    }

    [Theory]
    [MemberData(nameof(DamagedGhosts))]
    public void ADamagedGhostIsDroppedNeverACrash(string stored)
    {
        using var t = new GameTestHost();
        Preferences.SetString(GhostStore.Key("Quest1"), stored);
        // Loading a damaged text gives null and also deletes the key, so it is not read again at
        // the next attempt.
        Assert.Null(GhostStore.Load("Quest1"));
        Assert.False(Preferences.HasKey(GhostStore.Key("Quest1")));
    }

    [Fact]
    public void TheBestRunIsRecordedSavedAndRacedSeeThroughWithoutCollidersOnTheNextAttempt()
    {
        using var t = new GameTestHost();
        var game = QuestWithOnePartPlaced(t);
        t.Frames(40);
        // The clock stands still unless moved: the first run is won after 30 seconds and the
        // second after 60, however many frames each one takes.
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        t.SetWallClock(() => now);
        var racer = SceneQuery.First<GhostRacer>()!;
        var car = game.carBuilder.car;

        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
        t.Frames(30);
        var recorded = racer.Recording!;
        // Thirty frames of a sixtieth are half a second, or about 25 steps of 0.02 s; the range
        // allows for steps taken around the start.
        Assert.InRange(recorded.Count, 25, 40);
        Assert.Equal(car.Node.Position, recorded.Positions[^1]);
        now = now.AddSeconds(30);
        game.WinLevel();
        t.Frames(2);
        var kept = GhostStore.Load("Quest1")!;
        Assert.Equal(recorded.Count, kept.Count);

        // A slower run does not replace the ghost.
        game.StartBuildMode();
        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
        t.Frames(1);
        var ghost = racer.Ghost!;
        Assert.NotNull(ghost);
        // Inactive components are included, so a collider that is merely switched off would fail
        // as well.
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(ghost.GetComponentsInChildren<RigidBody>(includeInactive: true));
        var renderers = ghost.GetComponentsInChildren<Renderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(GhostRacer.GhostAlpha, r.Color.A));
        t.Frames(10);
        // The new recording's last index is the number of steps into this attempt, and the ghost
        // must stand at the same index of the kept run.
        int step = racer.Recording!.Count - 1;
        Assert.True(Vector3.Distance(kept.Positions[step], ghost.Node.Position) < 0.002f);
        now = now.AddSeconds(60);
        game.WinLevel();
        t.Frames(2);
        // The second run has far fewer steps than the first, so the count would differ had it been
        // stored.
        Assert.Equal(kept.Count, GhostStore.Load("Quest1")!.Count);

        game.StartBuildMode();
        t.Frames(2);
        Assert.Null(racer.Ghost);
    }

    [Fact]
    public void AStoredTextLongerThanTheLongestRunCanTakeIsDroppedUnreadAndTheLongestRealRunFits()
    {
        using var t = new GameTestHost();
        // The longest run of a car as large as a shared text can be, each step far from the last, so that nothing packs.
        var random = new Random(7);
        // Characters 33 to 126 take one byte each, so the text is exactly as many bytes as the
        // limit allows.
        var longest = new GhostRun { ModelText = new string(Enumerable.Range(0, GhostCodec.MaxModelTextBytes).Select(_ => (char)random.Next(33, 127)).ToArray()) };
        // The quaternion's last component is at least 0.1, so its length is never zero when it is
        // normalised.
        for (int i = 0; i < GhostCodec.MaxSteps; i++)
            longest.Add(new Vector3(random.Next(-900_000, 900_000), random.Next(-900_000, 900_000), random.Next(-900_000, 900_000)),
                Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() + 0.1f)));
        var stored = Convert.ToBase64String(GhostCodec.Encode(longest));
        Assert.True(stored.Length <= GhostCodec.MaxStoredChars, $"{stored.Length} characters");

        Preferences.SetString(GhostStore.Key("Quest1"), stored);
        Assert.NotNull(GhostStore.Begin("Quest1"));
        // Pads the text to four characters over the limit. Begin must refuse it by its length and
        // remove the key at once.
        Preferences.SetString(GhostStore.Key("Quest1"), stored + new string('A', (int)(GhostCodec.MaxStoredChars - stored.Length) + 4));
        Assert.Null(GhostStore.Begin("Quest1"));
        Assert.False(Preferences.HasKey(GhostStore.Key("Quest1")));
    }

    /// <summary>
    /// Two attempts at the quest, the car thrown at a steady speed from "Go !" (no gravity, nothing in
    /// its way). Frames of a sixtieth of a second fall at every point of the physics steps, so the
    /// second attempt's ghost must be drawn where the first attempt's car was drawn after as many
    /// steps and parts of a step, not a step or part of one off.
    /// </summary>
    [Fact]
    public void TheGhostIsDrawnWhereTheRecordedCarWasDrawnAsLongAfterGo()
    {
        using var t = new GameTestHost();
        var game = QuestWithOnePartPlaced(t);
        t.Frames(40);
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        t.SetWallClock(() => now);
        var racer = SceneQuery.First<GhostRacer>()!;
        var physics = t.Engine.GetSystem<PhysicsWorld>()!;
        var car = game.carBuilder.car;
        var clock = new SceneObject("steps since go").AddComponent(new StepsSinceGo { game = game });

        // Time is kept as whole steps plus the fraction of the next one, which lets frames of the
        // two attempts be compared even when they fall at different points of a step.
        var recorded = new List<(float Steps, Vector3 Drawn)>();
        Drive(() => recorded.Add((clock.Steps + physics.StepFraction, physics.DrawnPosition(car.Node))));
        now = now.AddSeconds(30);
        game.WinLevel();
        t.Frames(2);

        game.StartBuildMode();
        t.Frames(2);
        var replayed = new List<(float Steps, Vector3 Ghost)>();
        Drive(() => replayed.Add((clock.Steps + physics.StepFraction, racer.Ghost!.Node.Position)));

        // Makes sure some frames fall well inside a step; with frames only on whole steps, a ghost
        // that ignored the fraction would pass.
        Assert.Contains(replayed, r => r.Steps % 1 is > 0.2f and < 0.8f);
        // Leaves out times before the first step and after the last recorded frame, where there is
        // nothing to compare with.
        foreach (var (steps, ghost) in replayed.Where(r => r.Steps >= 1 && r.Steps <= recorded[^1].Steps))
        {
            // The expected place lies between the recorded frames on either side: for 7.4 steps,
            // with frames at 7.2 and 8.0, it is a quarter of the way from the first to the second.
            // If the very first frame matches, both ends are the same and its position is used as
            // it is.
            int after = recorded.FindIndex(r => r.Steps >= steps);
            var (s0, p0) = recorded[Math.Max(0, after - 1)];
            var (s1, p1) = recorded[after];
            var expected = s1 > s0 ? Vector3.Lerp(p0, p1, (steps - s0) / (s1 - s0)) : p1;
            Assert.True(Vector3.Distance(expected, ghost) < 0.004f, $"at {steps:0.00} steps after Go the ghost is {Vector3.Distance(expected, ghost):0.000} from where the car was drawn");
        }

        void Drive(Action eachFrame)
        {
            game.StartDriveMode();
            Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
            var body = car.Owner.GetComponent<RigidBody>()!;
            // Gravity goes off and the velocity is set only once driving has begun, the same way
            // in both attempts, so both cars follow the same straight line.
            body.UseGravity = false;
            body.Velocity = new Vector3(3f, 6f, 4f);
            for (int i = 0; i < 45; i++)
            {
                t.Frames(1);
                eachFrame();
            }
        }
    }

    /// <summary>Counts the physics steps taken while driving, from "Go !".</summary>
    private sealed class StepsSinceGo : Component
    {
        public GameManager game = null!;
        private GameState last;

        public int Steps { get; private set; }

        protected override void OnPhysicsStep()
        {
            // The first driving step resets the count and is then counted itself, so it reads 1.
            // The last state is noted in every step, driving or not, so that a second attempt
            // starts from zero too.
            if (game.gameState == GameState.DRIVING && last != GameState.DRIVING) Steps = 0;
            if (game.gameState == GameState.DRIVING) Steps++;
            last = game.gameState;
        }
    }

    [Fact]
    public void TheGhostIsReadAndBuiltDuringTheCountdown()
    {
        using var t = new GameTestHost();
        var game = QuestWithOnePartPlaced(t);
        t.Frames(10);
        var racer = SceneQuery.First<GhostRacer>()!;
        var run = Path(400);
        // The ghost's car is built from this text, so the made-up run has to carry the real car's
        // model.
        run.ModelText = ModelSerializerText(game);
        // Saved before drive mode starts, since the ghost is fetched during the countdown.
        GhostStore.Save("Quest1", run);

        game.StartDriveMode();
        t.Frames(1);
        // The worker reads it while the countdown's seconds pass; these frames pass faster than seconds.
        racer.FinishReadingGhost();
        t.Frames(20);
        Assert.Equal(GameState.STARTING, game.gameState);
        var parts = racer.Ghost!.GetComponentsInChildren<Renderer>();
        // As many renderers as the car shows, so the ghost is complete before driving begins.
        Assert.Equal(game.carBuilder.car.GetComponentsInChildren<Renderer>().Count(r => r.IsActiveAndEnabled), parts.Count);
        Assert.All(parts, r => Assert.Equal(GhostRacer.GhostAlpha, r.Color.A));
        Assert.True(Vector3.Distance(run.Positions[0], racer.Ghost.Node.Position) < 0.002f, "the ghost waits at the run's start");
    }

    /// <summary>
    /// Leaves the quest in build mode with a car of one part, and fails at once if the part could
    /// not be placed.
    /// </summary>
    private static GameManager QuestWithOnePartPlaced(GameTestHost t)
    {
        GameTestHost.SeeAllHints();
        var game = LevelFixture.OpenInBuildMode(t, "Quest1");
        LevelFixture.HoldPartOverPlatform(t, game);
        Assert.True(game.carBuilder.TryPlaceDragged());
        return game;
    }

    private static string ModelSerializerText(GameManager game) => carsave.ModelSerializer.SerializeModel(game.carBuilder.car.Save());
}
