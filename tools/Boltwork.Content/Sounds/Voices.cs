using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>
/// The instruments the game's sounds are made of: struck metal, glass, wood and bells, ticks,
/// swishes and thumps. Each returns a fresh buffer starting at its onset.
/// </summary>
public static class Voices
{
    private static readonly Mode[] s_Metal = [new(1, 1), new(1.004, 0.35), new(2.756, 0.55, 0.6), new(5.404, 0.3, 0.35), new(8.933, 0.15, 0.2)];
    private static readonly Mode[] s_Glass = [new(1, 1), new(2.32, 0.4, 0.7), new(4.25, 0.2, 0.45), new(6.63, 0.08, 0.3)];
    private static readonly Mode[] s_Bell = [new(1, 1), new(2.0, 0.35, 0.7), new(3.01, 0.15, 0.5), new(4.2, 0.1, 0.3), new(5.93, 0.05, 0.2)];
    private static readonly Mode[] s_Mallet = [new(1, 1), new(3.93, 0.28, 0.3), new(9.2, 0.07, 0.1)];
    private static readonly Mode[] s_Tine = [new(1, 1), new(2.0, 0.05, 0.5), new(6.05, 0.14, 0.08)];
    private static readonly Mode[] s_Wood = [new(1, 1), new(1.58, 0.5, 0.6), new(2.42, 0.3, 0.4), new(3.7, 0.12, 0.25)];

    /// <summary>A small metal part struck: bright, a little beating, quick.</summary>
    public static SampleBuffer Clink(double hz, double t60, IRandomSource random)
        => ModalSynth.Strike(hz, t60, s_Metal).Mix(Strike(random, hz * 2.2, 0.004), 0, 0.25);

    /// <summary>A glass or crystal ping: pure and ringing.</summary>
    public static SampleBuffer Glass(double hz, double t60) => ModalSynth.Strike(hz, t60, s_Glass, 0.001);

    /// <summary>A soft bell, as a celesta or music box.</summary>
    public static SampleBuffer Bell(double hz, double t60) => ModalSynth.Strike(hz, t60, s_Bell, 0.002);

    /// <summary>A wooden bar (marimba): round, with the bar's strong fourth partial.</summary>
    public static SampleBuffer Mallet(double hz, double t60, IRandomSource random)
        => ModalSynth.Strike(hz, t60, s_Mallet, 0.002).Mix(Strike(random, Math.Min(hz * 6, 9000), 0.003), 0, 0.12);

    /// <summary>A thumb-piano tine: a pure tone with a short metallic overtone.</summary>
    public static SampleBuffer Tine(double hz, double t60) => ModalSynth.Strike(hz, t60, s_Tine, 0.0015);

    /// <summary>A wooden knock: a hollow block struck, inharmonic and dry.</summary>
    public static SampleBuffer Knock(double hz, double t60, IRandomSource random)
        => ModalSynth.Strike(hz, t60, s_Wood, 0.001).Mix(Strike(random, hz * 2.5, 0.006), 0, 0.5);

    /// <summary>A tiny mechanical tick: a band of noise and a short ping.</summary>
    public static SampleBuffer Tick(double hz, IRandomSource random, double t60 = 0.02)
    {
        var tick = Strike(random, hz, 0.007, q: 2.5);
        return tick.Mix(ModalSynth.Strike(hz * 0.55, t60, s_Metal, 0.0005), 0, 0.35);
    }

    /// <summary>The contact noise of a strike, centred on <paramref name="hz"/>.</summary>
    public static SampleBuffer Strike(IRandomSource random, double hz, double t60, double q = 1.2)
    {
        var noise = Noise.White(t60 + 0.002, random).Shape(new ExpDecay(0.0004, t60));
        return Biquad.Apply(noise, FilterKind.BandPass, hz, q);
    }

    /// <summary>A low thud: a sine falling in pitch, as a soft drum or a heavy thing landing.</summary>
    public static SampleBuffer Thump(double fromHz, double toHz, double t60)
        => Oscillator.Render(Waveform.Sine, Pitch.Glide(fromHz, toHz, Math.Min(0.06, t60 / 3)), t60 + 0.01)
            .Shape(new ExpDecay(0.002, t60));

    /// <summary>Air moving: noise through a band that travels from one frequency to another.</summary>
    public static SampleBuffer Swish(double seconds, double fromHz, double toHz, IRandomSource random,
        IEnvelope? envelope = null, double q = 1.5)
    {
        var noise = Noise.Pink(seconds, random);
        Biquad.Apply(noise, FilterKind.BandPass, Pitch.Glide(fromHz, toHz, seconds), q);
        return noise.Shape(envelope ?? new Breakpoints((0, 0), (seconds * 0.45, 1), (seconds, 0)));
    }

