using System.Numerics;

namespace Boltwork.Platform;

// Drawing moving bodies between steps. The simulation moves in fixed steps, frames come at any rate:
// a body is drawn between its poses before and after the last step, as far along as game time has
// run past that step, so it moves on every frame and by even amounts. Only the drawing moves: nodes,
// queries and everything the game reads keep the simulated poses.
public sealed partial class PhysicsWorld
{
    private long stepNumber;
    private long drawnFrame = -1;

    /// <summary>How far game time has run into the next fixed step, from 0 to 1.</summary>
    public float StepFraction => Math.Clamp(engine.Clock.StepRemainder / engine.Clock.FixedDeltaTime, 0f, 1f);

    private void RecordStepStart()
    {
        foreach (var b in dynamicBodies)
        {
            b.StepFromPosition = b.J.Position;
            b.StepFromOrientation = b.J.Orientation;
        }
    }

    private void RecordStepEnd()
    {
        stepNumber++;
        foreach (var b in dynamicBodies)
        {
            b.StepToPosition = b.J.Position;
            b.StepToOrientation = b.J.Orientation;
            b.StepNumber = stepNumber;
        }
    }

    /// <summary>
    /// Gives the node of every body that moved in the last step its drawn step for this frame. A body
    /// the game has moved since that step (a node no longer where the physics put it) is drawn where it is.
    /// </summary>
    internal void PrepareDrawnPoses()
    {
        long frame = engine.Clock.FrameCount;
        if (disposed || drawnFrame == frame) return;
        drawnFrame = frame;
        float along = StepFraction;
        foreach (var b in dynamicBodies)
        {
            if (b.Removed || b.StepNumber != stepNumber || !b.IsDynamic || b.Node.Version != b.SeenVersion) continue;
            if (b.StepFromPosition == b.StepToPosition && b.StepFromOrientation == b.StepToOrientation) continue;
            var from = b.StepFromPosition.ToV();
            var to = b.StepToPosition.ToV();
            var fromTurn = b.StepFromOrientation.ToQ();
            var toTurn = b.StepToOrientation.ToQ();
            var drawnTurn = Quaternion.Slerp(fromTurn, toTurn, along);
            var drawn = Vector3.Lerp(from, to, along);
            // From the simulated pose back to the body's frame, then out again at the drawn pose.
            b.Node.drawCorrection = Matrix4x4.CreateTranslation(-to)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(toTurn))
                * Matrix4x4.CreateFromQuaternion(drawnTurn)
                * Matrix4x4.CreateTranslation(drawn);
            b.Node.drawCorrectionFrame = frame;
            b.Node.drawCorrectionVersion = b.Node.Version;
        }
    }

    /// <summary>Where <paramref name="node"/> is drawn this frame (its world position when nothing moves it between steps).</summary>
    public Vector3 DrawnPosition(Node node) => DrawnPoint(node, node.Position);

    /// <summary>Where a world point that moves with <paramref name="node"/> is drawn this frame.</summary>
    public Vector3 DrawnPoint(Node node, Vector3 world)
    {
        PrepareDrawnPoses();
        return node.DrawnPoint(world, engine.Clock.FrameCount);
    }
}
