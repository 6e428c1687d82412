/*
 * Feeds GraphicsTrial made-up frame times and checks which settings it settles on, without a
 * window. Cost plays the machine: it prices whatever settings the trial currently has, so each
 * step down the trial takes makes the next frames cheaper. Run repeats this until the trial is
 * done, and the tests compare the settings and the note it ends with.
 */
namespace Boltwork.Platform.Tests.Hosting;

/// <summary>The first start's choice of graphics settings, fed frame times as the window would.</summary>
public class GraphicsTrialTests
{
    /// <summary>A machine's frame time for some settings: its base cost, times what each costly setting adds.</summary>
    private static double Cost(GraphicsSettings s, double baseMs, double shadowFactor, double msaaFactor)
    {
        // Cost follows the number of pixels, so a scale of 0.75 leaves 0.5625 of it. With the
        // default factors, a base of 4 ms with soft shadows and anti-aliasing gives 4 × 1.5 × 1.3
        // × 1.6 = 12.48 ms.
        double ms = baseMs * s.ResolutionScale * s.ResolutionScale;
        if (s.Shadows == ShadowQuality.Soft) ms *= shadowFactor * 1.3;
        else if (s.Shadows == ShadowQuality.Hard) ms *= shadowFactor;
        if (s.Antialiasing) ms *= msaaFactor;
        return ms / 1000;
    }

    private static GraphicsTrial Run(string renderer, double baseMs, double shadowFactor = 1.5, double msaaFactor = 1.6)
    {
        var trial = new GraphicsTrial(new GraphicsSettings { FrameRateCap = 120, Fullscreen = true }, renderer, 1280, 720);
        // Warm-up frames take a full second each, which would drag the choice down if they
        // counted. The limit of 500 keeps a trial that does not finish from looping forever.
        for (int i = 0; i < 500 && !trial.Done; i++) trial.FrameDrawn(i < GraphicsTrial.WarmUpFrames ? 1.0 : Cost(trial.Current, baseMs, shadowFactor, msaaFactor));
        Assert.True(trial.Done);
        return trial;
    }

    /// <summary>
    /// At a base of 30 ms, full resolution without extras would take 30 ms, yet 75 % (about 16.9
    /// ms) is expected. At 400 ms even 50 % takes 100 ms, so the trial must also end when nothing
    /// is fast enough.
    /// </summary>
    [Theory]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 4, ShadowQuality.Soft, true, 1f, "the best settings.")]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", 4, ShadowQuality.Hard, true, 1f, "sharp shadows.")]
    [InlineData("AMD Radeon Graphics", 10, ShadowQuality.Hard, true, 1f, "sharp shadows.")]
    [InlineData("AMD Radeon Graphics", 14, ShadowQuality.Hard, false, 1f, "sharp shadows, no anti-aliasing.")]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", 30, ShadowQuality.Off, false, 0.75f, "no shadows, no anti-aliasing, 75 % resolution.")]
    [InlineData("Mesa Intel(R) UHD Graphics", 400, ShadowQuality.Off, false, 0.5f, "no shadows, no anti-aliasing, 50 % resolution.")]
    public void TheBestSettingsThatKeepThirtyFramesASecondAreChosen(string renderer, double baseMs, ShadowQuality shadows, bool antialiasing, float scale, string note)
    {
        var trial = Run(renderer, baseMs);
        Assert.Equal((shadows, antialiasing, scale), (trial.Current.Shadows, trial.Current.Antialiasing, trial.Current.ResolutionScale));
        Assert.Equal("Chosen for this computer: " + note, trial.Note);
        // Only what costs frames is tried: the player's window, frame rate and vsync stay.
        Assert.Equal((120, true), (trial.Current.FrameRateCap, trial.Current.Fullscreen));
    }

    [Fact]
    public void TheWarmUpFramesAndALoadingStallAreNotWhatDecides()
    {
        var trial = new GraphicsTrial(new GraphicsSettings(), "Some GPU", 1600, 900);
        for (int i = 0; i < GraphicsTrial.WarmUpFrames; i++) trial.FrameDrawn(2.0);
        // One slow frame among quick ones: the median stands.
        for (int i = 0; i < GraphicsTrial.MeasuredFrames; i++) trial.FrameDrawn(i == 3 ? 0.9 : 0.012);
        // One round of measured frames is enough when the starting settings are fast enough, and
        // they stay as they were.
        Assert.True(trial.Done);
        Assert.Equal(new GraphicsSettings(), trial.Current);
    }

    /// <summary>
    /// An empty name counts as hardware, and so does a Mesa driver for a real graphics chip.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) Xe Graphics (TGL GT2)", false)]
    [InlineData("", false)]
    public void SoftwareRenderersAreKnownByName(string renderer, bool software) => Assert.Equal(software, GraphicsTrial.IsSoftware(renderer));
}
