/*
 * Runs the sign-in and wheel scenes without a window and inspects the live dialogs and panels,
 * then draws both in the real program and samples pixels. The headless tests build a host from an
 * option line, step it through game time and look up the open UI through its manager. Option lines
 * that do not fit their scene are tested on the parser alone.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tests;
using Boltwork.Engine.Tests.Window;
using Boltwork.Game;
using Boltwork.Window;

namespace Boltwork.Tests;

/// <summary>The sign-in and wheel scenes headless: what they open, from which record, without a fault.</summary>
public class DailyScenesTests
{
    /// <summary>
    /// The clock starts at a fixed noon, well away from both midnight and 08:00, so no day turns
    /// during a test.
    /// </summary>
    private static HeadlessHost Build(string line) => SceneHost.Build(line, new DateTime(2025, 3, 2, 12, 0, 0));

    private static void NoFaults(HeadlessHost host) => SceneHost.NoFaults(host);

    // Columns: the scene's options, the cells' states, whether the video button shows.
    [Theory]
    [InlineData("--scene signin", "1222222", true)]
    [InlineData("--scene signin --signin-day 7", "0000001", true)]
    [InlineData("--scene signin --signin-day 3 --no-ad-button", "0012222", false)]
    public void TheCalendarOpensByItselfOnTheDayAsked(string line, string states, bool video)
    {
        using var host = Build(line);
        host.StepSeconds(1, 1f / 60f);
        var dialog = UIManager.Instance.GetUI<DailySigninDialog>(Dialog.DailySignin)!;
        Assert.True(dialog.m_Data!.m_IsAutoShow);
        // The states join into one digit per day: 0 before the current day, 1 for it, 2 after. Day
        // 3 therefore gives "0012222".
        Assert.Equal(states, string.Concat(dialog.m_ItemList.Select(i => (int)i.m_State)));
        Assert.Equal(video, dialog.m_VideoBtnObj!.ActiveSelf);
        NoFaults(host);
    }

    [Fact]
    public void TheWheelSpinsByItselfASecondInAndLandsOnItsWin()
    {
        using var host = Build("--scene wheel");
        // Stops just short of the one second after which the wheel spins, so the angle must still
        // be 0.
        host.StepSeconds(0.9, 1f / 60f);
        var panel = (DailySpinPanel)UIManager.Instance.GetUI(UIPath.GetPath(Panel.DailySpin))!;
        Assert.Equal(0f, panel.WheelAngle);
        // Six more seconds cover the start and the whole turn, so the landing can be read.
        host.StepSeconds(6, 1f / 60f);
        // The automatic spin used one of the day's five.
        Assert.Equal(4, DailySpinManager.Instance.GetRemainNum(out _));
        Assert.Equal(2, panel.m_LastIndex);
        Assert.Equal("x200", panel.m_RewardList[2].m_NumText!.Text);
        NoFaults(host);
    }

    [Fact]
    public void TheOddsOpenOverTheWheelAndASpentDayShowsTheCountdown()
    {
        // Taking all five spins beforehand leaves "(0/5)" and puts the countdown on the panel,
        // while the odds dialog lies over it.
        using var host = Build("--scene wheel-odds --spins-taken 5");
        host.StepSeconds(1, 1f / 60f);
        Assert.True(UIManager.Instance.HasUIShow(Dialog.DailySpinTip));
        var panel = (DailySpinPanel)UIManager.Instance.GetUI(UIPath.GetPath(Panel.DailySpin))!;
        Assert.True(panel.m_CDUIObj!.ActiveSelf);
        Assert.Equal("(0/5)", panel.m_RemainNumText!.Text);
        NoFaults(host);
    }

    [Theory]
    [InlineData("--scene wheel --signin-day 2", "goes with --scene signin")]
    [InlineData("--no-ad-button", "goes with --scene signin, refill, revive or prop-dialog")]
    [InlineData("--scene signin --spins-taken 1", "goes with --scene wheel")]
    [InlineData("--scene signin --signin-day 8", "--signin-day")]
    public void SceneOptionsGoWithTheirScene(string line, string fragment)
    {
        // No host is built: the mismatch must already be refused while the options are parsed,
        // with a message that names the scene or option concerned.
        Assert.False(LaunchOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(fragment, error);
    }
}

/// <summary>
/// Checks drawn pixels at fixed positions, which hold for the 540x960 size asked for; moving the
/// layout means choosing new points. Tests in this xUnit collection do not run in parallel with one
/// another.
/// </summary>
[Collection(ProgramWindowCollection.Name)]
public class DailyScenesPictureTests
{
    [WindowFact]
    public void TheCalendarAndTheWheelAreDrawn()
    {
        var (w, h, pixels) = ProgramRunner.Screenshot("--frames 60 --size 540x960 --scene signin");
        // Pixels lie row by row, so the index is y * w + x. The function captures the variable `w`
        // itself and so uses the new width after the second screenshot.
        Color32 At(Color32[] p, float x, float y) => p[(int)y * w + (int)x];
        // Today's tile (day 1, top left) is orange; the claim button beside the video one is blue.
        var today = At(pixels, 75, 300);
        // Ranges rather than exact colours leave room for shading and smoothing.
        Assert.True(today.R > 230 && today.G is > 120 and < 190 && today.B < 90, $"today {today}");
        var claim = At(pixels, 80, 765);
        Assert.True(claim.B > claim.R + 80, $"claim {claim}");

        (w, h, pixels) = ProgramRunner.Screenshot("--frames 30 --size 540x960 --scene wheel");
        // The red pointer at the top, segment 0 (sky blue) under it, the navy rim beside.
        var pointer = At(pixels, 262, 215);
        Assert.True(pointer.R > 200 && pointer.G < 110, $"pointer {pointer}");
        var top = At(pixels, 230, 290);
        // Comparing blue with red tells the sky blue segment from a white or grey area, which
        // would also have a high blue value.
        Assert.True(top.B > 200 && top.B > top.R + 30, $"segment 0 {top}");
        var rim = At(pixels, 232, 612);
        Assert.True(rim.B > rim.R + 40 && rim.R < 80, $"rim {rim}");
    }
}
