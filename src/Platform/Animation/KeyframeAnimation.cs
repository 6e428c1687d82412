namespace Boltwork.Platform;

/// <summary>A pose of the animated node at a time, in seconds from the start.</summary>
public readonly record struct Keyframe(float Time, Vector3 Position, Quaternion Rotation);

/// <summary>
/// Moves its node through keyframes (world position and rotation, smoothly interpolated) on game
/// time, and calls named methods of components on its object at given times. It plays from its
/// first frame unless <see cref="PlayOnStart"/> is off; a paused game pauses it.
/// </summary>
public sealed class KeyframeAnimation : Component
{
    public List<Keyframe> Keys = new();

    /// <summary>Events: at a time, call a parameterless method by name on the components of this object.</summary>
    public List<(float Time, string MethodName)> Events = new();

    public bool PlayOnStart = true;

    /// <summary>Ease in and out between keys instead of moving at constant speed.</summary>
    public bool Smooth = true;

    [NotCopied] private float elapsed;
    [NotCopied] private int nextEvent;

    public bool IsPlaying { get; private set; }

    public float Duration => Keys.Count == 0 ? 0f : Keys[^1].Time;

    public void Play()
    {
        elapsed = 0f;
        nextEvent = 0;
        Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        IsPlaying = true;
        Apply();
        FireEventsUpTo(0f);
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Jumps to the last pose and fires every event not yet fired (a skipped intro still ends properly).</summary>
    public void Finish()
    {
        if (!IsPlaying) return;
        elapsed = Duration;
        Apply();
        FireEventsUpTo(float.MaxValue);
        IsPlaying = false;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying) return;
        elapsed += GameTime.DeltaTime;
        Apply();
        FireEventsUpTo(elapsed);
        if (elapsed >= Duration && nextEvent >= Events.Count) IsPlaying = false;
    }

    private void Apply()
    {
        if (Keys.Count == 0) return;
        if (elapsed <= Keys[0].Time) { Pose(Keys[0]); return; }
        for (int i = 1; i < Keys.Count; i++)
        {
            if (elapsed > Keys[i].Time) continue;
            var a = Keys[i - 1];
            var b = Keys[i];
            float t = b.Time > a.Time ? (elapsed - a.Time) / (b.Time - a.Time) : 1f;
            if (Smooth) t = t * t * (3f - 2f * t);
            Node.SetPositionAndRotation(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
            return;
        }
        Pose(Keys[^1]);
    }

    private void Pose(Keyframe k) => Node.SetPositionAndRotation(k.Position, k.Rotation);

    private void FireEventsUpTo(float time)
    {
        while (nextEvent < Events.Count && Events[nextEvent].Time <= time + 1e-6f)
        {
            var name = Events[nextEvent++].MethodName;
            foreach (var c in Owner.Components.ToArray())
            {
                var method = c.GetType().GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
                if (method == null) continue;
                try { method.Invoke(c, null); }
                catch (System.Reflection.TargetInvocationException e) { DevLog.Exception(e.InnerException ?? e, $"animation event {name}"); }
            }
        }
    }
}
