using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds.Music;

/// <summary>
/// Renders a score as a seamless loop. Notes ring on and the room keeps sounding past the last
/// bar; that tail is added back onto the start, which is exactly what the loop's second time
/// round sounds like, so the last sample leads into the first with no jump and no gap.
/// </summary>
public static class LoopRenderer
{
    public static SampleBuffer Render(Score score, IRandomSource random, Reverb room, Echo? echo = null, string? echoOn = null)
    {
        int loop = SampleBuffer.Frames(score.Seconds);
        var dry = new SampleBuffer(loop);
        var send = new SampleBuffer(loop);
        var echoed = new SampleBuffer(loop);
        foreach (var note in score.Notes.OrderBy(n => n.Beat).ThenBy(n => n.Midi))
        {
            // A touch of human timing and touch; never before the loop's start.
            double at = Math.Max(0, note.Beat * score.SecondsPerBeat + (random.NextDouble() - 0.5) * 0.008);
            double velocity = note.Velocity * (0.9 + 0.2 * random.NextDouble());
            var sound = note.Instrument.Play(Pitch.Midi(note.Midi), note.Beats * score.SecondsPerBeat, velocity, random);
            var target = echoOn == note.Instrument.Name ? echoed : dry;
            target.Mix(sound, at, note.Instrument.Gain * velocity);
            send.Mix(sound, at, note.Instrument.Gain * velocity * note.Instrument.Send);
        }
        if (echo != null) dry.Mix(echo.Apply(echoed));
        else dry.Mix(echoed);
        var wet = room.Apply(send);
        // The room's output holds its dry input too; keep only what it adds.
        wet.Mix(send, 0, -1);
        dry.Mix(wet);
        return Fold(dry, loop);
    }

    /// <summary>Adds everything past <paramref name="loop"/> frames back onto the start, as often as it wraps.</summary>
    public static SampleBuffer Fold(SampleBuffer signal, int loop)
    {
        var output = new SampleBuffer(loop);
        var o = output.Samples;
        var s = signal.Samples;
        for (int i = 0; i < s.Length; i++) o[i % loop] += s[i];
        return output;
    }
}
