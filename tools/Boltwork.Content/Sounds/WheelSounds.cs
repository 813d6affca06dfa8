using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>The lucky wheel in a level: the spin, the gift, the firework.</summary>
public static class WheelSounds
{
    // The wheel's motion: eight turns and a few segments, over an ease-in, a steady run,
    // an ease-out past the target and a small settle back. Ticks fall at each segment edge.
    private const double Segment = 60, EaseIn = 0.4, Cruise = 1.6, EaseOut = 1.4, Back = 0.5, Overshoot = 15;
    private const double Turn = Segment * (2 + 8 * 6);

    /// <summary>The spin: a flapper ticking on the pegs, quickening and then slowing to rest.</summary>
    public static SampleBuffer Spin(IRandomSource r)
    {
        double length = EaseIn + Cruise + EaseOut + Back;
        var s = Voices.Swish(length, 500, 900, r, new Breakpoints((0, 0), (EaseIn, 0.7), (EaseIn + Cruise, 0.7), (EaseIn + Cruise + EaseOut, 0)), q: 0.9);
        s.Gain(0.08);
        double last = 0;
        for (int i = 1; i < SampleBuffer.Frames(length); i++)
        {
            double t = (double)i / SampleBuffer.Rate, angle = Angle(t);
            if (Math.Floor(angle / Segment) > Math.Floor(last / Segment))
            {
                s.Mix(Voices.Tick(2700 + 200 * r.NextDouble(), r, 0.03), t, 0.7);
                s.Mix(Voices.Knock(880, 0.02, r), t, 0.25);
            }
            last = angle;
        }
        return Voices.Room(s, 0.1, 0.3, 0.2);
    }

    private static double Angle(double t)
    {
        double b = Turn - Overshoot, v = b / (Cruise + 0.9);
        if (t < EaseIn) return 0.2 * v * (1 - Math.Cos(t / EaseIn * Math.PI / 2));
        t -= EaseIn;
        if (t < Cruise) return 0.2 * v + (b - 0.9 * v) * t / Cruise;
        t -= Cruise;
        if (t < EaseOut) return b - 0.7 * v + 0.7 * v * Math.Sin(t / EaseOut * Math.PI / 2);
        t -= EaseOut;
        // Back the last few degrees; no edge lies in them, so no tick.
        return b + Overshoot * (0.5 - 0.5 * Math.Cos(Math.Min(1, t / Back) * Math.PI));
    }

    /// <summary>The won gift shown.</summary>
    public static SampleBuffer Gift(IRandomSource r) => RewardSounds.Gift(r, ["G5", "B5", "D6", "G6"]);

    /// <summary>The celebration when the wheel stops.</summary>
    public static SampleBuffer Firework(IRandomSource r) => Motifs.Firework(r, 1.1);
}
