using carsave;

namespace Boltwork.Game.Driving;

/// <summary>
/// A stored ghost read off the main thread while the countdown runs: its text is taken from the
/// store on the main thread, then decoded (and its car's model read) on a worker. Whoever needs it
/// first does the work; the other waits for it to end.
/// </summary>
internal sealed class GhostLoad
{
    private readonly string text;
    private readonly object gate = new();
    private bool done;

    public GhostLoad(string text) => this.text = text;

    /// <summary>The decoded run; null when the stored ghost is damaged.</summary>
    public GhostRun? Run { get; private set; }

    /// <summary>The run's car; null when it could not be read (the run still counts, it is just not shown).</summary>
    public ModelData? Model { get; private set; }

    /// <summary>Why the ghost or its car could not be read.</summary>
    public string? Failure { get; private set; }

    public bool IsDone
    {
        get { lock (gate) return done; }
    }

    public void StartInBackground() => ThreadPool.QueueUserWorkItem(static load => load.Finish(), this, preferLocal: false);

    /// <summary>Reads the ghost now, unless that is done; while the worker reads it, waits for it.</summary>
    public void Finish()
    {
        lock (gate)
        {
            if (done) return;
            try { Read(); }
            finally { done = true; }
        }
    }

    private void Read()
    {
        try
        {
            Run = GhostCodec.Decode(Convert.FromBase64String(text));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            Failure = e.Message;
            return;
        }
        try
        {
            Model = SharedModelText.Read(Run.ModelText);
        }
        catch (Exception e) when (e is ModelTooLarge or UnsupportedModelVersion or System.Text.Json.JsonException or FormatException or InvalidDataException or OverflowException or ArgumentException)
        {
            Failure = "The ghost's car could not be read: " + e.Message;
        }
    }
}
