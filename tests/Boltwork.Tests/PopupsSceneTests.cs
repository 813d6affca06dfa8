/*
 * Tests the popups scene in two ways. The headless tour plays it for a fixed number of frames,
 * gathers open dialogs, toasts and music after each one, and then compares these and the log with
 * what the tour should have shown. The picture test starts the program with a display and samples
 * single pixels of its screenshot; its collection keeps it from running beside other window tests.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;
using Boltwork.Game;
using Boltwork.Window;
using Boltwork.Engine.Tests;
using Boltwork.Engine.Tests.Window;
using Vrinsoft.Standins;

namespace Boltwork.Tests;

public class PopupsSceneTests
{
    [Fact]
    public void TheTourRunsEveryStepWithoutAFault()
    {
        // The music's clips load on a worker: the frames wait for it, so a loaded machine changes nothing.
        using var host = new HeadlessHost { StepsAwaitWork = true };
        // The language is set before the scene is built, and the check for German at the end
        // relies on it.
        SystemLocale.Current.OverrideLanguageCode("de");
        ScreenAdapter.SetScreen(ScreenAdapter.ScreenMetrics.Full(1080, 1920));
        DemoScene.Build(LaunchOptions.PopupsScene);
        var seen = new HashSet<string>();
        int mostToasts = 0;
        var music = new HashSet<string>();
        // 3000 frames of 1/60 s make 50 seconds of scene time. Dialogs and toasts come and go, so
        // they are sampled after every step instead of once at the end.
        for (int frame = 0; frame < 60 * 50; frame++)
        {
            host.Step(1f / 60f);
            mostToasts = Math.Max(mostToasts, UIManager.Instance.Toasts.Count);
            // A clip counts only while the player is playing it; a missing player or clip adds
            // nothing.
            if (AudioManager.Instance.BGMPlayer is { IsPlaying: true, Clip: { } clip }) music.Add(clip.Name);
            foreach (var path in UIManager.Instance.OpenPaths) seen.Add(path);
        }
        var lines = host.Log.Lines;
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
        foreach (var step in new[] { "Show Largen, close Largen", "Show LeftMove, close LeftMove", "Show None, close None", "Queue", "Four toasts", "Buttons", "Privacy notice", "Music: bg_music" })
            Assert.Contains(lines, l => l.Contains($"Popups scene: {step}"));
        Assert.Contains(UIPath.GetPath(Dialog.Setting), seen);
        Assert.Contains(UIPath.GetPath(Panel.Shop), seen);
        Assert.DoesNotContain(UIPath.GetPath(Dialog.Rate), seen); // its test said no
        Assert.Contains(UIPath.GetPath(Dialog.Privacy), seen);
        // Although one step is named for four toasts, the list never holds more than three after a
        // frame.
        Assert.Equal(3, mostToasts);
        Assert.Equal([WebPage.TermsOfService, WebPage.PrivacyPolicy], WebViewStandin.Current.Opened);
        // A hash set promises no order, so the names are sorted before they are compared.
        Assert.Equal(["bg_music", "bg_music_home"], music.Order());
        Assert.Equal(LanguageType.German, LanguageController.Instance.CurrentLanguage);
        Assert.Contains(lines, l => l.Contains("Popups scene: Music: bg_music_home"));
    }
}

[Collection(ProgramWindowCollection.Name)]
public class PopupsPictureTests
{
    [WindowFact]
    public void AScreenshotShowsTheFirstDialogOverTheScrim()
    {
        var (w, h, pixels) = ProgramRunner.Screenshot("--frames 60 --size 540x960 --scene popups --lang de");
        // Rows lie one after another from the top, so at a width of 540 the point (8, 8) is
        // element 8 × 540 + 8 = 4328. Fractions are cut off.
        Color32 At(float x, float y) => pixels[(int)y * w + (int)x]; // from the top left
        // The scrim darkens the sky at the corners; the panel's face is light and warm.
        var corner = At(8, 8);
        Assert.True(corner.R < 140 && corner.G < 150 && corner.B < 160, $"scrim {corner}");
        var face = At(w / 2f, h / 2f - 20);
        Assert.True(face.R > 240 && face.G > 235 && face.B > 220 && face.B < face.R, $"panel {face}");
        // The green confirm button below the middle, the blue header above it.
        var button = At(w / 2f - 80, h / 2f + 205 * h / 1920f);
        Assert.True(button.G > button.R + 60 && button.G > button.B + 30, $"button {button}");
        // Vertical offsets are given for a height of 1920 and scaled to the picture: at 960, (320
        // - 95) becomes 112.5, so the sample lies at x 70, y 367. The horizontal offset is in
        // picture pixels and is not scaled.
        var header = At(w / 2f - 200, h / 2f - (320 - 95) * h / 1920f);
        Assert.True(header.B > header.R + 80, $"header {header}");
    }
}
