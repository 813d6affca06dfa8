/*
 * Feeds a screen size, and optionally a safe area, to the game's ScreenAdapter and prints the
 * layout figures it then reports. Run checks the numbers, enters a test engine context and calls
 * SetScreen, which must succeed before the getters are read. The result is 0 on success and 1 when
 * the adapter turns the screen down.
 */
using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev screen W H [SAFE_Y SAFE_H]`: how a screen maps onto the 1080 × 1920 UI.</summary>
public sealed class ScreenCommand : IDevCommand
{
    public string Name => "screen";
    public string Summary => "how a screen of W × H pixels maps onto the 1080 × 1920 UI (SAFE_Y, SAFE_H: the safe area's bottom and height)";
    public CommandOptions Options { get; } = new("W H [SAFE_Y SAFE_H]");

    public int Run(CommandArgs command, TextWriter output)
    {
        var args = command.Positionals;
        // Text that does not parse becomes NaN, so one check on the next line catches a bad number
        // in any position.
        var numbers = args.Select(a => float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.NaN).ToArray();
        if (args.Count is not (2 or 4) || numbers.Any(float.IsNaN)) return command.Refuse(output);
        float w = numbers[0], h = numbers[1];
        // Four numbers give a safe area of full width starting at x 0: "1000 2000 100 1800" means
        // y 100 and height 1800, which leaves 100 pixels at each end. Two numbers use the whole
        // screen.
        var metrics = args.Count == 4
            ? new ScreenAdapter.ScreenMetrics(w, h, 0f, numbers[2], w, numbers[3])
            : ScreenAdapter.ScreenMetrics.Full(w, h);

        // The context collects log lines, so that a refusal by SetScreen can be shown with its
        // reasons.
        using var scope = EngineContext.Enter(EngineContext.ForTest(0, out var log));
        if (!ScreenAdapter.SetScreen(metrics))
        {
            foreach (var line in log.Lines) output.WriteLine(line);
            return 1;
        }
        output.WriteLine($"MatchWidthOrHeight {ScreenAdapter.GetMatchWidthOrHeight()} ({(ScreenAdapter.GetMatchWidthOrHeight() == 0 ? "width" : "height")})");
        output.WriteLine($"UISize      {Show(ScreenAdapter.GetUISize())}");
        output.WriteLine($"UISafeSize  {Show(ScreenAdapter.GetUISafeSize())}");
        output.WriteLine($"UIRatio     {SplitUtil.FloatToString(ScreenAdapter.UIRatio)}");
        output.WriteLine($"UIRatio1    {SplitUtil.FloatToString(ScreenAdapter.GetUIRatio1())}");
        output.WriteLine($"BottomTop   {Show(ScreenAdapter.GetBottomTop())} (safe-area insets)");
        output.WriteLine($"GameConst.GetBottomTop  no ads {Show(GameConst.GetBottomTop(true))}, with banner {Show(GameConst.GetBottomTop(false))}");
        output.WriteLine($"centre of the screen in UI units {Show(ScreenAdapter.ScreenToUIPos(new Vector2(w / 2, h / 2)))}");
        return 0;
    }

    private static string Show(Vector2 v) => $"({SplitUtil.FloatToString(v.X)}, {SplitUtil.FloatToString(v.Y)})";
}