    /// <summary>A held tone of a basic waveform, shaped and optionally softened.</summary>
    public static SampleBuffer Tone(Waveform waveform, Func<double, double> pitch, IEnvelope envelope, double lowPassHz = 0)
    {
        var tone = Oscillator.Render(waveform, pitch, envelope.Length).Shape(envelope);
        return lowPassHz > 0 ? Biquad.Apply(tone, FilterKind.LowPass, lowPassHz) : tone;
    }

    public static SampleBuffer Tone(Waveform waveform, double hz, IEnvelope envelope, double lowPassHz = 0)
        => Tone(waveform, Pitch.Constant(hz), envelope, lowPassHz);

    /// <summary>A soft horn for fanfares: two detuned saws whose filter opens on the attack.</summary>
    public static SampleBuffer Horn(double hz, double seconds) => Horn(Pitch.Constant(hz), hz, seconds);

    /// <summary>The horn following a pitch curve; <paramref name="hz"/> sets its filter.</summary>
    public static SampleBuffer Horn(Func<double, double> pitch, double hz, double seconds)
    {
        var env = new Adsr(0.025, 0.12, 0.7, Math.Max(0, seconds - 0.3), 0.18);
        var a = Oscillator.Render(Waveform.Saw, t => pitch(t) * 1.0035, env.Length);
        var b = Oscillator.Render(Waveform.Saw, t => pitch(t) / 1.0035, env.Length, 0.37);
        var tone = a.Mix(b).Gain(0.5);
        Biquad.Apply(tone, FilterKind.LowPass, t => Math.Min(hz * (2.5 + 4 * Math.Exp(-t / 0.12)), 7000), 0.8);
        return tone.Shape(env);
    }

    /// <summary>Many short glassy pings scattered over a span: coins, stars, magic.</summary>
    public static SampleBuffer Sparkle(double seconds, int grains, double lowHz, double highHz, IRandomSource random,
        bool rising = true, double grainT60 = 0.18)
    {
        var output = SampleBuffer.OfSeconds(seconds);
        for (int i = 0; i < grains; i++)
        {
            double pos = grains == 1 ? 0 : (double)i / (grains - 1);
            double at = pos * seconds * 0.7 + random.NextDouble() * seconds * 0.08;
            double along = rising ? pos : 1 - pos;
            double hz = lowHz * Math.Pow(highHz / lowHz, Math.Clamp(along + (random.NextDouble() - 0.5) * 0.25, 0, 1));
            double gain = 0.5 + 0.5 * random.NextDouble();
            output.Mix(Glass(hz, grainT60 * (0.7 + 0.6 * random.NextDouble())), at, gain * (1 - 0.4 * pos));
        }
        return output;
    }

    /// <summary>The crackle after a firework: sparse pops of bright noise thinning out.</summary>
    public static SampleBuffer Crackle(double seconds, int pops, IRandomSource random)
    {
        var output = SampleBuffer.OfSeconds(seconds);
        for (int i = 0; i < pops; i++)
        {
            double u = random.NextDouble();
            double at = seconds * 0.85 * u * u; // denser at the start
            double hz = 2000 + 5000 * random.NextDouble();
            output.Mix(Strike(random, hz, 0.004 + 0.01 * random.NextDouble(), 3), at, (1 - 0.7 * u) * (0.4 + 0.6 * random.NextDouble()));
        }
        return output;
    }

    /// <summary>Notes one after another, each from <paramref name="voice"/>; later notes a little softer unless told.</summary>
    public static SampleBuffer Arpeggio(IReadOnlyList<string> notes, double step, Func<double, SampleBuffer> voice, double fall = 0.1)
    {
        var output = new SampleBuffer(0);
        for (int i = 0; i < notes.Count; i++)
            output.Mix(voice(Pitch.Of(notes[i])), i * step, 1 - fall * i / Math.Max(1, notes.Count - 1));
        return output;
    }

    /// <summary>Notes sounded together.</summary>
    public static SampleBuffer Chord(IEnumerable<string> notes, Func<double, SampleBuffer> voice, double spread = 0)
    {
        var output = new SampleBuffer(0);
        int i = 0;
        foreach (var n in notes) output.Mix(voice(Pitch.Of(n)), spread * i++, 1);
        return output;
    }

    /// <summary>A small room around a sound.</summary>
    public static SampleBuffer Room(SampleBuffer dry, double wet = 0.2, double size = 0.4, double tail = 0.5)
        => new Reverb { Wet = wet, Size = size, Tail = tail, Damping = 0.5, Scale = 0.7 }.Apply(dry);
}
