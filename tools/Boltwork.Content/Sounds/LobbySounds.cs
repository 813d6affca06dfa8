using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>The lobby's level machine: pages, the lever, the belt, the plate's lid.</summary>
public static class LobbySounds
{
    /// <summary>Turning a page in the lobby: a short airy swipe.</summary>
    public static SampleBuffer PageSwitch(IRandomSource r)
    {
        var s = Voices.Swish(0.22, 1300, 3800, r, new Breakpoints((0, 0), (0.06, 1), (0.22, 0)), q: 1.0);
        s.Mix(Voices.Knock(950, 0.025, r), 0.01, 0.15);
        return s;
    }

    /// <summary>The lid closing on a won level's plate in the lobby: a wooden clop and its latch.</summary>
    public static SampleBuffer BoxCover(IRandomSource r)
    {
        var s = Voices.Knock(300, 0.1, r);
        s.Mix(Voices.Thump(160, 90, 0.12), 0, 0.6);
        s.Mix(Voices.Clink(1800, 0.14, r), 0.03, 0.2);
        return Voices.Room(s, 0.12, 0.3, 0.25);
    }

    /// <summary>The lever pulled: a swing, two ratchet clicks and a clunk home.</summary>
    public static SampleBuffer Lever(IRandomSource r)
    {
        var s = Voices.Swish(0.12, 900, 1800, r, q: 1.2);
        s.Gain(0.3);
        s.Mix(Voices.Tick(2400, r, 0.03), 0.06, 0.6);
        s.Mix(Voices.Tick(2250, r, 0.03), 0.11, 0.6);
        s.Mix(Voices.Knock(260, 0.1, r), 0.17, 0.9);
        s.Mix(Voices.Thump(150, 80, 0.12), 0.17, 0.5);
        return Voices.Room(s, 0.12, 0.3, 0.25);
    }

    /// <summary>The conveyor moving the plates on: rollers rattling over a low motor.</summary>
    public static SampleBuffer ConveyorBelt(IRandomSource r)
    {
        const double length = 1.1;
        var s = Voices.Tone(Waveform.Saw, Pitch.Vibrato(Pitch.Constant(55), 3, 20), new Breakpoints((0, 0), (0.1, 1), (0.85, 1), (length, 0)), 220);
        s.Gain(0.22);
        int i = 0;
        for (double at = 0.03; at < length - 0.12; at += 1 / 15.0, i++)
        {
            double level = Math.Min(1, at / 0.12) * Math.Min(1, (length - 0.12 - at) / 0.2);
            s.Mix(Voices.Knock(i % 2 == 0 ? 720 : 840, 0.03, r), at, 0.5 * level);
        }
        return Voices.Room(s, 0.1, 0.3, 0.2);
    }
}
