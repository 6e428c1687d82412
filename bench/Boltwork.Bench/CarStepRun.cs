using System.Diagnostics;
using System.Globalization;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>
/// "car-step [parts]": the frame of one physics step of the driven bench car (40 or 500 parts),
/// 3,000 frames after a warm-up, driving forward and back and turning: median, p90 and p99 of the
/// whole frame, and the median of each stage of the library's own step.
/// </summary>
internal static class CarStepRun
{
    public static int Run(int parts, TextWriter output)
    {
        using var host = new HeadlessHost(0.02f);
        DriveBenchCar.Ground();
        var car = parts >= 500 ? DriveBenchCar.BuildBig(new Vector3(0f, 0.6f, 0f)) : DriveBenchCar.Build(new Vector3(0f, 0.6f, 0f));
        host.RunFrames(50);
        car.Drive.driveEnabled = true;
        car.Input.steer = 1f;
        var world = PhysicsWorld.Current!;
        int frame = 0;
        void Frame()
        {
            car.Input.throttle = (frame++ / 200) % 2 == 0 ? 0.6f : -0.6f;
            host.RunFrame();
        }
        for (int i = 0; i < 600; i++) Frame();
        const int Count = 3000;
        var times = new double[Count];
        var stages = new double[Count, 12];
        for (int i = 0; i < Count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var timings = world.Library.DebugTimings;
            for (int k = 0; k < Math.Min(12, timings.Length); k++) stages[i, k] = timings[k];
        }
        var inv = CultureInfo.InvariantCulture;
        var sorted = times.Order().ToArray();
        output.WriteLine(string.Create(inv, $"{car.Body.GetComponentsInChildren<Collider>().Count} colliders: frame median {sorted[Count / 2]:0.000} ms, p90 {sorted[Count * 9 / 10]:0.000}, p99 {sorted[Count * 99 / 100]:0.000}; car at {car.Root.Node.Position.X:0.0},{car.Root.Node.Position.Y:0.0},{car.Root.Node.Position.Z:0.0}"));
        var names = Enum.GetNames<Jitter2.World.Timings>();
        for (int k = 0; k < Math.Min(12, names.Length); k++)
        {
            var column = Enumerable.Range(0, Count).Select(i => stages[i, k]).Order().ToArray();
            output.WriteLine(string.Create(inv, $"  {names[k]}: {column[Count / 2]:0.000} ms"));
        }
        return 0;
    }
}
