using System.Globalization;
using Boltwork.Game;
using Boltwork.Game.Building;
using Boltwork.Platform;

namespace Boltwork.Bench.LevelOne;

/// <summary>
/// Level 1 headless at a given frame rate, played by the scripted player to the win. On every frame
/// of the drive it reads where the car is drawn (between physics steps) and where its node stands
/// (the stepped pose, which is what used to be drawn), and where the follow camera is drawn, and
/// sums up how evenly each moves from frame to frame while the car is under way (frames in which the
/// game is paused are left out).
/// </summary>
internal static class SmoothRun
{
    /// <summary>Below this speed (units a second, simulated) a frame does not count as under way.</summary>
    private const float UnderWay = 1f;

    public static int Run(int hertz)
    {
        var inv = CultureInfo.InvariantCulture;
        var dataDir = LevelOneSession.PrepareServices();
        float frameSeconds = 1f / hertz;
        using var host = new HeadlessHost(frameSeconds, services: GameLauncher.Services(dataDir));
        using var session = LevelOneSession.Start(host.Engine, dataDir, window: false);
        var drawn = new List<Vector3>();
        var stepped = new List<Vector3>();
        var onScreen = new List<Vector3>();
        int frames = 0;
        int maxFrames = Boltwork.Game.Content.ScriptedPlayer.MaxFrames * Math.Max(1, hertz / 60 + 1);
        while (!session.Over(host.Engine) && frames < maxFrames)
        {
            host.RunFrame();
            if (session.Driving && Car.Instance() is { } car && PhysicsWorld.Current is { } world)
            {
                // A paused game (a hint that stops time) moves nothing: those frames do not count.
                if (host.Engine.Clock.FrameDeltaTime <= 0f) { session.Player.AfterFrame(); frames++; continue; }
                var node = car.Node;
                var carDrawn = world.DrawnPosition(node);
                drawn.Add(carDrawn);
                stepped.Add(node.Position);
                if (Camera.Main is { } camera)
                    onScreen.Add(Vector3.Transform(carDrawn, camera.ViewMatrix));
            }
            session.Player.AfterFrame();
            frames++;
        }
        if (!session.Player.Won) { Console.Error.WriteLine($"the scripted player did not win ({session.Player.Failure})."); return 1; }

        Console.WriteLine(string.Create(inv, $"{hertz} Hz frames, {drawn.Count} drive frames"));
        Console.WriteLine("  drawn car:      " + Evenness(drawn, stepped, frameSeconds));
        Console.WriteLine("  stepped node:   " + Evenness(stepped, stepped, frameSeconds));
        Console.WriteLine("  car seen from the camera, change a frame: " + Spread(onScreen, stepped, frameSeconds));
        return 0;
    }

    /// <summary>
    /// Of the frames under way: the share that did not move at all, and each frame's move against the
    /// median move of the seven frames around it (1 is perfectly even), as 1st, 50th and 99th percentiles.
    /// </summary>
    private static string Evenness(List<Vector3> path, List<Vector3> simulated, float frameSeconds)
    {
        var moves = Moves(path);
        var speed = Speeds(simulated, frameSeconds);
        int still = 0, counted = 0;
        var ratios = new List<double>();
        for (int i = 3; i < moves.Length - 3; i++)
        {
            if (speed[i] < UnderWay) continue;
            counted++;
            if (moves[i] < 1e-5f) still++;
            var around = moves.Skip(i - 3).Take(7).Order().ToArray();
            if (around[3] > 1e-6f) ratios.Add(moves[i] / around[3]);
        }
        var r = ratios.Order().ToArray();
        double P(double p) => r.Length == 0 ? double.NaN : r[Math.Clamp((int)Math.Ceiling(p * r.Length) - 1, 0, r.Length - 1)];
        return string.Create(CultureInfo.InvariantCulture,
            $"{counted} frames under way, {100.0 * still / Math.Max(1, counted):0.0} % without a move; move / local median p1 {P(0.01):0.00}, p50 {P(0.5):0.00}, p99 {P(0.99):0.00}");
    }

    /// <summary>How much the car's place in the camera's own space changes from frame to frame, against the car's own move (0: steady in the picture).</summary>
    private static string Spread(List<Vector3> relative, List<Vector3> simulated, float frameSeconds)
    {
        var speed = Speeds(simulated, frameSeconds);
        var changes = new List<double>();
        for (int i = 1; i < relative.Count; i++)
        {
            if (speed[i] < UnderWay) continue;
            changes.Add(Vector3.Distance(relative[i], relative[i - 1]) / (speed[i] * frameSeconds));
        }
        var c = changes.Order().ToArray();
        double P(double p) => c.Length == 0 ? double.NaN : c[Math.Clamp((int)Math.Ceiling(p * c.Length) - 1, 0, c.Length - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"share of the car's own move p50 {P(0.5):0.000}, p99 {P(0.99):0.000}");
    }

    private static float[] Moves(List<Vector3> path)
    {
        var moves = new float[path.Count];
        for (int i = 1; i < path.Count; i++) moves[i] = Vector3.Distance(path[i], path[i - 1]);
        return moves;
    }

    /// <summary>The simulated speed around each frame, over a tenth of a second either side.</summary>
    private static float[] Speeds(List<Vector3> simulated, float frameSeconds)
    {
        int half = Math.Max(1, (int)MathF.Round(0.1f / frameSeconds));
        var speeds = new float[simulated.Count];
        for (int i = 0; i < simulated.Count; i++)
        {
            int a = Math.Max(0, i - half), b = Math.Min(simulated.Count - 1, i + half);
            speeds[i] = b > a ? Vector3.Distance(simulated[b], simulated[a]) / ((b - a) * frameSeconds) : 0f;
        }
        return speeds;
    }
}
