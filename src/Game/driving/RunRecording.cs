namespace Boltwork.Game.Driving;

/// <summary>
/// A drive as its inputs: the level, the car exactly as it stood when drive mode began (its model
/// text, its pose and every part's local pose to the bit), and for every physics step from then on
/// the stick's throttle and steer, the step at which "Go !" gave the player the car, and the steps
/// before which the player put the car back on its wheels. Replayed on the same simulation it drives
/// the same steps, so a verifier can tell how long the run took without trusting the sender.
/// </summary>
public sealed class RunRecording
{
    public string LevelId = "";
    public float StepSeconds = 0.02f;
    public string ModelText = "";

    /// <summary>The car object's world pose and its body's local position as drive mode began.</summary>
    public Vector3 CarPosition;
    public Quaternion CarRotation = Quaternion.Identity;
    public Vector3 BodyPosition;

    /// <summary>Each part's local pose under the car body, in the model's order.</summary>
    public List<(Vector3 Position, Quaternion Rotation)> PartPoses = new();

    /// <summary>The first step the player drove (after "Go !"); -1 until then.</summary>
    public int GoStep = -1;

    /// <summary>Steps (ascending) before which the car was recovered.</summary>
    public List<int> RecoverSteps = new();

    public List<float> Throttle = new();
    public List<float> Steer = new();

    public int StepCount => Throttle.Count;

    /// <summary>Steps from "Go !" to the end of the recording: the run's time in steps when it ends at the flag.</summary>
    public int DrivenSteps => GoStep < 0 ? 0 : StepCount - GoStep;

    public void AddStep(float throttle, float steer)
    {
        Throttle.Add(throttle);
        Steer.Add(steer);
    }
}
