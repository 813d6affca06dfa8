/*
 * Checks that music loops join end to start: each buffer goes through a WAV encode and decode,
 * then is measured and judged by the music rules.
 */
using Boltwork.Content.Audio;
using Boltwork.Engine.Audio;
using Boltwork.Content.Sounds;
using Boltwork.Content.Sounds.Music;

namespace Boltwork.Content.Tests;

public class LoopSeamTests
{
    private static (SoundStats Stats, IReadOnlyList<string> Problems) CheckAsMusic(SampleBuffer buffer)
    {
        Assert.True(WavFile.TryRead(WavFile.Encode(buffer), out var wav, out string error), error);
        var stats = SoundStats.Measure(wav);
        return (stats, SoundCheck.Problems(SoundKind.Music, wav, stats));
    }

    /// <summary>
    /// 441 Hz for 20 s is exactly 8820 cycles; 440 Hz for 20.0013 s is about 8800.57, so the last
    /// sample stops mid-cycle.
    /// </summary>
    [Theory]
    [InlineData(441, 20.0, false)]    // 100 samples a cycle, whole cycles: joins
    [InlineData(440, 20.0013, true)]  // ends part-way through a cycle: jumps
    public void TheSeamCheckTellsAWholeCycleFromACutOne(double hz, double seconds, bool jumps)
    {
        var (_, problems) = CheckAsMusic(Oscillator.Render(Waveform.Sine, hz, seconds).Gain(0.25));
        Assert.Equal(jumps, problems.Any(p => p.Contains("seam")));
    }

    [Fact]
    public void FoldingTheTailBackMakesANoteRingingPastTheEndLoopWithoutAJump()
    {
        int loop = SampleBuffer.Frames(20);
        // The bell starts 0.13 s before the 20 s loop point, so it is still sounding there.
        var rendered = new SampleBuffer(loop).Mix(Voices.Bell(220, 1.5), 19.87).Gain(0.25);

        // Resizing a clone leaves the ringing tail in rendered for the fold below.
        var (cut, _) = CheckAsMusic(rendered.Clone().Resize(loop));
        Assert.True(cut.SeamStep > 1.5 * cut.NearbyStep, "cutting the ringing note should jump");

        var (_, problems) = CheckAsMusic(LoopRenderer.Fold(rendered, loop));
        Assert.DoesNotContain(problems, p => p.Contains("seam"));
    }
}
