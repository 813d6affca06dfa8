/*
 * Checks the screen arithmetic of ScreenAdapter that needs no camera: UI size, match mode, safe
 * area insets and refusal of bad metrics. Each test enters its own engine context, since the
 * adapter keeps its screen there, then sets metrics and reads the derived values. SetScreen has to
 * come before the first read, because the size is taken once and later changes are not picked up.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Game;
using static Boltwork.Game.ScreenAdapter;

namespace Boltwork.Game.Tests.Foundation;

public class ScreenAdapterTests
{
    /// <summary>
    /// The reference is 1080 × 1920, a ratio of 0.5625. A 1080 × 2400 screen is narrower at 0.45,
    /// so width stays 1080 and height grows to 2400. A 1536 × 2048 screen is wider at 0.75, so
    /// height stays 1920 and width becomes 1920 × 0.75 = 1440.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0, 1080, 2400, 1.25)]
    [InlineData(1536, 2048, 1, 1440, 1920, 1.0)]
    [InlineData(1080, 1920, 1, 1080, 1920, 1.0)]
    [InlineData(720, 1280, 1, 1080, 1920, 1.0)]
    public void NarrowScreensKeepTheWidthOthersTheHeight(int w, int h, int match, float uiW, float uiH, float ratio1)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        Assert.True(SetScreen(ScreenMetrics.Full(w, h)));
        Assert.Equal(match, GetMatchWidthOrHeight());
        Assert.Equal(new Vector2(uiW, uiH), GetUISize());
        Assert.Equal(GetUISize(), GetUISafeSize());
        // UI height over the reference height: 2400 / 1920 = 1.25.
        Assert.Equal(ratio1, GetUIRatio1(), 5);
        Assert.Equal(uiH / 10f, UIRatio, 4);
        Assert.Equal(Vector2.Zero, GetBottomTop());
    }

    [Fact]
    public void SafeAreaInsetsAndReservedHeights()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        // 1080 × 2400 with 60 px cut at the bottom and 120 px at the top.
        SetScreen(new ScreenMetrics(1080, 2400, 0, 60, 1080, 2220));
        Assert.Equal(new Vector2(1080, 2220), GetUISafeSize());
        // Bottom is the safe area's y, 60; top is what remains above it: 2400 - 60 - 2220 = 120.
        Assert.Equal(new Vector2(60, 120), GetBottomTop());
        // The flag changes only the bottom reserve, 300.5 against 418.5; the top reserve is 555
        // either way, and both come on top of the insets.
        Assert.Equal(new Vector2(60 + 300.5f, 120 + 555), GameConst.GetBottomTop(true));
        Assert.Equal(new Vector2(60 + 418.5f, 120 + 555), GameConst.GetBottomTop(false));
        Assert.Equal(new Vector2(540, 1200), ScreenToUIPos(new Vector2(540, 1200)));
    }

    [Fact]
    public void InitReadsTheScreenOnceAndBadScreensAreRefused()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        Assert.False(SetScreen(ScreenMetrics.Full(0, 1920)));
        // The safe area would end at 100 + 1900 = 2000, beyond the height of 1920.
        Assert.False(SetScreen(new ScreenMetrics(1080, 1920, 0, 100, 1080, 1900)));
        Assert.Equal(2, log.Of(LogLevel.Warning).Count());
        Assert.Equal(new Vector2(1080, 1920), GetUISize()); // the reference screen
        SetScreen(ScreenMetrics.Full(1536, 2048));
        Assert.Equal(new Vector2(1080, 1920), GetUISize()); // read only at Init
        Assert.Equal(new Vector2(100, 200), ScreenToUIPos(new Vector2(100, 200)));
    }
}
