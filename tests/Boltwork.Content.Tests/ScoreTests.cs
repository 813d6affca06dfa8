/*
 * Checks how Score.Line turns text into timed notes and which lines it refuses.
 */
using Boltwork.Content.Audio;
using Boltwork.Content.Sounds.Music;

namespace Boltwork.Content.Tests;

public class ScoreTests
{
    private static readonly Instrument s_Silent = new("silent", (_, _, _, _) => new SampleBuffer(1), 1, 0);

    [Fact]
    public void ALineHoldsOnDotsRestsOnDashesAndStartsAtItsBar()
    {
        var score = new Score(120, 2);
        score.Line(s_Silent, "C5 . . - | E5 - G5 .", fromBar: 1);
        var notes = score.Notes.Select(n => (n.Beat, n.Beats, n.Midi)).ToArray();
        // A token lasts half a beat and a bar four beats: C5 starts at beat 4 and two dots stretch
        // it to 1.5.
        Assert.Equal(new[] { (4.0, 1.5, 72), (6.0, 0.5, 76), (7.0, 1.0, 79) }, notes);
    }

    [Fact]
    public void ANoteBeyondTheLoopIsRefusedRatherThanLostAtTheSeam()
    {
        var score = new Score(120, 1);
        // One bar holds eight tokens, so D5, the ninth, would start at beat 4, past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => score.Line(s_Silent, "C5 - - - - - - - D5"));
        Assert.Throws<ArgumentException>(() => score.Line(s_Silent, "H5"));
    }
}
