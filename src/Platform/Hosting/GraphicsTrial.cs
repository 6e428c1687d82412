using System.Globalization;

namespace Boltwork.Platform;

/// <summary>
/// The first start's choice of graphics settings: from the best settings down a ladder of cheaper
/// ones (sharp shadows, no multisampling, no shadows, the 3D picture drawn at 75 % and 50 %), each
/// tried for a few whole frames, until the frames come at least <see cref="TargetFramesPerSecond"/>
/// times a second at the window's size. A software renderer starts a step down (its soft shadows are
/// known to cost most). The window feeds it the time each drawn frame took; it answers the settings
/// to try next and, at the end, what it chose and why (shown in the settings).
/// </summary>
public sealed class GraphicsTrial
{
    public const int TargetFramesPerSecond = 30;

    /// <summary>Frames drawn before any is measured (shaders compiled, pictures made, code warmed up).</summary>
    public const int WarmUpFrames = 12;

    /// <summary>Frames measured for each step; their median is the step's frame time.</summary>
    public const int MeasuredFrames = 12;

    // A little headroom: busier screens than the first one cost a little more.
    private const double TargetSeconds = 0.85 / TargetFramesPerSecond;

    private static readonly GraphicsSettings[] Ladder = BuildLadder();

    private readonly List<double> samples = new();
    private readonly string renderer;
    private readonly int width, height;
    private int step, warmUp = WarmUpFrames;
    private double firstMedian = double.NaN;

    public GraphicsTrial(GraphicsSettings stored, string renderer, int width, int height)
    {
        this.renderer = renderer;
        this.width = width;
        this.height = height;
        Software = IsSoftware(renderer);
        step = Software ? 1 : 0;
        // The player's other choices (window, frame rate, vsync) stay; only what costs frames is tried.
        Base = stored;
        Current = Apply(Ladder[step]);
    }

    /// <summary>The settings being tried now (the chosen ones once <see cref="Done"/>).</summary>
    public GraphicsSettings Current { get; private set; }

    public GraphicsSettings Base { get; }

    public bool Done { get; private set; }

    public bool Software { get; }

    /// <summary>What the settings panel says about the choice, once it is made (one short line).</summary>
    public string Note { get; private set; } = "";

    /// <summary>The choice and what it was measured on, for the log.</summary>
    public string Report { get; private set; } = "";

    /// <summary>The median frame time measured with the first settings tried and with the chosen ones.</summary>
    public (double FirstSeconds, double ChosenSeconds) Measured { get; private set; }

    /// <summary>Whether the renderer's name is one of the software renderers (Mesa's llvmpipe and softpipe, SwiftShader, Windows' basic renderers).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase) || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// One whole frame drawn with <see cref="Current"/> took <paramref name="seconds"/>. Answers true
    /// when <see cref="Current"/> changed: the window applies it before the next frame.
    /// </summary>
    public bool FrameDrawn(double seconds)
    {
        if (Done) return false;
        if (warmUp > 0) { warmUp--; return false; }
        samples.Add(seconds);
        if (samples.Count < MeasuredFrames) return false;
        double median = samples.Order().ElementAt(samples.Count / 2);
        samples.Clear();
        if (double.IsNaN(firstMedian)) firstMedian = median;
        if (median <= TargetSeconds || step == Ladder.Length - 1)
        {
            Finish(median);
            return false;
        }
        // Far too slow: two steps at once (each step takes a good share off a frame).
        step = Math.Min(Ladder.Length - 1, step + (median > 2 * TargetSeconds ? 2 : 1));
        Current = Apply(Ladder[step]);
        // The new settings' first frames make new shadow maps and canvases: not measured.
        warmUp = 3;
        return true;
    }

    private void Finish(double median)
    {
        Done = true;
        Measured = (firstMedian, median);
        var c = Current;
        var cheaper = new List<string>();
        if (c.Shadows != ShadowQuality.Soft) cheaper.Add(c.Shadows == ShadowQuality.Off ? "no shadows" : "sharp shadows");
        if (!c.Antialiasing) cheaper.Add("no anti-aliasing");
        if (c.ResolutionScale < 1f) cheaper.Add(GraphicsSettings.ScaleText(c.ResolutionScale) + " resolution");
        Note = "Chosen for this computer: " + (cheaper.Count == 0 ? "the best settings." : string.Join(", ", cheaper) + ".");
        Report = string.Create(CultureInfo.InvariantCulture,
            $"Graphics chosen at the first start on {renderer}{(Software ? " (a software renderer)" : "")} at {width}×{height}: shadows {GraphicsSettings.ShadowText(c.Shadows)}, anti-aliasing {(c.Antialiasing ? "on" : "off")}, resolution {GraphicsSettings.ScaleText(c.ResolutionScale)}; frames {firstMedian * 1000:0} ms with the first settings tried, {median * 1000:0} ms with these.");
    }

    private GraphicsSettings Apply(GraphicsSettings costs) =>
        Base with { Shadows = costs.Shadows, Antialiasing = costs.Antialiasing, ResolutionScale = costs.ResolutionScale };

    private static GraphicsSettings[] BuildLadder()
    {
        var best = new GraphicsSettings();
        return
        [
            best,
            best with { Shadows = ShadowQuality.Hard },
            best with { Shadows = ShadowQuality.Hard, Antialiasing = false },
            best with { Shadows = ShadowQuality.Off, Antialiasing = false },
            best with { Shadows = ShadowQuality.Off, Antialiasing = false, ResolutionScale = 0.75f },
            best with { Shadows = ShadowQuality.Off, Antialiasing = false, ResolutionScale = 0.5f },
        ];
    }

    public override string ToString() => $"{renderer}: step {step}, {Current}";
}
