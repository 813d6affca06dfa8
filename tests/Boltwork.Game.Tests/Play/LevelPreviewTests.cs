/*
 * Checks the strip of five level thumbnails and the entrance animation for super-hard levels, by
 * reading the state of their interface objects after stepped frames. The strip tests start from a
 * helper that loads the level tables, builds the strip and hands back the rig, which the calling
 * test then disposes. Show is called with a level number, and a compact string of looks is
 * compared with the expected one. The entrance test needs no level tables, so it builds its own
 * rig.
 */
using System.Numerics;
using Boltwork.Game.Tests.Progress;

namespace Boltwork.Game.Tests.Play;

public class LevelPreviewTests
{
    /// <summary>A rig with the shipped level tables read, as the start-up reads them, and the strip made.</summary>
    private static (CounterRig Rig, LevelPreviewUI Strip) Strip()
    {
        var rig = new CounterRig();
        // The level tables load as work that the stepped frames wait for, so the strip is made
        // after IsInitData turns true; thumbnails looked up earlier could not be compared with the
        // loaded sprites.
        rig.Host.StepsAwaitWork = true;
        var assets = LevelAssetManager.Instance;
        assets.Init();
        Assert.True(rig.Host.StepUntil(() => assets.IsInitData, maxFrames: 600));
        var strip = rig.Make<LevelPreviewUI>(HudTemplates.LevelPreviewUIPath, new Vector2(0, 600));
        strip.Init();
        return (rig, strip);
    }

    private static GameLevel Entry(int level) => PlayerModule.Instance.GetGameLevel(0, false, level)!;

    /// <summary>Each thumbnail as "n:state", the state read from its look: P played (large, framed), D done (faded, ticked), L locked (faded).</summary>
    private static string Look(LevelPreviewUI strip) => string.Join(" ", strip.m_LevelPreviewList.Select(i =>
    {
        bool framed = i.m_SelectedBGObj!.ActiveSelf;
        bool large = i.m_PreviewRect!.Node.LocalScale == LevelPreviewItem.SelectedScale;
        bool faded = i.m_PreviewImage!.Color == LevelPreviewItem.UnselectedColor;
        // A look that mixes the signs, such as framed but still faded, gives "?" and fails the
        // comparison instead of passing as one of the three states.
        string state = framed && large && !faded ? "P" : !framed && !large && faded ? (i.m_DoneObj!.ActiveSelf ? "D" : "L") : "?";
        return state;
    }));

    [Theory]
    // Columns: the level shown; the strip's x, its background, the thumbnails' looks, the first level of the stage.
    [InlineData(1, 9f, 0, "P L L L L", 1)]
    [InlineData(3, 0f, 2, "D D P L L", 1)]
    [InlineData(5, -9f, 4, "D D D D P", 1)]
    [InlineData(6, 9f, 0, "P L L L L", 6)]
    [InlineData(12, 0f, 1, "D P L L L", 11)]
    public void TheStripShowsTheFiveLevelsOfTheStage(int level, float x, int background, string look, int first)
    {
        // Stages are blocks of five, so the place in the stage is (level − 1) mod 5. Level 12
        // gives 11 mod 5 = 1: background 1, one level done before it, and a stage starting at 12 −
        // 1 = 11. The strip is shifted by 9 at the first place and by −9 at the last.
        var (rig, strip) = Strip();
        using var _ = rig;
        strip.Show(level);
        Assert.True(strip.m_Obj!.ActiveSelf);
        Assert.Equal(new Vector2(x, 600), strip.m_Rect!.AnchoredPosition);
        Assert.Same(strip.m_BGSprites[background], strip.m_BGImage!.Sprite);
        Assert.Equal(look, Look(strip));
        Assert.Equal([-231f, -115.5f, 0f, 115.5f, 231f], strip.m_LevelPreviewList.Select(i => i.m_Rect!.AnchoredPosition.X));
        for (int i = 0; i < 5; i++)
            Assert.Same(LevelAssetManager.Instance.GetPreviewSprite(Entry(first + i).Name), strip.m_LevelPreviewList[i].m_PreviewImage!.Sprite);
    }

    [Fact]
    public void TheFirstTutorialLevelShowsNoStrip()
    {
        var (rig, strip) = Strip();
        using var _ = rig;
        // A normal level is shown first, so that level 0 has a visible strip to hide.
        strip.Show(7);
        strip.Show(0);
        Assert.False(strip.m_Obj!.ActiveSelf);
        strip.Show(-3);
        Assert.False(strip.m_Obj.ActiveSelf);
    }

