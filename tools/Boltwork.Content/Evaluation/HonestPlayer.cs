using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Content.Evaluation;

/// <summary>The tutorial a level is first met with, and so how the honest player starts it.</summary>
public enum TutorialStart { None, First, Drill, Broom, Hammer, Magnet }

/// <summary>How one play of a level went.</summary>
public readonly record struct PlayResult(bool Won, int Taps, int PeakHoles, bool Stuck, bool FirstTapToBox);

/// <summary>
/// A simple honest player: it takes an exposed screw of an open box's colour when there is one;
/// otherwise the exposed screw that uncovers the most (ties: the colour most often already
/// waiting in the holes, then a draw), into a hole, filling the last free hole only when
/// nothing else is left; it never uses a prop, except that a tutorial level is played as
/// first met (the broom level starts with the guide's screws in the holes and sweeps them,
/// each prop tutorial uses its prop once at the start).
/// </summary>
public sealed class HonestPlayer
{
    /// <summary>Taps after which a run counts as stuck (a safety net; a level ends long before).</summary>
    public const int MaxTaps = 5000;

    private readonly IRandomSource m_Random;

    public HonestPlayer(IRandomSource random) { m_Random = random; }

    public PlayResult Play(PlayableLevel playable, TutorialStart tutorial)
    {
        var level = playable.Level;
        var rules = new LevelRulePlayer(level);
        if (tutorial == TutorialStart.Broom) level.GuideBroom();
        rules.Start();
        bool firstToBox = false;
        switch (tutorial)
        {
            case TutorialStart.Drill: rules.Drill(); break;
            case TutorialStart.Broom: rules.Broom(); break;
            case TutorialStart.Magnet: rules.Magnet(); break;
            case TutorialStart.Hammer:
                int target = Enumerable.Range(0, playable.ItemCount)
                    .Where(i => playable.ItemScrews(i).Any(s => s.State.IsInLayout()))
                    .OrderByDescending(playable.CoveredBy).ThenByDescending(i => playable.ItemScrews(i).Count).FirstOrDefault(-1);
                if (target >= 0) rules.Hammer(playable.ItemScrews(target));
                break;
        }
        int taps = 0, peak = level.GetUseHoleNum();
        if (tutorial == TutorialStart.First && level.GetScrewData(4) is { } asked)
        {
            var played = rules.Tap(asked);
            firstToBox = played.Count > 0 && played[0].StepList.Any(s => s.Type == StepType.LayoutToBox);
            taps++;
        }
        while (!rules.IsSuccess && !rules.IsFailure && taps < MaxTaps)
        {
            var pick = Choose(playable);
            if (pick == null) return new PlayResult(false, taps, peak, true, firstToBox);
            rules.Tap(pick);
            taps++;
            peak = Math.Max(peak, level.GetUseHoleNum());
        }
        return new PlayResult(rules.IsSuccess, taps, peak, !rules.IsSuccess && !rules.IsFailure, firstToBox);
    }

    private IScrew? Choose(PlayableLevel playable)
    {
        var level = playable.Level;
        var exposed = level.ScrewList.Where(s => s.State.IsInLayout() && playable.CanClick(s)).ToList();
        if (exposed.Count == 0) return null;
        var toBox = exposed.Where(s => level.FindColorBox(s.ColorIndex) != null).ToList();
        if (toBox.Count > 0) return Best(toBox, s => playable.UncoverScore(s), _ => 0);
        var waiting = level.HoleList.Where(h => h.ScrewIndex >= 0).Select(h => level.GetScrewData(h.ScrewIndex)?.ColorIndex ?? -1)
            .GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        return Best(exposed, s => playable.UncoverScore(s), s => waiting.GetValueOrDefault(s.ColorIndex));
    }

    private IScrew Best(List<IScrew> screws, Func<IScrew, double> first, Func<IScrew, int> second)
    {
        double bestA = double.MinValue;
        int bestB = int.MinValue;
        var ties = new List<IScrew>();
        foreach (var s in screws)
        {
            double a = first(s);
            int b = second(s);
            if (a > bestA + 1e-9 || Math.Abs(a - bestA) <= 1e-9 && b > bestB)
            {
                bestA = a; bestB = b; ties.Clear(); ties.Add(s);
            }
            else if (Math.Abs(a - bestA) <= 1e-9 && b == bestB) ties.Add(s);
        }
        return ties[m_Random.Range(0, ties.Count)];
    }
}
