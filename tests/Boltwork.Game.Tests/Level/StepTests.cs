/*
 * Checks the step records that the level rules return: their text form, the last-screw mark, the
 * index of the changed box and the sound flags. Building a UserStepData is not passive: its
 * constructor marks one of the StepData objects passed in, so tests look at those same objects
 * afterwards.
 */
namespace Boltwork.Game.Tests.Level;

public class StepTests
{
    [Fact]
    public void StepText()
    {
        // Hole 3 with screw 41 packs to 30041, and box 1 with slot 2 packs to 12.
        var step = new StepData(StepType.HoleToBox, 3 * 10000 + 41, 1 * 10 + 2);
        Assert.Equal("StepType: HoleToBox, ItemIndex: 30041, MoveIndex: 12, IsLast: False", step.ToString());
        step.SetIsLastScrew();
        Assert.EndsWith("IsLast: True", step.ToString());
    }

    [Fact]
    public void LastScrewMoveIsMarkedAndTheBoxChangeIsNot()
    {
        var move1 = new StepData(StepType.HoleToBox, 10003, 10);
        var move2 = new StepData(StepType.LayoutToBox, 7, 12);
        var change = new StepData(StepType.ChangeBox, 1, 4);
        var script = new UserStepData(new List<StepData> { move1, move2, change }, StepResult.ChangeBox);
        Assert.Equal((false, true, false), (move1.IsLastScrew, move2.IsLastScrew, change.IsLastScrew));
        // The index is the ItemIndex of the ChangeBox step, here box 1; its MoveIndex 4 is the new
        // colour.
        Assert.Equal(1, script.GetChangeBoxIndex());
        Assert.Equal("ChangeBox\n" + move1 + "\n" + move2 + "\n" + change, script.ToString());
    }

    [Fact]
    public void ChangeBoxIndexOnlyForChangeBoxResults()
    {
        // The script does contain a ChangeBox step, but the result is Success, so no index is
        // given.
        var success = new UserStepData(new List<StepData> { new(StepType.LayoutToBox, 7, 12), new(StepType.ChangeBox, 1, -1) }, StepResult.Success);
        Assert.Equal(-1, success.GetChangeBoxIndex());
        // A ChangeBox result without such a step gives -1 as well.
        Assert.Equal(-1, new UserStepData(new List<StepData>(), StepResult.ChangeBox).GetChangeBoxIndex());
    }

    [Fact]
    public void ScriptsWithoutScrewMovesHaveNoMark()
    {
        var empty = new UserStepData(new List<StepData>(), StepResult.Failure);
        Assert.Equal("Failure", empty.ToString());
        var onlyChange = new StepData(StepType.ChangeBox, 0, 2);
        // Built only for the marking done in the constructor.
        new UserStepData(new List<StepData> { onlyChange }, StepResult.ChangeBox);
        Assert.False(onlyChange.IsLastScrew);
    }

    [Fact]
    public void SoundFlagsAreSetOnce()
    {
        var sound = new OnlySoundData();
        Assert.False(sound.IsScrewBox || sound.IsBoxCollect || sound.IsBoxFlyOut || sound.IsBoxFlyIn);
        // Each call raises its own flag and leaves the others false.
        sound.ScrewBox();
        sound.BoxFlyIn();
        Assert.Equal((true, false, false, true), (sound.IsScrewBox, sound.IsBoxCollect, sound.IsBoxFlyOut, sound.IsBoxFlyIn));
    }
}
