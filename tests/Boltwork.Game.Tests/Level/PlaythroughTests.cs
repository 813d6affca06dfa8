/*
 * Plays scripted levels through LevelRulePlayer until they are won. One test mixes taps and tools
 * at random and searches for broken invariants after each script and each action; the other only
 * taps, preferring colours that the boxes can take, and must never fail. Start comes before the
 * first action, and a failed level must be revived before play goes on.
 */
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

/// <summary>Random playthroughs in the controller's calling order, checking the level's invariants after every script.</summary>
public sealed class PlaythroughTests : IDisposable
{
    private readonly LevelTestContext m_Context = new();

    public void Dispose() => m_Context.Dispose();

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 40).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void InvariantsHoldAfterEveryScript(int seed)
    {
        using var context = new LevelTestContext(seed);
        var log = context.Log;
        var random = new Random(seed * 31);
        // The screw count is a multiple of three, from 9 to 177, with two to nine colours.
        int screwNum = 3 * random.Next(3, 60);
        var colors = Enumerable.Range(0, random.Next(2, 10)).Select(c => c * 2).ToArray();
        var level = ScriptedLevel.New(screwNum, colors, seed);
        var player = new LevelRulePlayer(level);
        string? fault = null;
        // Keeps the first fault only: once it is set, ??= no longer runs the search, so the
        // message names the script that broke the level.
        player.Played += script => fault ??= LevelInvariants.FindFault(level) is { } f ? $"after {script.Result} [{string.Join("; ", script.StepList)}]: {f}" : null;

        Assert.Null(LevelInvariants.FindFault(level));
        player.Start();
        int actions = 0;
        // The limit ends a level that cannot be won; a revival counts as an action too.
        while (!player.IsSuccess && actions++ < 5000)
        {
            if (player.IsFailure)
            {
                player.Revive();
                continue;
            }
            var onBoard = level.ScrewList.Where(s => s.State.IsInLayout()).ToList();
            // Out of 100 rolls, 4 drill, 4 use the magnet, 3 the broom, 3 the hammer, 2 add a box
            // and 84 tap. With no screws on the board, a hammer roll falls through to AddBox and a
            // tap roll does nothing.
            int roll = random.Next(100);
            if (roll < 4) player.Drill();
            else if (roll < 8) player.Magnet();
            else if (roll < 11) player.Broom();
            else if (roll < 14 && onBoard.Count > 0) player.Hammer(onBoard.OrderBy(_ => random.Next()).Take(random.Next(1, 6)).ToList());
            else if (roll < 16) player.AddBox();
            else if (onBoard.Count > 0) player.Tap(onBoard[random.Next(onBoard.Count)]);
            Assert.Null(fault);
            // Also covers actions that played no script and so raised no event.
            Assert.Null(LevelInvariants.FindFault(level));
        }

        Assert.True(player.IsSuccess, $"not won after {actions} actions: {level}");
        Assert.All(level.ScrewList, s => Assert.Equal(ScrewState.Collect, s.State));
        Assert.Equal((screwNum, 1f), (level.FindScrewNum, level.GetScrewProgress()));
        Assert.Empty(level.ColorDic);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void TapsAloneWinWhenTheHolesSuffice()
    {
        // Tapping screws in colour order never needs more than a hole or two.
        var level = ScriptedLevel.New(45, new[] { 0, 1, 2, 3, 4 }, seed: 9);
        var player = new LevelRulePlayer(level);
        player.Start();
        while (!player.IsSuccess)
        {
            var target = level.BoxList.Where(b => b.IsUseful).Select(b => b.ColorIndex).ToHashSet();
            // If no screw on the board matches a box, the first one left is tapped, which may cost
            // a hole.
            var next = level.ScrewList.FirstOrDefault(s => s.State.IsInLayout() && target.Contains(s.ColorIndex))
                       ?? level.ScrewList.First(s => s.State.IsInLayout());
            Assert.NotEmpty(player.Tap(next));
            Assert.False(player.IsFailure);
        }
        Assert.Equal(StepResult.Success, player.History[^1].Result);
    }
}
