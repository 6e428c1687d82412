using Boltwork.Platform;

namespace Boltwork.Bench.Drivability;

/// <summary>
/// Judges one drawn frame of the drive camera: whether the whole car is in the picture (every corner
/// of every part's mesh inside the view, at the narrowest picture the game is played in, 4:3),
/// whether scenery hides it (the lines from the camera to the car's centre and to most of the
/// corners of its box all pass through a drawn piece), and whether the camera itself is inside a
/// piece or under the ground.
/// </summary>
internal sealed class CameraWatch(DrawnScenery scenery, Node car)
{
    public DrawnScenery Scenery => scenery;

    /// <summary>The centre of the car's box in the last frame judged, for tracing.</summary>
    public Vector3 LastCentre { get; private set; }

    /// <summary>Width over height of the narrowest window the game is played in (800×600).</summary>
    public const float NarrowestAspect = 4f / 3f;

    private static readonly Vector3[] UnitCorners =
        [.. from x in new[] { -0.5f, 0.5f } from y in new[] { -0.5f, 0.5f } from z in new[] { -0.5f, 0.5f } select new Vector3(x, y, z)];

    public readonly record struct Verdict(bool OutOfView, bool Hidden, bool Inside);

    public Verdict Judge(Camera camera)
    {
        var eye = camera.Node.Position;
        var view = camera.ViewMatrix;
        float f = 1f / MathF.Tan(camera.FieldOfView * Euler.Deg2Rad * 0.5f);

        bool outOfView = false;
        var toCar = Matrix4x4.Identity;
        Matrix4x4.Invert(car.LocalToWorld, out toCar);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        // Read every frame: going back to build mode and driving again puts the car together anew.
        int meshes = 0;
        foreach (var mesh in car.Owner.GetComponentsInChildren<Renderer>())
        {
            if (!mesh.IsActiveAndEnabled) continue;
            meshes++;
            var world = mesh.WorldMatrix;
            foreach (var c in UnitCorners)
            {
                var p = Vector3.Transform(c, world);
                var local = Vector3.Transform(p, toCar);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
                var v = Vector3.Transform(p, view);
                if (v.Z < camera.NearPlane) { outOfView = true; continue; }
                if (MathF.Abs(v.X * f / NarrowestAspect / v.Z) > 1f || MathF.Abs(v.Y * f / v.Z) > 1f) outOfView = true;
            }
        }

        if (meshes == 0) throw new InvalidOperationException("the car has no parts to look at");

        // The car's own box, shrunk a little so that a wheel's rim sunk into the road does not count as hidden.
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f * 0.8f;
        LastCentre = Vector3.Transform(centre, car.LocalToWorld);
        int blocked = 0;
        bool centreBlocked = scenery.Blocks(eye, Vector3.Transform(centre, car.LocalToWorld));
        if (centreBlocked)
            foreach (var c in UnitCorners)
                if (scenery.Blocks(eye, Vector3.Transform(centre + c * 2f * half, car.LocalToWorld))) blocked++;

        return new Verdict(outOfView, centreBlocked && blocked > UnitCorners.Length / 2, scenery.Contains(eye));
    }
}
