using System.Numerics;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Tests.Content;
using Boltwork.Platform;

namespace Boltwork.Game.Tests.Driving;

/// <summary>The ghost of the best quest run: recorded at the physics rate, kept compactly, read back safely and replayed beside the player.</summary>
public class GhostTests
{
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
        for (int i = 0; i < run.Count; i += 997)
        {
            Assert.True(Vector3.Distance(run.Positions[i], back.Positions[i]) < 0.002f);
            Assert.True(MathF.Abs(Quaternion.Dot(run.Rotations[i], back.Rotations[i])) > 0.9999f);
        }
    }

    public static TheoryData<string> DamagedGhosts()
    {
        var good = Convert.ToBase64String(GhostCodec.Encode(Path(50)));
        var bytes = GhostCodec.Encode(Path(50));
        var cut = Convert.ToBase64String(bytes.AsSpan(0, bytes.Length / 2).ToArray());
        var flipped = (byte[])bytes.Clone();
        flipped[flipped.Length / 2] ^= 0x5A;
        using var raw = new MemoryStream();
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
        Assert.Null(GhostStore.Load("Quest1"));
        Assert.False(Preferences.HasKey(GhostStore.Key("Quest1")));
    }

    [Fact]
    public void TheBestRunIsRecordedSavedAndRacedSeeThroughWithoutCollidersOnTheNextAttempt()
    {
        using var t = new GameTestHost();
        GameTestHost.SeeAllHints();
        var game = LevelFixture.OpenInBuildMode(t, "Quest1");
        LevelFixture.HoldPartOverPlatform(t, game);
        Assert.True(game.carBuilder.TryPlaceDragged());
        t.Frames(40);
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        GameManager.WallClock = () => now;
        var racer = SceneQuery.First<GhostRacer>()!;
        var car = game.carBuilder.car;

        game.StartDriveMode();
        Assert.True(t.Host.RunUntil(() => game.gameState == GameState.DRIVING, 600));
        t.Frames(30);
        var recorded = racer.Recording!;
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
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(ghost.GetComponentsInChildren<RigidBody>(includeInactive: true));
        var renderers = ghost.GetComponentsInChildren<Renderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(GhostRacer.GhostAlpha, r.Color.A));
        t.Frames(10);
        int step = racer.Recording!.Count - 1;
        Assert.True(Vector3.Distance(kept.Positions[step], ghost.Node.Position) < 0.002f);
        now = now.AddSeconds(60);
        game.WinLevel();
        t.Frames(2);
        Assert.Equal(kept.Count, GhostStore.Load("Quest1")!.Count);

        game.StartBuildMode();
        t.Frames(2);
        Assert.Null(racer.Ghost);
    }
}
