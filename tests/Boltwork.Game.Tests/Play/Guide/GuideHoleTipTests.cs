using System.Numerics;
using Boltwork.Engine;
using Boltwork.Game.Tests.Progress;

namespace Boltwork.Game.Tests.Play.Guide;

public class GuideHoleTipTests
{
    // The first level's lesson with only the hole tip: no table step has it, the layer still plays it.
    private static readonly GuideData HoleTipLesson = new(GuideType.First, 0, [new GuideStepData(0, GuideStepType.HoleTip, 0, LanguageKey.k_guide_3)]);

    [Fact]
    public void TheHoleTipSettlesInThenAReleaseAnywhereEndsIt()
    {
        using var rig = new CounterRig(level: 0);
        var guide = GuideTemplates.BuildGuideUI(rig.Canvas);
        rig.Frames(1);
        guide.Show(GameLevel.GetConfig(0, "0,0,0,Row,0,0", 0)!);
        guide.m_GuideData = HoleTipLesson;
        EventManager.Instance.TriggerEvent(EventName.GuideStart);

        var text = guide.m_TapText!;
        Assert.True(text.Node.ActiveInHierarchy);
        Assert.Equal((1.1f, 0f), (text.Node.LocalScale.X, text.Color.A));
        Assert.True(guide.m_MaskObj!.ActiveSelf);
        Assert.Equal((0f, true), (guide.m_MaskCG!.Alpha, guide.m_MaskCG.BlocksRaycasts));
        Assert.Equal("No matching box? The screw waits in a spare hole.", guide.m_MessageUI!.m_Text!.Text);

        // Still for 0.5 s; then down to 0.95 in 0.2 s, fully shown after 0.11666667 s; back to 1 in 0.13333334 s, when touches pass again.
        var seen = new List<string>();
        foreach (double t in new[] { 0.45, 0.1667, 0.0833, 0.09, 0.05 })
        {
            rig.Seconds(t);
            seen.Add($"{text.Node.LocalScale.X:0.00} {text.Color.A:0.0} {guide.m_MaskCG.BlocksRaycasts}");
        }
        Assert.Equal(["1.10 0.0 True", "0.98 1.0 True", "0.95 1.0 True", "0.99 1.0 True", "1.00 1.0 False"], seen);

        // A press and its release: the step is done, the lesson ends and is saved.
        Assert.Equal(GuideStepType.HoleTip, guide.m_StepData?.Type);
        rig.Host.Tap(new Vector2(100, 100));
        rig.Frames(1);
        Assert.Null(guide.m_GuideData);
        Assert.True(PlayerModule.Instance.HasGuided(GuideType.First));
    }
}
