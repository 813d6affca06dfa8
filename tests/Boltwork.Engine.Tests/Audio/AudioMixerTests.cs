/*
 * Checks the mixer sample by sample, then the AudioSource component on top of it, then the reading
 * of WAV data into clips. The mixer tests create voices directly and call Render with small
 * buffers, so the expected output can be worked out by hand. The source tests run under a
 * HeadlessHost, where stepping frames moves the voices on. Ramp, Constant and Wav build the input
 * in memory.
 */
using System.Buffers.Binary;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Hosting;

namespace Boltwork.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Sample i holds (i + 1) / 1000, so each frame has its own value, none is zero, and the output
    /// shows which frame was played.
    /// </summary>
    private static AudioClip Ramp(int frames, int rate = AudioMixer.OutputRate, string name = "ramp")
        => new(name, Enumerable.Range(0, frames).Select(i => (i + 1) / 1000f).ToArray(), rate);

    /// <summary>
    /// A flat signal, for tests where only level or length matters: any change in the output then
    /// comes from the mixer.
    /// </summary>
    private static AudioClip Constant(int frames, float value, string name = "dc")
        => new(name, Enumerable.Repeat(value, frames).ToArray(), AudioMixer.OutputRate);

    [Fact]
    public void AClipPlaysSampleForSampleThenStopsAndTheRestIsSilence()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Play(Ramp(4));
        var out1 = new float[6];
        mixer.Render(out1);
        // Six frames are asked of a four-frame clip, so the last two must be written as silence.
        Assert.Equal(new[] { 0.001f, 0.002f, 0.003f, 0.004f, 0f, 0f }, out1);
        Assert.False(voice.IsPlaying);
        // A voice that has run out goes back to the start and doesn't stay at its end.
        Assert.Equal(0f, voice.Time);
    }

    [Fact]
    public void ALoopJoinsItsEndToItsStartWithoutAGapAndVoicesAdd()
    {
        var mixer = new AudioMixer();
        var loop = mixer.CreateVoice();
        loop.Loop = true;
        loop.Play(Ramp(3));
        var other = mixer.CreateVoice();
        other.Play(Constant(2, 0.1f));
        var out1 = new float[7];
        mixer.Render(out1);
        // The second voice adds 0.1 to the first two frames only, so 0.001 becomes 0.101. From the
        // fourth value on, the loop is alone and starts again at 0.001.
        float[] expected = [0.101f, 0.102f, 0.003f, 0.001f, 0.002f, 0.003f, 0.001f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], out1[i], 6);
        Assert.True(loop.IsPlaying);
        // Seven frames through a loop of three are two full passes and one frame more.
        Assert.Equal(1f / AudioMixer.OutputRate, loop.Time, 6);
    }

    [Fact]
    public void AHalfRateClipIsStretchedAndInterpolated()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Play(new AudioClip("half", [0f, 0.6f, 0.2f], AudioMixer.OutputRate / 2));
        var out1 = new float[7];
        mixer.Render(out1);
        // At half the output rate each sample covers two frames, and the odd ones are midpoints:
        // (0 + 0.6) / 2 = 0.3 and (0.6 + 0.2) / 2 = 0.4. The last sample has no successor, so 0.2
        // is held for its second frame before the silence.
        float[] expected = [0f, 0.3f, 0.6f, 0.4f, 0.2f, 0.2f, 0f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], out1[i], 5);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void AVolumeChangeGlidesInsteadOfJumping()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Loop = true;
        voice.Play(Constant(100, 0.5f));
        // The volume drops after Play, while the voice is already sounding, which is the case
        // where a jump would be heard.
        voice.Volume = 0f;
        // Ten frames more than the ramp needs, so the last one must have reached exactly zero.
        var out1 = new float[AudioMixer.GainRampFrames + 10];
        mixer.Render(out1);
        for (int i = 1; i < out1.Length; i++)
        {
            Assert.True(out1[i] <= out1[i - 1]);
            // An unsmoothed change would show here as a single step of 0.5.
            Assert.True(out1[i - 1] - out1[i] < 0.01f, $"step of {out1[i - 1] - out1[i]} at {i}");
        }
        Assert.Equal(0f, out1[^1]);
    }

    [Fact]
    public void PauseHoldsThePlaceAndStopGoesBackToTheStart()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Play(Ramp(10));
        mixer.Render(new float[3]);
        voice.Pause();
        var silent = new float[2];
        mixer.Render(silent);
        Assert.Equal(new float[2], silent);
        voice.Resume();
        var next = new float[1];
        mixer.Render(next);
        // Three frames were played before the pause, so the fourth sample comes next, and at full
        // value. The two frames rendered while paused used up nothing.
        Assert.Equal(0.004f, next[0]);
        voice.Stop();
        Assert.Equal((VoiceState.Stopped, 0f), (voice.State, voice.Time));
    }

    [Fact]
    public void ManyLoudVoicesAreHeldBelowFullScaleAndQuietOnesPassUnchanged()
    {
        // Values up to 0.8 on either side pass unchanged. Above that knee the curve bends towards
        // 1, so even 12 comes out between 0.99 and 1.
        Assert.Equal(0.5f, AudioMixer.SoftClip(0.5f));
        Assert.Equal(-0.8f, AudioMixer.SoftClip(-0.8f));
        Assert.InRange(AudioMixer.SoftClip(12f), 0.99f, 1f);
        Assert.InRange(AudioMixer.SoftClip(-12f), -1f, -0.99f);
        // No step at the knee.
        Assert.True(AudioMixer.SoftClip(0.8001f) - AudioMixer.SoftClip(0.8f) < 0.0002f);
    }

    [Fact]
    public void TheSilentOutputMovesVoicesOnByFrameTime()
    {
        using var host = new HeadlessHost();
        var source = new Node("player").AddComponent<AudioSource>();
        source.Clip = Constant(AudioMixer.OutputRate / 2, 0.2f); // 0.5 s
        source.Play();
        // No Render call is made here: the host's steps alone carry the source forward, 0.25 s of
        // its 0.5 s clip.
        host.StepSeconds(0.25, 1f / 60f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 2);
        // The total is now 0.55 s, past the end of the clip.
        host.StepSeconds(0.3, 1f / 60f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ASourceContinuesWhenPausedRestartsWhenStoppedAndStopsForANewClip()
    {
        using var host = new HeadlessHost();
        var source = new Node("player").AddComponent<AudioSource>();
        // The clip lasts one second, longer than any stretch played here, so it can't stop by
        // running out.
        source.Clip = Constant(AudioMixer.OutputRate, 0.2f, "one");
        source.Play();
        host.StepSeconds(0.5, 0.1f);
        source.Pause();
        host.StepSeconds(0.3, 0.1f);
        Assert.Equal((false, true), (source.IsPlaying, source.IsPaused));
        source.Play();
        // Play after Pause carries on at 0.5 s, and the 0.3 s spent paused doesn't count. After
        // Stop, the same call starts from 0.
        Assert.Equal(0.5f, source.Time, 2);
        source.Stop();
        source.Play();
        Assert.Equal(0f, source.Time);
        host.StepSeconds(0.2, 0.1f);
        // The clip is exchanged while the source is playing, and that alone must stop it.
        source.Clip = Constant(10, 0.1f, "two");
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AHiddenSourceFallsSilentAndADestroyedOneLeavesTheMixer()
    {
        using var host = new HeadlessHost();
        var mixer = AudioSystem.Current.Mixer;
        var node = new Node("player");
        var source = node.AddComponent<AudioSource>();
        source.Clip = Constant(1000, 0.2f);
        source.Play();
        Assert.Equal(1, mixer.VoiceCount);
        node.SetActive(false);
        Assert.False(source.IsPlaying);
        // Play on an inactive node starts nothing and leaves a log line; it doesn't throw.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("Cannot play a disabled audio source"));
        node.Destroy();
        // The voice is gone as soon as Destroy returns, with no frame stepped in between.
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void StereoFilesFoldToMonoAndDamagedOnesAreRefusedWithALogLine()
    {
        // No host is needed to read clips, but refusals are logged through the current engine
        // context, so one is entered for the length of the test.
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        // Four samples make two stereo frames. The first averages 0.5 and 0 to 0.25, the second -1
        // and -1 to -1.
        var stereo = Wav(channels: 2, rate: 22050, 16384, 0, -32768, -32768);
        var clip = AudioClip.FromWav("stereo", stereo)!;
        Assert.Equal((22050, 2), (clip.SampleRate, clip.Frames));
        Assert.Equal(new[] { 0.25f, -1f }, clip.Samples);
        Assert.Equal(2f / 22050, clip.Length, 6);

        // The header promises 8 bytes of data, but a cut at 50 leaves only 6 after the 44 header
        // bytes.
        Assert.Null(AudioClip.FromWav("cut", stereo[..50]));
        Assert.Null(AudioClip.FromWav("slow", Wav(channels: 1, rate: 4000, 1, 2)));
        Assert.Null(AudioClip.FromWav("empty", Wav(channels: 1, rate: 44100)));
        Assert.Null(AudioClip.FromWavFile("gone", Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".wav")));
        var lines = log.Entries.Select(e => e.Message).ToList();
        Assert.Contains(lines, l => l.Contains("\"cut\"") && l.Contains("runs past the end"));
        Assert.Contains(lines, l => l.Contains("\"slow\"") && l.Contains("sample rate 4000"));
        Assert.Contains(lines, l => l.Contains("\"empty\"") && l.Contains("no samples"));
        Assert.Contains(lines, l => l.Contains("\"gone\"") && l.Contains("no file"));
    }

    /// <summary>
    /// Writes a 44-byte PCM header and little-endian 16-bit samples by hand, so a test can choose
    /// channel counts and rates freely. Stereo samples are given interleaved, left then right.
    /// </summary>
    private static byte[] Wav(int channels, int rate, params short[] samples)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Length * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second: 22050 Hz in stereo gives 22050 * 2 * 2 = 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2 * channels);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(2 * channels));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
        return bytes;
    }
}
