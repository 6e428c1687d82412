using System.Collections;

namespace Boltwork.Platform;

/// <summary>Yield from a routine to wait this many seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to wait this many seconds of unscaled time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to resume after the frame has been drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Yield from a routine to resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A routine running on a component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal float resumeAt;
    internal bool realTime;
    internal bool atEndOfFrame;
    internal Func<bool>? until;
    internal long yieldedInFrame;

    internal Routine(Component host) => Host = host;

    public Component Host { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs routines: a step at the start, then one each time their wait is over.</summary>
internal sealed class Routines(Clock clock)
{
    private readonly List<Routine> running = new();

    public Routine Start(Component host, IEnumerator body)
    {
        var routine = new Routine(host);
        routine.stack.Push(body);
        if (host.IsDestroyed || !host.IsActiveAndEnabled)
        {
            routine.IsRunning = false;
            return routine;
        }
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component host)
    {
        foreach (var r in running)
            if (ReferenceEquals(r.Host, host)) r.IsRunning = false;
    }

    public void RunFrameStep() => Run(endOfFrame: false);

    public void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.atEndOfFrame != endOfFrame) continue;
            if (!endOfFrame && !Ready(r)) continue;
            Advance(r);
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    private bool Ready(Routine r)
    {
        // Every wait lasts at least until the next frame, also a wait of zero seconds.
        if (clock.FrameCount <= r.yieldedInFrame) return false;
        if (r.until != null) return r.until();
        var now = r.realTime ? clock.UnscaledTime : clock.GameTime;
        return now + 1e-6f >= r.resumeAt;
    }

    private void Advance(Routine r)
    {
        r.atEndOfFrame = false;
        r.until = null;
        r.realTime = false;
        r.resumeAt = 0f;
        r.yieldedInFrame = clock.FrameCount;
        while (r.IsRunning)
        {
            if (r.Host.IsDestroyed) { r.IsRunning = false; return; }
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                DevLog.Exception(e, $"routine on {r.Host.GetType().Name}");
                r.IsRunning = false;
                return;
            }
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case null: r.until = static () => true; return;
                case WaitSeconds w: r.resumeAt = clock.GameTime + w.Seconds; return;
                case WaitRealSeconds w: r.resumeAt = clock.UnscaledTime + w.Seconds; r.realTime = true; return;
                case WaitEndOfFrame: r.atEndOfFrame = true; return;
                case WaitUntil u: r.until = u.Condition; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                default: r.until = static () => true; return;
            }
        }
    }
}
