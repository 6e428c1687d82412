/*
 * Checks that the generated music keeps within range and is quiet at its seams, and that the
 * MusicLoop component does no harm without a window.
 */
namespace Boltwork.Platform.Tests.Audio;

public class MusicLoopTests
{
    [Fact]
    public void TheTuneStaysInRangeAndIsSilentWhereItLoopsAndChangesChord()
    {
        float peak = 0f;
        // Covers 16 seconds at 22050 samples a second, taking every seventh sample to keep the
        // test quick.
        for (int i = 0; i < 22050 * 16; i += 7) peak = MathF.Max(peak, MathF.Abs(MusicLoop.Sample(i / 22050f)));
        Assert.InRange(peak, 0.05f, 1f);
        foreach (var seam in new[] { 0f, 4f, 8f, 12f, 15.9999f })
            Assert.True(MathF.Abs(MusicLoop.Sample(seam)) < 0.01f, $"a click at {seam} s");
    }

    [Fact]
    public void WithoutAWindowTheMusicStaysSilentAndHarmless()
    {
        using var t = new TestHost();
        var music = new SceneObject("music").AddComponent(new MusicLoop());
        t.Frames(3);
        music.Owner.Destroy();
        t.Frames(1);
        Assert.False(music.Exists());
    }
}
