using System.Globalization;
using Boltwork.Game.Content;
using Boltwork.Game.Driving;
using Boltwork.Game.Flow;
using Boltwork.Game.Gallery;
using Boltwork.Platform;
using Boltwork.Platform.Vehicles;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// The camera benchmark: each reference car on every level of the catalogue (the first three and
/// the campaign), driven by the route driver with the awkward moments a player brings about on
/// purpose: a restart, a short reverse, R on the road, a look round with the mouse while driving,
/// a drive off the road until the game brings the car back, and a drive along the level's fence. Every frame is judged by
/// <see cref="CameraWatch"/>; the table counts the frames in which the car was not wholly in the
/// picture, was hidden by scenery, or the camera was inside scenery, and says how long the camera
/// took to be back behind the car after each moment. Exits with an error if any frame failed.
/// </summary>
internal static class CameraRun
{
    /// <summary>Seconds within which the camera must be back behind the car after a recovery, a restart or a return.</summary>
    public const float BackWithin = 0.5f;
    /// <summary>Degrees, seen from above, between the camera's look and the car's heading that still count as behind it.</summary>
    public const float BehindDegrees = 15f;
    /// <summary>
    /// Degrees the camera may turn further away from the car's heading while it backs a little. A swing
    /// round turns it towards the car's front (180°); backing with the wheels turned, the camera trails
    /// the car's own turn by some 5 to 30°.
    /// </summary>
    public const float ReverseSwing = 45f;
    /// <summary>A moment that never came: the car reached the flag before it.</summary>
    public const float NotReached = -1f;

    public static IEnumerable<(string Name, LevelPlan Plan)> Levels()
    {
        foreach (var level in LevelsData.GetAllLevels().Concat(LevelsData.Campaign))
            if (Scenes.PlanOfLevel(level.levelId) is { } plan) yield return (plan.Title, plan);
    }

    public readonly record struct Result(int Frames, int OutOfView, int Hidden, int Inside, float AfterRestart, float AfterRecover, float AfterReturn, float ReverseTurn, float AfterOrbit, int Returns)
    {
        public bool Clean => OutOfView == 0 && Hidden == 0 && Inside == 0
            && AfterRestart <= BackWithin && AfterRecover <= BackWithin && AfterReturn <= BackWithin && ReverseTurn <= ReverseSwing && !float.IsNaN(AfterOrbit);
    }

