/*
 * Checks the program from its command line to its pixels. The option tests parse argument lists
 * with LaunchOptions and SetPref and compare the values or the refusal message. The headless tests
 * start the program through ProgramRunner with a temporary data folder and read the order of
 * events from its printed log. The screenshot tests run it in a window and sample colours at
 * computed points, with ranges and not exact values, so small rendering differences pass.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Storage;
using Boltwork.Engine.Tests;
using Boltwork.Engine.Tests.Window;
using Boltwork.Window;

namespace Boltwork.Tests;

public class RunOptionsTests
{
    /// <summary>
    /// The empty line shows the defaults: 30 frames, the scene `game`, no size and no bench. The
    /// capital X in 1080X1920 is accepted as well. For the rows with --level and --end, the values
    /// compared show that these options leave the others alone.
    /// </summary>
    [Theory]
    [InlineData("", null, 30, null, null, "game", null)]
    [InlineData("--screenshot out.png --frames 5 --size 270x480 --scene empty", "out.png", 5, 270, 480, "empty", null)]
    [InlineData("--bench-frames 600 --scene demo", null, 30, null, null, "demo", 600)]
    [InlineData("--size 1080X1920", null, 30, 1080, 1920, "game", null)]
    [InlineData("--scene play --level 4 --screenshot p.png --frames 150", "p.png", 150, null, null, "play", null)]
    [InlineData("--scene play --level 8 --end win --screenshot w.png --frames 144", "w.png", 144, null, null, "play", null)]
    public void ReadsTheWindowOptions(string line, string? shot, int frames, int? w, int? h, string scene, int? bench)
    {
        // Without RemoveEmptyEntries the empty line would become one empty argument instead of
        // none.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(LaunchOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal((shot, frames, w, h, scene, bench), (o.ScreenshotPath, o.Frames, o.Width, o.Height, o.Scene, o.BenchFrames));
    }

    /// <summary>
    /// The second value is a piece of the message that must appear, so a row fails if its line is
    /// refused for another reason. A number beyond 2147483647 is refused and not quietly kept as
    /// text; the message offers the `text:` form, as the FirstOpenAppTime row shows. --bench-frames
    /// 5 is a valid number but too few, where 600 passes above.
    /// </summary>
    [Theory]
    [InlineData("--size 10x10", "--size")]
    [InlineData("--size 1080", "--size")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--scene level", "--scene")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--bench-frames 5", "--bench-frames")]
    [InlineData("--screenshot a.png --bench-frames 100", "do not go together")]
    [InlineData("--headless --screenshot a.png", "do not go together")]
    [InlineData("--headless --bench-startup", "do not go together")]
    [InlineData("--headless --scene demo", "--scene does not go")]
    [InlineData("--headless --scene play", "--scene does not go")]
    [InlineData("--level 3", "--level goes with --scene play")]
    [InlineData("--scene play --level -1", "--level")]
    [InlineData("--end win", "--end goes with --scene play")]
    [InlineData("--scene play --end draw", "--end")]
    [InlineData("--set-pref CurrentLevel_1", "--set-pref needs KEY=VALUE")]
    [InlineData("--set-pref =12", "--set-pref needs KEY=VALUE")]
    [InlineData("--set-pref", "--set-pref needs KEY=VALUE")]
    [InlineData("--set-pref CurrentLevel_1=99999999999", "beyond the range of an integer")]
    [InlineData("--set-pref FirstOpenAppTime=638400000000000000", "FirstOpenAppTime=text:638400000000000000")]
    [InlineData("--set-pref CurrentLevel_1=int:12.5", "not an integer")]
    [InlineData("--set-pref CurrentLevel_1=int:", "not an integer")]
    [InlineData("--set-pref Volume=float:NaN", "not a finite number")]
    [InlineData("--set-pref Volume=float:loud", "not a finite number")]
    [InlineData("--fullscreen", "unknown option")]
    public void RefusesBadOptionsWithAMessage(string line, string fragment)
    {
        Assert.False(LaunchOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(fragment, error);
    }
}

public class GameLaunchOptionsTests
{
    /// <summary>
    /// Without a prefix a whole number is guessed as Int and `true` as Bool, and the rest stays
    /// Text, even 0.5, which needs `float:` to be a number. One prefix is taken off at most:
    /// `text:int:5` keeps `int:5`. `http:` is no kind, so that link stays whole.
    /// </summary>
    [Theory]
    [InlineData("CurrentLevel_1=12", SetPref.ValueKind.Int, "12", "the integer 12")]
    [InlineData("CurrentLevel_1=-2147483648", SetPref.ValueKind.Int, "-2147483648", "the integer -2147483648")]
    [InlineData("MusicState=true", SetPref.ValueKind.Bool, "true", "the boolean true")]
    [InlineData("Name=12a", SetPref.ValueKind.Text, "12a", "the text \"12a\"")]
    [InlineData("Ratio=0.5", SetPref.ValueKind.Text, "0.5", "the text \"0.5\"")]
    [InlineData("Ratio=float:0.5", SetPref.ValueKind.Float, "0.5", "the float 0.5")]
    [InlineData("CurrentLevel_1=int:7", SetPref.ValueKind.Int, "7", "the integer 7")]
    [InlineData("FirstOpenAppTime=text:638400000000000000", SetPref.ValueKind.Text, "638400000000000000", "the text \"638400000000000000\"")]
    [InlineData("Code=text:int:5", SetPref.ValueKind.Text, "int:5", "the text \"int:5\"")]
    [InlineData("Link=http://x", SetPref.ValueKind.Text, "http://x", "the text \"http://x\"")]
    public void ASavedValueIsOfTheKindItNamesOrTheGuess(string option, SetPref.ValueKind kind, string text, string said)
    {
        Assert.True(SetPref.TryParse(option, out var pref, out var error), error);
        // Kind and text are compared before Describe, so a wrong guess shows up apart from a wrong
        // wording.
        Assert.Equal((kind, text), (pref!.Kind, pref.Text));
        Assert.Equal(said, pref.Describe());
    }

    [Fact]
    public void SavedValuesAreStoredAsTheirKindAndTheLogSaysWhat()
    {
        using var store = PreferencesStore.OpenInMemory();
        // Apply is given no store, so the context must carry this one before the loop starts.
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log).WithPreferences(store));
        foreach (var option in new[] { "CurrentLevel_1=12", "Volume=float:0.25", "FirstOpenAppTime=text:638400000000000000", "VibrateState=false" })
        {
            Assert.True(SetPref.TryParse(option, out var pref, out _));
            pref!.Apply();
        }
        Assert.Equal(12, store.GetInt("CurrentLevel_1"));
        Assert.Equal(0.25f, store.GetFloat("Volume"));
        Assert.Equal("638400000000000000", store.GetString("FirstOpenAppTime"));
        // A boolean reads back as text: false is "0", not "false".
        Assert.Equal("0", store.GetString("VibrateState"));
        Assert.Contains("Saved value FirstOpenAppTime set to the text \"638400000000000000\" from the command line", log.Lines);
    }

    [Fact]
    public void ReadsTheGamesOptionsWithEverySavedValueInOrder()
    {
        // The key ends at the first '=', so Note gets `a=b`. Nothing after the '=' is allowed too,
        // and gives an empty text.
        var args = "--headless --frames 600 --set-pref CurrentLevel_1=12 --set-pref Note=a=b --set-pref Empty=".Split(' ');
        Assert.True(LaunchOptions.TryParse(args, out var o, out var error), error);
        // FramesGiven tells a frame count on the command line from the default, which Frames alone
        // could not show.
        Assert.True(o.Headless && o.FramesGiven);
        Assert.Equal(600, o.Frames);
        // The list is compared in order, so the saved values must keep their order on the command
        // line.
        Assert.Equal(
            [new("CurrentLevel_1", SetPref.ValueKind.Int, "12"), new("Note", SetPref.ValueKind.Text, "a=b"), new SetPref("Empty", SetPref.ValueKind.Text, "")],
            o.Prefs);
        Assert.True(LaunchOptions.TryParse(["--bench-startup"], out o, out error), error);
        Assert.True(o.BenchStartup && !o.FramesGiven);
    }
}

/// <summary>
/// These tests start the whole program, some with a window; sharing a collection with
/// UiDemoPictureTests keeps the two classes from running at the same time.
/// </summary>
[Collection(ProgramWindowCollection.Name)]
public class WindowProgramTests
{
    [Fact]
    public void WithoutADisplayTheWindowExitsWithAMessageButHelpAndVersionWork()
    {
        // Valid options but nowhere to draw: the program must end with its own exit code and a
        // message, not an exception.
        var (code, _, err) = ProgramRunner.Run("--scene demo", withDisplay: false);
        Assert.Equal(WindowHost.ExitNoDisplay, code);
        Assert.Contains("no display", err);
        var help = ProgramRunner.Run("--help", withDisplay: false);
        Assert.Equal(0, help.Code);
        Assert.Contains("--screenshot", help.Out);
        var version = ProgramRunner.Run("--version", withDisplay: false);
        Assert.Equal(0, version.Code);
        Assert.Contains(Program.Version, version.Out);
        // There is no display here either, yet the code is 2, so options are checked before a
        // window is tried.
        var bad = ProgramRunner.Run("--size 3", withDisplay: false);
        Assert.Equal(2, bad.Code);
    }

    [Fact]
    public void HeadlessTheNewPlayerReachesTheLevelAndAPlayerPastLevelTenHomeWithTheNoticeOnlyOnce()
    {
        // Both runs use this one folder, so the second meets what the first has saved, including
        // the accepted privacy notice.
        var data = Directory.CreateTempSubdirectory("bw-headless").FullName;
        try
        {
            var (code, output, err) = ProgramRunner.Run($"--headless --frames 200 --data-dir {data}", withDisplay: false);
            Assert.True(code == 0, err + output);
            // Keeps the text after "loading step ", which is 13 characters long, so a line ending
            // in ": loading step 8 LevelData_Start" gives "8 LevelData_Start".
            var steps = output.Split('\n').Where(l => l.Contains(": loading step ", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf("loading step ", StringComparison.Ordinal) + 13)..].Trim()).ToList();
            // Step 101 comes when the SDK's start chain ends: before or after step 11.
            Assert.Equal(["1 Start", "2 load_music", "3 load_music_done", "4 load_sound", "5 load_sound_done", "8 LevelData_Start",
                          "9 LevelData_End", "10 LoadScene_End", "100 InitSDK_Start", "11 Jump_Scene"],
                steps.Where(s => s != "101 InitSDK_Success"));
            // IndexOf gives -1 for a missing step, so this also fails when step 101 never came;
            // step 100 is known to be there from the check above.
            Assert.True(steps.IndexOf("101 InitSDK_Success") > steps.IndexOf("100 InitSDK_Start"));
            Assert.Contains("scene Game", output);
            Assert.Contains("privacy notice shown; accepted", output);
            Assert.True(File.Exists(Path.Combine(data, "standins", "analytics.jsonl")));

            (code, output, err) = ProgramRunner.Run($"--headless --frames 200 --data-dir {data} --set-pref CurrentLevel_1=12", withDisplay: false);
            Assert.True(code == 0, err + output);
            // Eleven is the ten steps listed above plus step 101. Saved level 12 leads to Home,
            // where the new player went to Game.
            Assert.Contains("after 200 frames: scene Home, 11 loading steps", output);
            Assert.DoesNotContain("privacy notice", output);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void HeadlessTheLevelLoadsShowsItsScrewsAndStartsInOrder()
    {
        var data = Directory.CreateTempSubdirectory("bw-headless-level").FullName;
        try
        {
            // Level 4 is set as a saved value, so the program gets there by its normal start and
            // not by --scene play.
            var (code, output, err) = ProgramRunner.Run($"--headless --frames 600 --data-dir {data} --set-pref CurrentLevel_1=4", withDisplay: false);
            Assert.True(code == 0, err + output);
            // Touch must be off while the screws are put in place and come on after the game has
            // started.
            string[] expected = ["game state Ready", "LoadLevelDone", "UpdateTouchState False", "InitScrewNum 0 of 30 screws collected",
                                 "GameStart", "game state Start", "UpdateTouchState True"];
            // Drops the "frame N: " prefix and keeps the lines equal to an expected one. Other log
            // lines may come between them, but a missing, repeated or misplaced event makes the
            // lists differ.
            var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("frame ", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]).Where(expected.Contains).ToList();
            Assert.Equal(expected, lines);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [WindowFact]
    public void ScreenshotOfAPlayedLevelShowsItsPiecesOnTheGameBackground()
    {
        var (w, h, pixels) = ProgramRunner.Screenshot("--frames 150 --size 540x960 --scene play --level 4");
        // Here y counts up from the bottom while the pixel rows start at the top, so y = h - 4 is
        // row 3.
        Color32 At(float x, float y) => pixels[(h - 1 - (int)y) * w + (int)x];
        // The warm cream top and the peach bottom of the level's gradient.
        var top = At(4, h - 4);
        var bottom = At(4, 4);
        Assert.True(top.R > 235 && top.G > 225 && top.B > 210, $"top {top}");
        Assert.True(bottom.R > 235 && bottom.B < top.B - 20, $"bottom {bottom} under top {top}");
        // The pieces fill the middle of the screen with colour.
        int coloured = 0;
        // x runs from 135 to 403 in steps of 4, which is 68 samples. The limit below is 270 / 4 /
        // 2 = 33 in whole numbers, so at least half of them must be coloured.
        for (int x = w / 4; x < w * 3 / 4; x += 4)
        {
            var c = At(x, h * 0.42f);
            // The three channel differences are added up, so a piece counts whatever its hue,
            // while the slow change of the gradient should stay under 40.
            if (Math.Abs(c.R - top.R) + Math.Abs(c.G - top.G) + Math.Abs(c.B - top.B) > 40) coloured++;
        }
        Assert.True(coloured > (w / 2) / 4 / 2, $"{coloured} coloured samples across the middle");
    }

    [WindowFact]
    public void ScreenshotOfAWonLevelShowsTheSuccessScreensRibbonAndCoinOverTheDimmedLevel()
    {
        var (w, h, pixels) = ProgramRunner.Screenshot("--frames 144 --size 540x960 --scene play --level 8 --end win --set-pref HasGuided_Magnet_1=true");
        // Unlike in the test above, y already counts from the top, so the row needs no flip.
        Color32 At(float x, float yFromTop) => pixels[(int)yFromTop * w + (int)x];
        // The green ribbon left of its title, the gold coin of the reward, a dark scrim in a corner.
        var ribbon = At(125, 245);
        Assert.True(ribbon.G > 150 && ribbon.R < 110 && ribbon.B < 150, $"ribbon {ribbon}");
        var coin = At(225, 464);
        // Blue well below green tells gold from white or cream, which would pass the first two
        // limits.
        Assert.True(coin.R > 220 && coin.G > 170 && coin.B < 170 && coin.B < coin.G - 60, $"coin {coin}");
        var corner = At(8, h - 8);
        // In the test of a level in play this corner has a red above 235; under 140 it must be
        // covered by the scrim.
        Assert.True(corner.R < 140 && corner.G < 140, $"scrim {corner}");
    }

    [WindowFact]
    public void ScreenshotOfTheLoadingScreenShowsTheSkyTheEmblemAndTheBarHalfFull()
    {
        // 0.1 s before the bar, then 0.9 s of it: 45 %.
        var (w, h, pixels) = ProgramRunner.Screenshot("--frames 60 --size 540x960");
        Color32 At(float x, float y) => pixels[(h - 1 - (int)y) * w + (int)x];
        var sky = At(4, h - 4);
        // Blue alone would also pass on a white screen, so it must stand 40 above red.
        Assert.True(sky.B > 230 && sky.B > sky.R + 40, $"sky {sky}");
        // The emblem's head, beside its cross slot.
        var emblem = At(w / 2f + 35, h - 296);
        Assert.True(emblem.R > 150 && emblem.R > emblem.G + 60, $"emblem {emblem}");
        // The bar: green on its left fifth, the pale track on its right fifth.
        float barY = 420 * 0.5f, barLeft = w / 2f - 370 * 0.5f, barRight = w / 2f + 370 * 0.5f;
        // The bar spans 85 to 455 in the picture, so at 45 % its fill ends near 251. The samples
        // at 125 and 415 lie far from that edge, and a few frames more or less don't matter.
        var filled = At(barLeft + 40, barY);
        Assert.True(filled.G > filled.R + 60 && filled.G > filled.B + 40, $"bar fill {filled}");
        var empty = At(barRight - 40, barY);
        Assert.True(empty.R > 200 && empty.G > 200 && empty.B > 200, $"bar track {empty}");
    }

    [WindowFact]
    public void ScreenshotOfTheDemoShowsTheBoardTheScrewsAndTheInterface()
    {
        var (w, h, pixels) = ProgramRunner.Screenshot("--frames 5 --size 540x960 --scene demo");
        Assert.Equal((540, 960), (w, h));
        Color32 At(Vector2 screen) => pixels[(h - 1 - (int)screen.Y) * w + (int)screen.X];
        // The same level camera the demo uses, to find where its pieces are drawn.
        var cam = new CameraProjection(Game.GameConst.CameraPos, Engine.Rotation.Euler(Game.GameConst.CameraRot), Game.GameConst.FieldOfView_Default, w, h);
        // Projects a world point at the picture's own size and drops the depth. The result counts
        // y upwards, as At expects.
        Vector2 Screen(Vector3 p) { var s = cam.WorldToScreen(p); return new Vector2(s.X, s.Y); }

        // The background's warm cream at the top corner.
        var corner = At(new Vector2(4, h - 4));
        Assert.True(corner.R > 235 && corner.G > 220 && corner.B > 200 && corner.B < corner.R, $"background {corner}");
        // The blue plate between its screws, and the yellow screw near its top-left corner.
        var plate = At(Screen(new Vector3(0, 3.2f, -0.2f)));
        // Blue has to lead red by a margin, because the cream background is bright in blue as
        // well.
        Assert.True(plate.B > plate.R + 20 && plate.B > 150, $"plate {plate}");
        // Around the head's centre (the cross slot darkens part of it) most pixels are yellow.
        int yellow = 0, all = 0;
        var head = Screen(new Vector3(-3.2f, 3.35f, -0.4f));
        for (int dx = -12; dx <= 12; dx++)
            for (int dy = -12; dy <= 12; dy++)
            {
                // Keeps the samples in a circle of radius 12, since the corners of the square
                // could fall off the round head. That leaves 441 points, so at least 221 must be
                // yellow.
                if (dx * dx + dy * dy > 144) continue;
                all++;
                var c = At(head + new Vector2(dx, dy));
                if (c.R > 170 && c.G > 130 && c.B < 110) yellow++;
            }
        Assert.True(yellow > all / 2, $"only {yellow} of {all} pixels on the yellow screw are yellow");
        // The title pill on the UI plane is white, and there are many colours in all.
        var title = At(new Vector2(w / 2f - 100 * w / 1080f, h / 2f + 820 * h / 1920f));
        // Layout point (-100, 820) falls on pixel (220, 890), counted from the bottom left.
        Assert.True(title.R > 240 && title.G > 240 && title.B > 240, $"title pill {title}");
        // A flat or half-drawn picture could pass the single samples, but shading and smooth edges
        // bring thousands of colours.
        Assert.True(pixels.Distinct().Count() > 2000);
    }

    [WindowFact]
    public void OnAScreenNarrowerThanNineBySixteenTheDemoInterfaceKeepsItsWidth()
    {
        // 540 / 1200 is 0.45, below the 0.5625 of nine by sixteen. Scaled by height, 1200 / 1920 =
        // 0.625, a box at 495 would land 309 pixels from the centre, outside the half width of
        // 270. Scaled by width, 0.5, it lands at 247.5 and stays on screen.
        var (w, h, pixels) = ProgramRunner.Screenshot("--frames 5 --size 540x1200 --scene demo");
        Assert.Equal((540, 1200), (w, h));
        // The reference width spans the picture: a UI point lies at the centre plus w / 1080 per unit.
        Color32 AtUI(float x, float y)
            => pixels[(h - 1 - (int)(h / 2f + y * w / 1080f)) * w + (int)(w / 2f + x * w / 1080f)];
        // Near the outer edges of the first (red) and the last (locked, grey) box: both on screen.
        var red = AtUI(-495, 620);
        // The point falls on column 22, close to the left edge, where a slightly larger scale
        // would already push the box out.
        Assert.True(red.R > 200 && red.G < 110 && red.B < 110, $"left box {red}");
        var grey = AtUI(495, 620);
        // Red and blue close together mean grey; the upper limit of 225 keeps the cream background
        // from passing for the box.
        Assert.True(grey.R > 170 && grey.R < 225 && Math.Abs(grey.R - grey.B) < 40, $"right box {grey}");
    }
}
