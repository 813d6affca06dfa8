/*
 * Opens dialog scenes from command-line text and checks what they show, in two ways. The headless
 * tests build a host, step it for one second and then read the dialogs through the shared
 * UIManager.Instance, so the host has to stay alive until the last check. One theory builds no
 * host and only feeds bad option pairs to the parser. The picture test runs the program itself and
 * samples a few pixels of its screenshot.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tests;
using Boltwork.Engine.Tests.Window;
using Boltwork.Game;
using Boltwork.Window;

namespace Boltwork.Tests;

/// <summary>The dialog scenes headless: what each opens, from the saved values of the command line, without a fault.</summary>
public class DialogScenesTests
{
    /// <summary>
    /// The given date keeps a run independent of the machine's clock. One second is then stepped in
    /// sixtieths, so the scene has had its frames before a test looks at it.
    /// </summary>
    private static HeadlessHost Build(string line)
    {
        var host = SceneHost.Build(line, new DateTime(2025, 3, 2, 12, 0, 0));
        host.StepSeconds(1, 1f / 60f);
        return host;
    }

    private static void NoFaults(HeadlessHost host) => SceneHost.NoFaults(host);

    // Columns: the scene's options, the hearts shown, the buying layout (video, one coin button, continue).
    [Theory]
    [InlineData("--scene refill --set-pref HeartData_1=0_2", "2", "video")]
    [InlineData("--scene refill --set-pref HeartData_1=0_5", "5", "continue")]
    [InlineData("--scene refill --no-ad-button --set-pref HeartData_1=0_0", "0", "coins")]
    public void TheRefillShowsTheHeartsTheCommandLineSaved(string line, string hearts, string layout)
    {
        using var host = Build(line);
        var dialog = UIManager.Instance.GetUI<RefillLiveDialog>(Dialog.RefillLive)!;
        Assert.Equal(hearts, dialog.m_RemainLiveText!.Text);
        // Continue is tested first and wins over the video button. "coins" is only what remains
        // when neither object is active, so the coin button itself is not looked at.
        string shown = dialog.m_ContinueObj!.ActiveSelf ? "continue" : dialog.m_VideoContentObj!.ActiveSelf ? "video" : "coins";
        Assert.Equal(layout, shown);
        NoFaults(host);
    }

    // Columns: the scene's options, the dialog it opens.
    [Theory]
    [InlineData("--scene settings", Dialog.Setting)]
    [InlineData("--scene settings --in-level", Dialog.Setting)]
    [InlineData("--scene quit-confirm", Dialog.QuitConfirm)]
    [InlineData("--scene restart-confirm", Dialog.RestartConfirm)]
    [InlineData("--scene no-model-tip", Dialog.NoModelTip)]
    public void EachDialogSceneOpensItsDialog(string line, Dialog dialog)
    {
        using var host = Build(line);
        // The whole list of open paths is compared, so a second dialog left open fails as well as
        // a missing one.
        Assert.Equal([UIPath.GetPath(dialog)], UIManager.Instance.OpenPaths);
        if (dialog == Dialog.Setting) Assert.Equal(line.EndsWith("--in-level"), UIManager.Instance.GetUI<SettingDialog>(dialog)!.IsInGame);
        NoFaults(host);
    }

    [Fact]
    public void TheAvatarsSceneShowsEachFrameLevelThePassAndThePlayersButton()
    {
        using var host = Build("--scene avatars");
        var views = Scene.Current.Roots.SelectMany(r => r.GetComponentsInChildren<CommonAvatarUI>()).ToList();
        Assert.Equal(6, views.Count);
        // Each view becomes one digit per level effect, 1 for active: "100" means that only the
        // first of three is lit. The order is that of the scene's roots and their children.
        Assert.Equal(["000", "100", "010", "001", "000", "000"], views.Select(v => string.Concat(v.m_LevelEffectList.Select(e => e.ActiveSelf ? "1" : "0"))));
        Assert.IsType<AvatarUIBtn>(views[^1]);
        NoFaults(host);
    }

    [Theory]
    [InlineData("--scene refill --in-level", "--in-level goes with --scene settings")]
    [InlineData("--scene settings --no-ad-button", "--no-ad-button goes with")]
    public void SceneOptionsGoWithTheirScene(string line, string fragment)
    {
        Assert.False(LaunchOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(fragment, error);
    }
}

[Collection(ProgramWindowCollection.Name)]
public class DialogScenesPictureTests
{
    [WindowFact]
    public void TheRefillIsDrawnWithItsHeartAndItsTwoButtons()
    {
        var (w, _, pixels) = ProgramRunner.Screenshot("--frames 60 --size 540x960 --scene refill --set-pref HeartData_1=0_2");
        // Rows lie one after another from the top, so (250, 400) is index 400 * 540 + 250 =
        // 216250. The points below hold only for a 540x960 picture.
        Color32 At(float x, float y) => pixels[(int)y * w + (int)x];
        // The big heart is red, the coin button orange, the video button green.
        var heart = At(250, 400);
        Assert.True(heart.R > 200 && heart.G < 110 && heart.B < 110, $"heart {heart}");
        var coins = At(90, 660);
        Assert.True(coins.R > 230 && coins.G is > 110 and < 170 && coins.B < 90, $"coin button {coins}");
        var video = At(450, 660);
        Assert.True(video.G > 150 && video.R < 90, $"video button {video}");
    }
}
