/*
 * Checks the stateless helpers in Utils, the derived values in GameConst, the UI paths and the
 * numbers behind the enumerations. Most tests call a pure function and compare the result, with
 * rows chosen at limits and on unreadable input. The platform check is the exception, as it writes
 * to a log and so needs an engine context entered first.
 */
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class UtilsAndConstantsTests
{
    private enum One { Only = 3 }
    /// <summary>
    /// Values out of order, one given twice and one negative: the expected list below is sorted by
    /// signed value and keeps the repeated value twice.
    /// </summary>
    private enum Aliased { B = 2, A = 1, AlsoB = 2, Low = -1 }

    /// <summary>
    /// Each part is added after multiplying the sum so far by ten: "3.10.2" goes 3, then 30 + 10 =
    /// 40, then 400 + 2 = 402. An empty part counts as zero, so "1..2" gives 102, and a fifth part
    /// is ignored. Text without numbers, empty text and null give 0.
    /// </summary>
    [Theory]
    [InlineData("3.10.2", 402)]
    [InlineData("1.9.8", 198)]
    [InlineData("1.9", 19)]
    [InlineData("1.2.3.4.5", 1234)]
    [InlineData("1..2", 102)]
    [InlineData(" 2.0.1 ", 201)]
    [InlineData("a.b", 0)]
    [InlineData("10", 10)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void VersionToInt(string? version, int expected) => Assert.Equal(expected, Utils.VersionToInt(version));

    [Fact]
    public void SmallUtilities()
    {
        Assert.Equal(new[] { One.Only }, Utils.GetEnumAllType<One>());
        Assert.Equal(new[] { Aliased.Low, Aliased.A, Aliased.B, Aliased.B }, Utils.GetEnumAllType<Aliased>());
        // The share is not held to 1: 15 in a range from 0 to 10 gives 1.5. A range of no length
        // would divide by zero, and gives 1.
        Assert.Equal(1.5f, Utils.CalculatePercentage(0, 10, 15));
        Assert.Equal(1f, Utils.CalculatePercentage(5, 5, 7));
        // The result 0.2176 is 0.5 to the power 2.2. Inputs above 1 are held at 1, so the way back
        // through GammaToLinear only restores values within the range.
        Assert.Equal(0.2176f, Utils.LinearToGamma(0.5f), 4);
        Assert.Equal(1f, Utils.LinearToGamma(1f));
        Assert.Equal(1f, Utils.LinearToGamma(3f));
        Assert.Equal(0.5f, Utils.GammaToLinear(Utils.LinearToGamma(0.5f)), 5);
        Assert.False(Utils.IsIOS145());

        // Entering a separate context gives IsPC a log of its own, so Assert.Single can demand
        // exactly one line.
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        Assert.False(Utils.IsPC());
        Assert.Equal("The System is play game : False , chromium : False", Assert.Single(log.Lines));
    }

    /// <summary>
    /// Short forms double each digit: "#F80C" reads as FF, 88, 00, CC, which is 255, 136, 0, 204.
    /// "#FF80" is therefore a four-digit colour with alpha 0, not a cut-off long one. Names ignore
    /// case, and text that cannot be read gives a colour with all channels zero.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F80C", 255, 136, 0, 204)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Grey", 128, 128, 128, 255)]
    [InlineData("FF8000", 0, 0, 0, 0)]   // hexadecimal digits need their "#"
    [InlineData("#FF80", 255, 255, 136, 0)]
    [InlineData("#FF800", 0, 0, 0, 0)]
    [InlineData("#GG8000", 0, 0, 0, 0)]
    [InlineData("#", 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    [InlineData(null, 0, 0, 0, 0)]
    [InlineData("no such colour", 0, 0, 0, 0)]
    public void ColoursReadFromHtmlStyleTexts(string? text, byte r, byte g, byte b, byte a)
        => Assert.Equal(new Color32(r, g, b, a), Utils.StringToColor(text).ToColor32());

    [Fact]
    public void ColourCurvesWorkOnEveryChannel()
    {
        var gamma = Utils.LinearToGamma(new Color(0.5f, 1f, 3f, 0.5f));
        Assert.Equal(0.2176f, gamma.R, 4);
        Assert.Equal(1f, gamma.G);
        Assert.Equal(1f, gamma.B);
        Assert.Equal(0.2176f, gamma.A, 4); // alpha too
        var back = Utils.GammaToLinear(gamma);
        Assert.Equal(0.5f, back.R, 5);
        Assert.Equal(0.5f, back.A, 5);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), GameConst.HideColor);
    }

    /// <summary>
    /// Below 250 and above 500 the values stay at their ends, and between them they blend evenly:
    /// 375 is halfway, so 0.12 and 0.06 give 0.09, and 0.25 and 0.45 give 0.35. The method receives
    /// the distance moved in a frame and works out the speed from the frame time.
    /// </summary>
    [Theory]
    [InlineData(250f, 0.12f, 0.25f)]
    [InlineData(100f, 0.12f, 0.25f)]
    [InlineData(500f, 0.06f, 0.45f)]
    [InlineData(900f, 0.06f, 0.45f)]
    [InlineData(375f, 0.09f, 0.35f)]
    public void DragSmoothingBlendsBetweenStopAndDrag(float speed, float lerp, float power)
    {
        const float dt = 1f / 60f;
        Assert.Equal(lerp, GameConst.GetLerpValue(speed * dt, dt, out float turnPower), 5);
        Assert.Equal(power, turnPower, 5);
    }

    [Fact]
    public void DerivedQuantities()
    {
        Assert.Equal(0.12f, GameConst.GetLerpValue(5f, 0f, out var stopPower)); // no frame time: a stop
        Assert.Equal(0.25f, stopPower);
        Assert.Equal(0.3833333f, GameConst.GetUsePropTime(PropType.Drill, out var remain));
        Assert.Equal(1f, remain);
        Assert.Equal(0.5666667f, GameConst.GetUsePropTime(PropType.Hammer, out remain));
        Assert.Equal(1.2f, remain);
        Assert.Equal(0f, GameConst.GetUsePropTime(PropType.AddBox, out remain));
        Assert.Equal(0f, remain);
        // A number outside the enumeration is treated like a prop without a use time, and does not
        // throw.
        Assert.Equal(0f, GameConst.GetUsePropTime((PropType)9, out remain));
        // The two conversions must undo each other at both ends of the range and at the default.
        foreach (var fov in new[] { GameConst.FieldOfView_Min, GameConst.FieldOfView_Default, GameConst.FieldOfView_Max })
            Assert.Equal(fov, GameConst.GetSliderValue(GameConst.GetFieldOfView(fov)), 4);
        // Only Spin is changed by the flag: without it Spin falls back to Yes, while None stays
        // None.
        Assert.Equal(PhysicalState.Yes, GameConst.GetPhysicalState(PhysicalState.Spin, false));
        Assert.Equal(PhysicalState.Spin, GameConst.GetPhysicalState(PhysicalState.Spin, true));
        Assert.Equal(PhysicalState.None, GameConst.GetPhysicalState(PhysicalState.None, false));
        Assert.Equal(94f, GameConst.GetScrewHoleScale(true));
        Assert.Equal(85f, GameConst.GetScrewHoleScale(false));
        Assert.Equal(new[] { PropType.Drill, PropType.Broom, PropType.Hammer, PropType.Magnet }, GameConst.PropTypeList);
    }

    [Fact]
    public void PathsAndEnumerationNumbers()
    {
        Assert.Equal("PopUI/Dialog/RateDialog", UIPath.GetPath(Dialog.Rate));
        Assert.Equal("PopUI/Panel/ShopPanel", UIPath.GetPath(Panel.Shop));
        // Numbers are checked along with member counts, so adding, removing or moving a member
        // shows up here even when the code still compiles.
        Assert.Equal(27, (int)Dialog.JungleQuestJoin);
        Assert.Equal(27, (int)Panel.JungleQuestWin);
        Assert.Equal(28, Enum.GetValues<Dialog>().Length);
        Assert.Equal(28, Enum.GetValues<Panel>().Length);
        Assert.Equal(104, Enum.GetValues<LanguageKey>().Length);
        Assert.Equal(34, (int)LanguageKey.k_no_ads);
        Assert.Equal(103, (int)LanguageKey.k_jungle_finish);
        Assert.Equal(33, (int)LanguageKey.k_weekly_quest_12);
        Assert.Equal(4, (int)PropType.Hammer);
        Assert.Equal(2, (int)TestGroupType.Difficulty);
    }
}