    [Fact]
    public void PastTheEndOfTheListTheThumbnailsComeFromTheEntriesTheLoopGivesUnderTheirOwnNumbers()
    {
        var (rig, strip) = Strip();
        using var _ = rig;
        strip.Show(152);
        Assert.Equal("D P L L L", Look(strip));
        for (int i = 0; i < 5; i++)
        {
            int n = 151 + i;
            var shown = Entry(n);
            Assert.Equal(n, shown.Level);
            // The loop plays the list's later part again: entry ((n − 26) mod (count − 26)) + 26.
            Assert.NotEqual(n, LevelManager.AllLevelData.LoopEntry(n, 101));
            // With 101 as the count, 151 gives (125 mod 75) + 26 = 76, so the five thumbnails
            // carry the names of entries 76 to 80 while keeping the numbers 151 to 155.
            Assert.Equal(Entry(LevelManager.AllLevelData.LoopEntry(n, 101)).Name, shown.Name);
            Assert.Same(LevelAssetManager.Instance.GetPreviewSprite(shown.Name), strip.m_LevelPreviewList[i].m_PreviewImage!.Sprite);
        }
    }

    [Fact]
    public void ASuperHardLevelShowsItsMarkTheHardestFrameAndATurningLightWhichANormalLevelPutsOut()
    {
        var (rig, strip) = Strip();
        using var _ = rig;
        // Level 29 of the shipped list is super-hard; 28 is not.
        Assert.True(Entry(29).IsSuperHard());
        Assert.False(Entry(28).IsSuperHard());
        strip.Show(29);
        // Level 29 stands at place (29 − 1) mod 5 = 3 of the stage 26 to 30. Level 28 is in the
        // same stage, so the later switch reuses the same five thumbnails.
        var played = strip.m_LevelPreviewList[3];
        Assert.True(played.m_HardMarkObj!.ActiveSelf);
        Assert.Same(played.m_SelectedBGSprites[2], played.m_SelectedBGImage!.Sprite);
        Assert.All(strip.m_LevelPreviewList.Where(i => i != played), i => Assert.False(i.m_HardMarkObj!.ActiveSelf));
        var light = strip.m_HardLightRect!.Node;
        Assert.True(light.ActiveSelf);
        Assert.Equal(played.GetRectPos().X, light.Position.X, 3);
        Assert.Equal(played.GetRectPos().Y, light.Position.Y, 3);

        // −360° every 30 s: after 7.5 s a quarter turn the other way round the clock.
        rig.Seconds(7.5);
        // A quarter turn backwards is −90°, which the Euler angle reports as 270.
        Assert.Equal(270f, light.LocalEulerAngles.Z, 0);
        Assert.True(strip.IsLightTurning);
        // Another 30 s is one whole turn, so the same angle shows that the rotation repeats and
        // keeps its speed.
        rig.Seconds(30);
        Assert.Equal(270f, light.LocalEulerAngles.Z, 0);

        strip.Show(28);
        Assert.False(light.ActiveSelf);
        Assert.False(strip.IsLightTurning);
        Assert.Equal(Vector3.Zero, light.LocalEulerAngles);
        Assert.False(strip.m_LevelPreviewList[2].m_HardMarkObj!.ActiveSelf);
        // The angle was reset by the switch to level 28; the extra second proves that the turning
        // has stopped too, and was not merely set back to zero.
        rig.Seconds(1);
        Assert.Equal(Vector3.Zero, light.LocalEulerAngles);
    }

    [Fact]
    public void TheSuperHardEntranceShowsItsEffectFor137FramesThenCallsBackAndHides()
    {
        using var rig = new CounterRig();
        var ani = rig.Make<HardEnterAni>(HudTemplates.HardEnterAniPath);
        rig.Frames(1);
        Assert.False(ani.m_Obj!.ActiveSelf);
        int done = 0;
        ani.Play(() => done++);
        Assert.True(ani.m_Obj.ActiveSelf);
        // Both sides of the limit are checked: nothing is called after 136 frames, and the 137th
        // calls back and hides the object.
        rig.Frames(136);
        Assert.Equal(0, done);
        Assert.True(ani.m_Obj.ActiveSelf);
        rig.Frames(1);
        Assert.Equal(1, done);
        Assert.False(ani.m_Obj.ActiveSelf);

        // A second run on the same object must work after the first has ended, and a null callback
        // is allowed.
        ani.Play(null);
        rig.Frames(137);
        Assert.False(ani.m_Obj.ActiveSelf);
    }
}