    /// <summary>Arguments: part of a level's title to drive only that level; "bare" drives with the camera's clearance off (it goes where it likes), to show what the clearance does.</summary>
    public static int Run(TextWriter output, string[] args)
    {
        bool bare = args.Contains("bare");
        string? only = args.FirstOrDefault(a => a != "bare");
        output.WriteLine("| Level | Car | Frames | Car not wholly in view | Hidden by scenery | Camera inside scenery | Behind after restart | after R | after a return | Turn while backing | Back after a look round |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        bool clean = true;
        foreach (var (name, plan) in Levels())
        {
            if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            foreach (var car in ReferenceCar.All)
            {
                var r = Drive(plan, car, bare);
                clean &= r.Clean;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {name} | {car.Name} | {r.Frames} | {r.OutOfView} | {r.Hidden} | {r.Inside} | {S(r.AfterRestart)} | {S(r.AfterRecover)} | {S(r.AfterReturn)} | {r.ReverseTurn:0}° | {S(r.AfterOrbit)} |"));
            }
        }
        if (!clean) output.WriteLine("The camera lost the car, was inside scenery or came back late.");
        return clean ? 0 : 1;
    }

    private static string S(float seconds) => float.IsNaN(seconds) ? "never" : seconds < 0f ? "–" : string.Create(CultureInfo.InvariantCulture, $"{seconds:0.00} s");

    private static readonly string? Trace = Environment.GetEnvironmentVariable("CAMERA_TRACE");

    public static Result Drive(LevelPlan plan, ReferenceCar reference, bool bare = false) => new CameraDrive(plan, reference, bare).Run();

    /// <summary>Yaw (seen from above) between two directions, degrees, 0 to 180.</summary>
    internal static float FlatAngle(Vector3 a, Vector3 b)
    {
        var fa = new Vector2(a.X, a.Z);
        var fb = new Vector2(b.X, b.Z);
        if (fa.LengthSquared() < 1e-8f || fb.LengthSquared() < 1e-8f) return 0f;
        float dot = Vector2.Dot(Vector2.Normalize(fa), Vector2.Normalize(fb));
        return MathF.Acos(Math.Clamp(dot, -1f, 1f)) * Euler.Rad2Deg;
    }

    /// <summary>One car's drive on one level, with its moments and its frame counts.</summary>
    private sealed class CameraDrive(LevelPlan plan, ReferenceCar reference, bool bare)
    {
        private const float WanderSeconds = 30f;
        private const int MaxFrames = 150 * 60;

        private DriveSession s = null!;
        private CameraWatch watch = null!;
        private Camera camera = null!;
        private CarRecovery recovery = null!;
        private RouteDriver? route;
        private float wheelbase;
        private int frames, outOfView, hidden, inside, upsideDown;
        private bool won;

        public Result Run()
        {
            using var session = new DriveSession(plan, reference);
            s = session;
            camera = Camera.Main!;
            if (bare) camera.GetComponent<CameraController>()!.blockers = null;
            recovery = s.Car.GetComponent<CarRecovery>()!;
            watch = new CameraWatch(new DrawnScenery(SceneQuery.All<Renderer>().Where(r => !Moves(r, s.Car.Node))), s.Car.Node);
            // A player has spent a while building, so the build camera has settled; from the press of
            // "Drive" on, the countdown's frames are judged too.
            s.Host.RunSeconds(2f);
            s.Game.StartDriveMode();
            for (int i = 0; i < 600 && !s.Game.driveController.driveEnabled; i++) Frame(0f, 0f);
            wheelbase = DrivabilityRun.Wheelbase(s.Vehicle);
            NewRoute();

            // Level 1 is over in seconds: the moments follow each other closely so that all of them come before its flag.
            Drive(2.5f);
            float afterRestart = Restart();
            Drive(1.5f);
            float reverseTurn = ShortReverse(0f);
            Drive(1f);
            float afterRecover = Recover();
            Drive(1f);
            float afterReturn = OffTheRoad();
            float afterOrbit = LookRound();
            afterReturn = Worst(afterReturn, AlongTheFence());
            // Then the same moments again and again along the rest of the way, so that they happen among all its scenery.
            float until = (frames + (route != null ? MaxFrames : WanderSeconds * 60f)) / 60f;
            // A return goes back to the last checkpoint (or the start), so the car leaves the road only once more, late on.
            bool leftAgain = false;
            for (int k = 0; !Over && frames / 60f < until; k++)
            {
                Drive(3f);
                if (!leftAgain && route != null && route.Progress > route.Length * 0.6f)
                {
                    leftAgain = true;
                    afterReturn = Worst(afterReturn, OffTheRoad());
                    continue;
                }
                if (k % 2 == 0) reverseTurn = MathF.Max(reverseTurn, ShortReverse(k % 4 == 0 ? 0.6f : -0.6f));
                else afterRecover = Worst(afterRecover, Recover());
            }
            return new Result(frames, outOfView, hidden, inside, afterRestart, afterRecover, afterReturn, reverseTurn, afterOrbit, recovery.returns);
        }

        /// <summary>The later of two times; a time that never came is the worst.</summary>
        private static float Worst(float a, float b) => float.IsNaN(a) || float.IsNaN(b) ? float.NaN : MathF.Max(a, b);

        private float Recover()
        {
            if (Over) return NotReached;
            recovery.Recover();
            return TimeToBehind();
        }

        /// <summary>What moves or goes with the car is not scenery: the car, loose parts and crates, collectables, the arrow, a ghost.</summary>
        private static bool Moves(Renderer r, Node car)
        {
            for (var n = r.Node; n != null; n = n.Parent)
            {
                if (n == car) return true;
                var o = n.Owner;
                if (o.GetComponent<RigidBody>() is { IsKinematic: false }) return true;
                if (o.GetComponent<Pickable>() != null || o.GetComponent<GoalArrow>() != null || o.GetComponent<GhostRacer>() != null) return true;
            }
            return false;
        }

        /// <summary>A driver from the start line; after a jump (a return to a checkpoint) it finds its place on the route again by itself.</summary>
        private void NewRoute() => route = plan.Route.Count > 0 ? new RouteDriver(plan.Route, s.Centre) : null;

        /// <summary>The route driver's choice, or on a level without a route a wander round in long curves.</summary>
        private (float Throttle, float Steer) Choose()
        {
            if (route == null)
            {
                float t = frames * DriveSession.FrameSeconds;
                return (1f, 0.35f * MathF.Sin(t * 0.9f) + 0.25f * MathF.Sin(t * 0.37f));
            }
            float speed = s.Vehicle.ForwardSpeed;
            float maxSteer = s.Vehicle.MaxSteerAngle / (1f + MathF.Abs(speed) / MathF.Max(s.Vehicle.SteerHalvingSpeed, 0.01f));
            return route.Decide(s.Centre, s.Car.Node.Forward, speed, maxSteer, wheelbase);
        }

        private bool Over => won || frames >= MaxFrames;

        /// <summary>One frame with the given controls, judged.</summary>
        private void Frame(float throttle, float steer)
        {
            if (Over) return;
            s.Frame(throttle, steer);
            frames++;
            var v = watch.Judge(camera);
            if (v.OutOfView) outOfView++;
            if (v.Hidden) hidden++;
            if (v.Inside) inside++;
            if (Trace != null && plan.Title.Contains(Trace, StringComparison.OrdinalIgnoreCase) && (v.OutOfView || v.Hidden || v.Inside))
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{reference.Name} {frames / 60f:0.00}s car {s.Centre.X:0.0},{s.Centre.Y:0.0},{s.Centre.Z:0.0} eye {camera.Node.Position.X:0.0},{camera.Node.Position.Y:0.0},{camera.Node.Position.Z:0.0} out {v.OutOfView} hidden {v.Hidden} inside {v.Inside} off {FlatAngle(camera.Node.Forward, s.Car.Node.Forward):0}° fov {camera.FieldOfView:0} pulled {camera.GetComponent<CameraController>()!.PulledIn:0.0} dist {Vector3.Distance(camera.Node.Position, s.Centre):0.0} speed {s.Vehicle.ForwardSpeed:0.0} own {camera.GetComponent<CameraController>()!.blockers?.FirstHit(s.Centre, camera.Node.Position)} raised {camera.GetComponent<CameraController>()!.RaisedBy:0} behind {watch.Scenery.Blockers(camera.Node.Position, watch.LastCentre)} in {watch.Scenery.Around(camera.Node.Position)}"));
            won = s.Game.gameState == GameState.WIN;
            // A while on its side or roof, and the player presses R.
            if (s.Car.Node.Up.Y < 0.3f)
            {
                if (++upsideDown > 60) { recovery.Recover(); upsideDown = 0; }
            }
            else upsideDown = 0;
        }

        private void Drive(float seconds)
        {
            for (int i = 0, n = (int)MathF.Round(seconds * 60f); i < n && !Over; i++)
            {
                var (throttle, steer) = Choose();
                Frame(throttle, steer);
            }
        }

        private float BehindBy => FlatAngle(camera.Node.Forward, s.Car.Node.Forward);

        /// <summary>Seconds (driving on) until the camera looks along the car's heading; none within three seconds.</summary>
        private float TimeToBehind()
        {
            if (Over) return NotReached;
            for (int i = 0; i <= 180 && !Over; i++)
            {
                if (BehindBy < BehindDegrees) return i * DriveSession.FrameSeconds;
                var (throttle, steer) = Choose();
                Frame(throttle, steer);
            }
            return float.NaN;
        }

        /// <summary>The pause menu's restart: back on the platform, the countdown, then driving on.</summary>
        private float Restart()
        {
            if (Over) return NotReached;
            s.Game.StartBuildMode();
            s.Game.StartDriveMode();
            NewRoute();
            float behind = float.NaN;
            int i = 0;
            for (; i < 600 && !Over && !s.Game.driveController.driveEnabled; i++)
            {
                if (float.IsNaN(behind) && BehindBy < BehindDegrees) behind = i * DriveSession.FrameSeconds;
                Frame(0f, 0f);
            }
            // Without a countdown (the sandbox) the car is driven at once, and the camera must come round meanwhile.
            if (float.IsNaN(behind) && TimeToBehind() is var more and >= 0f) behind = i * DriveSession.FrameSeconds + more;
            return behind;
        }

        /// <summary>Brakes to a stop, backs for a second (straight, or turning) and drives on: how far the camera turned from the car's heading meanwhile.</summary>
        private float ShortReverse(float steer)
        {
            float most = 0f;
            if (Over) return most;
            for (int i = 0; i < 240 && !Over && s.Vehicle.ForwardSpeed > 0.3f; i++) Frame(-1f, 0f);
            // Counted from where the camera stood when the car came to a stop: a skid while braking is no swing.
            float before = BehindBy;
            for (int i = 0; i < 60 && !Over; i++)
            {
                Frame(-1f, steer);
                most = MathF.Max(most, BehindBy - before);
                if (Trace != null && plan.Title.Contains(Trace, StringComparison.OrdinalIgnoreCase))
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{reference.Name} reversing {frames / 60f:0.00}s speed {s.Vehicle.ForwardSpeed:0.00} travel {FlatAngle(s.Car.GetComponent<RigidBody>()!.Velocity, s.Car.Node.Forward):0}° camera off {BehindBy:0}°"));
            }
            for (int i = 0; i < 60 && !Over; i++)
            {
                Frame(1f, 0f);
                most = MathF.Max(most, BehindBy - before);
            }
            return most;
        }

        /// <summary>A drag across the picture while driving; then seconds from letting go until the camera is behind the car again.</summary>
        private float LookRound()
        {
            if (Over) return NotReached;
            var input = s.Host.Input;
            input.MoveTo(640, 360).Press();
            Drive(1f / 60f);
            for (int i = 1; i <= 20; i++)
            {
                input.MoveTo(640 + i * 15, 360);
                Drive(1f / 60f);
            }
            input.Release();
            for (int i = 0; i <= 300 && !Over; i++)
            {
                if (i > 0 && BehindBy < BehindDegrees) return i * DriveSession.FrameSeconds;
                var (throttle, steer) = Choose();
                Frame(throttle, steer);
            }
            return Over ? NotReached : float.NaN;
        }

        /// <summary>
        /// Straight out to the nearest side of the level's fence, then along it for a few seconds
        /// with the bank behind it beside the car, and R: the seconds until the camera is behind the
        /// car again. A level without a fence is left out.
        /// </summary>
        private float AlongTheFence()
        {
            var map = CourseMap.Current;
            if (Over || map == null || !map.HasPlayArea) return NotReached;
            var at = new Vector2(s.Centre.X, s.Centre.Z);
            var sides = new (float Gap, Vector3 Out)[]
            {
                (at.X - map.PlayMin.X, -Vector3.UnitX), (map.PlayMax.X - at.X, Vector3.UnitX),
                (at.Y - map.PlayMin.Y, -Vector3.UnitZ), (map.PlayMax.Y - at.Y, Vector3.UnitZ),
            };
            var outward = sides.MinBy(side => side.Gap).Out;
            float Gap() => sides.Min(side => side.Gap) - Vector3.Dot(s.Centre - new Vector3(at.X, 0f, at.Y), outward);
            // Held up by a house or a barrier on the way, it backs off a moment turning, and tries again.
            for (int i = 0, stuck = 0; i < 30 * 60 && !Over && Gap() > 3f; i++)
            {
                stuck = MathF.Abs(s.Vehicle.ForwardSpeed) < 0.5f ? stuck + 1 : 0;
                if (stuck > 90)
                {
                    for (int k = 0; k < 60 && !Over; k++) Frame(-1f, i % 2 == 0 ? 1f : -1f);
                    stuck = 0;
                }
                Frame(1f, SteerTowards(outward));
            }
            if (Trace != null && plan.Title.Contains(Trace, StringComparison.OrdinalIgnoreCase))
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{reference.Name} at the fence? {s.Centre.X:0.0},{s.Centre.Z:0.0} gap {Gap():0.0}"));
            var along = new Vector3(-outward.Z, 0f, outward.X);
            for (int i = 0; i < 5 * 60 && !Over; i++) Frame(1f, SteerTowards(along - outward * Math.Clamp((2.5f - Gap()) * 0.3f, -0.5f, 0.5f)));
            return Recover();
        }

        /// <summary>Steer (shares of full lock, positive to the right) that turns the car to head along <paramref name="direction"/>.</summary>
        private float SteerTowards(Vector3 direction)
        {
            var forward = Vector3.Normalize(s.Car.Node.Forward with { Y = 0f });
            var right = new Vector3(forward.Z, 0f, -forward.X);
            float error = MathF.Atan2(Vector3.Dot(direction, right), Vector3.Dot(direction, forward)) * Euler.Rad2Deg;
            return Math.Clamp(error / 30f, -1f, 1f);
        }

        /// <summary>Full lock and throttle off the road until the game brings the car back (or, kept in by a fence, the player presses R); then seconds until the camera is behind it.</summary>
        private float OffTheRoad()
        {
            if (Over) return NotReached;
            int returns = recovery.returns;
            var along = s.Car.Node.Forward;
            // Turns away from the road, then straight on: at full lock a car would only circle on it.
            bool turned = false;
            for (int i = 0; i < 6 * 60 && !Over && recovery.returns == returns; i++)
            {
                turned |= FlatAngle(s.Car.Node.Forward, along) > 70f;
                Frame(1f, turned ? 0f : 1f);
            }
            if (Over) return NotReached;
            if (recovery.returns == returns) recovery.Recover();
            return TimeToBehind();
        }
    }
}
