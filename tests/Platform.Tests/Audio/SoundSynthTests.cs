/*
 * Checks the samples SoundSynth makes for each SoundCue; the cases come from the enum, so a newly
 * added cue is tested without a change here.
 */
namespace Boltwork.Platform.Tests.Audio;

public class SoundSynthTests
{
    public static TheoryData<SoundCue> Cues => new(Enum.GetValues<SoundCue>());

    /// <summary>Short, within full scale, and fading to silence at the end so nothing clicks.</summary>
    [Theory]
    [MemberData(nameof(Cues))]
    public void EveryCueIsAShortSoundThatStaysInRangeAndEndsInSilence(SoundCue cue)
    {
        var s = SoundSynth.Make(cue);
        // The length must lie between 1/50 s (20 ms) and 1.5 s.
        Assert.InRange(s.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * 3 / 2);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.True(s.Max(MathF.Abs) > 0.3f, "audible");
        Assert.True(s.TakeLast(20).Max(MathF.Abs) < 0.05f, "fades out");
        Assert.True(MathF.Abs(s[0]) < 0.05f, "starts softly");
    }
}
