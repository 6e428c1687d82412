namespace Boltwork.Platform;

/// <summary>
/// Runs the real frame loop without a window: a fixed frame time, scripted input and no pictures.
/// Tests and <c>--headless</c> use it; everything but pixels behaves as in the window.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameSeconds = 1f / 60f, int screenWidth = 1280, int screenHeight = 720, ScriptedInput? input = null, RunServices? services = null)
    {
        FrameSeconds = frameSeconds;
        Input = input ?? new ScriptedInput();
        Engine = new Engine(new EngineOptions { Input = Input, ScreenWidth = screenWidth, ScreenHeight = screenHeight }, services);
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    public float FrameSeconds { get; set; }

    public void RunFrame() => Engine.RunFrame(FrameSeconds);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(FrameSeconds);
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.RunFrame(FrameSeconds);
        }
        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
