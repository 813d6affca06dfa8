/*
 * Plays the fly-in scene and checks the coin counter, the prop buttons and the heart button beside
 * it. The headless test steps a host on a given date and reads the components twice, once while
 * coins are in flight and once after they have landed. The option theory stays with the parser,
 * and the picture test samples pixels of a screenshot of the running program.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tests;
using Boltwork.Engine.Tests.Window;
using Boltwork.Game;
using Boltwork.Window;

namespace Boltwork.Tests;

public class FlyInSceneTests
{
    [Fact]
    public void FortyCoinsFlyIntoTheCounterBesideTheStripAndThePropButtons()
    {
        using var host = SceneHost.Build("--scene flyin --amount 40", new DateTime(2025, 3, 2, 12, 0, 0));
        host.StepsAwaitWork = true;
        var coins = host.Runtime.Scene.FindComponent<CurrencyUIBtn>()!;
        // After 30 frames the coins are still under way and the counter keeps its old 1250.
        // Another 120 frames later it reads 1250 + 40 = 1290.
        host.StepFrames(30);
        Assert.Equal("1250", coins.m_NumText!.Text);
        Assert.NotEmpty(coins.m_FlyParent!.Node.GetComponentsInChildren<CoinFlyItem>());
        host.StepFrames(120);
        Assert.Equal("1290", coins.m_NumText.Text);
        var hud = host.Runtime.Scene.FindComponent<GameUI>()!;
        Assert.Equal(12, hud.m_GameLevel!.Level);
        // Drill, broom, hammer, magnet: 2, none (the buy badge), 1, 3.
        Assert.Equal(["2", "+", "1", "3"], hud.m_PropBtnDic!.Values.Select(b => b.m_NumUIObj!.ActiveSelf ? b.m_NumText!.Text : b.m_AddUIObj!.ActiveSelf ? "+" : "?"));
        Assert.Equal(HeartUI.HeartUIState.Recover, host.Runtime.Scene.FindComponent<HeartUIBtn>()!.m_UIState);
        SceneHost.NoFaults(host);
    }

    /// <summary>
    /// The amount is refused beside another scene, and a negative one is refused even beside its
    /// own.
    /// </summary>
    [Theory]
    [InlineData("--scene demo --amount 3", "--amount goes with --scene flyin")]
    [InlineData("--scene flyin --amount -1", "--amount")]
    public void TheAmountGoesWithTheFlyInScene(string line, string fragment)
    {
        Assert.False(LaunchOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(fragment, error);
    }
}

[Collection(ProgramWindowCollection.Name)]
public class FlyInScenePictureTests
{
    [WindowFact]
    public void TheCountersAndThePropButtonsAreDrawn()
    {
        var (w, _, pixels) = ProgramRunner.Screenshot("--frames 150 --size 540x960 --scene flyin");
        Color32 At(float x, float y) => pixels[(int)y * w + (int)x];
        // The coin of the coin counter (top right) is gold, the heart (top left) red,
        // the drill's face (bottom left) white with its red count badge.
        var coin = At(336, 58);
        Assert.True(coin.R > 220 && coin.G > 170 && coin.B < 110, $"coin {coin}");
        var heart = At(34, 48);
        Assert.True(heart.R > 190 && heart.G < 110, $"heart {heart}");
        var face = At(60, 880);
        Assert.True(face.R > 235 && face.G > 235 && face.B > 235, $"face {face}");
        var badge = At(128, 831);
        Assert.True(badge.R > 190 && badge.G < 110, $"badge {badge}");
    }
}
