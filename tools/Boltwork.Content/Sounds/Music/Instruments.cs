using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds.Music;

/// <summary>The loops' band: wooden bars, a thumb piano, bells, a soft pad, bass and light percussion.</summary>
public static class Instruments
{
    public static Instrument Marimba(double gain, double send) => new("marimba", (hz, _, v, r) =>
        Voices.Mallet(hz, 0.5 + 0.6 * Math.Sqrt(440 / hz), r), gain, send);

    public static Instrument Kalimba(double gain, double send) => new("kalimba", (hz, _, v, r) =>
        Voices.Tine(hz, 1.3 + 0.5 * Math.Sqrt(440 / hz)).Mix(Voices.Strike(r, Math.Min(hz * 4, 8000), 0.002, 2), 0, 0.05), gain, send);

    public static Instrument Celesta(double gain, double send) => new("celesta", (hz, _, v, r) =>
        Voices.Bell(hz, 1.2), gain, send);

    /// <summary>Two detuned saws and a triangle under a low filter, slow in and slow out.</summary>
    public static Instrument Pad(double gain, double send, double cutoff = 1100) => new("pad", (hz, seconds, v, r) =>
    {
        var env = new Adsr(0.5, 0.6, 0.75, Math.Max(0, seconds - 1.1), 1.3);
        var a = Oscillator.Render(Waveform.Saw, hz * 1.004, env.Length, r.NextDouble());
        var b = Oscillator.Render(Waveform.Saw, hz / 1.004, env.Length, r.NextDouble());
        var c = Oscillator.Render(Waveform.Triangle, hz, env.Length);
        var s = a.Mix(b).Gain(0.3).Mix(c, 0, 0.5);
        return Biquad.Apply(s, FilterKind.LowPass, cutoff, 0.6).Shape(env);
    }, gain, send);

    /// <summary>A round sine bass with a little second harmonic so it reads on small speakers.</summary>
    public static Instrument Bass(double gain, double send) => new("bass", (hz, seconds, v, r) =>
    {
        var env = new Adsr(0.008, 0.25, 0.5, Math.Max(0, seconds - 0.3), 0.12);
        var s = Oscillator.Render(Waveform.Sine, hz, env.Length).Mix(Oscillator.Render(Waveform.Sine, hz * 2, env.Length), 0, 0.25);
        return Dynamics.Saturate(s, 1.2).Shape(env);
    }, gain, send);

    public static Instrument Shaker(double gain, double send) => new("shaker", (hz, _, v, r) =>
        Biquad.Apply(Noise.White(0.06, r).Shape(new ExpDecay(0.006, 0.05)), FilterKind.HighPass, 5500, 0.8), gain, send);

    public static Instrument Kick(double gain, double send) => new("kick", (hz, _, v, r) =>
        Voices.Thump(105, 48, 0.3), gain, send);

    public static Instrument Block(double gain, double send) => new("block", (hz, _, v, r) =>
        Voices.Knock(1150, 0.035, r), gain, send);
}
