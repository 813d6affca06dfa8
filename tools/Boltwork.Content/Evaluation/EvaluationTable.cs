/*
 * Prints one aligned row per level in the order given, using the invariant culture so the figures
 * look the same on every machine. Rows without figures get dashes and "not measured" in place of
 * numbers.
 */
using System.Globalization;
using Boltwork.Game;

namespace Boltwork.Content.Evaluation;

/// <summary>The per-level table of the generate and evaluate commands.</summary>
public static class EvaluationTable
{
    public static void Print(TextWriter output, IReadOnlyList<(int Level, GameMode Mode, string Name, int Difficulty, int ShowDifficulty, LevelFigures? Figures, double Target)> rows, IReadOnlyDictionary<int, string>? notes = null)
    {
        var inv = CultureInfo.InvariantCulture;
        // The column widths are repeated in the two row formats below and must change together
        // with these; a negative width aligns left.
        output.WriteLine(string.Format(inv, "{0,5} {1,-5} {2,-12} {3,4} {4,4} {5,7} {6,6} {7,6} {8,6} {9,5}  {10}", "level", "kind", "name", "diff", "show", "win", "aim", "taps", "peak", "max", "notes"));
        foreach (var r in rows)
        {
            string kind = r.Mode == GameMode.BlockType ? "block" : "model";
            string note = notes != null && notes.TryGetValue(r.Level, out var n) ? n : "";
            if (r.Figures == null)
            {
                output.WriteLine(string.Format(inv, "{0,5} {1,-5} {2,-12} {3,4} {4,4} {5,7} {6,6} {7,6} {8,6} {9,5}  not measured {10}", r.Level, kind, r.Name, r.Difficulty, r.ShowDifficulty, "-", double.IsNaN(r.Target) ? "-" : r.Target.ToString("P0", inv), "-", "-", "-", note));
                continue;
            }
            var f = r.Figures;
            // Each addition starts with a space to part it from an earlier note; the Trim below
            // removes it when there was none.
            if (f.Stuck > 0) note += $" stuck {f.Stuck}";
            if (f.Refused > 0) note += $" refused {f.Refused}: {f.RefusedReason}";
            // P1 multiplies by 100, so a win rate of 0.873 prints as 87.3 %.
            output.WriteLine(string.Format(inv, "{0,5} {1,-5} {2,-12} {3,4} {4,4} {5,7:P1} {6,6} {7,6:F1} {8,6:F2} {9,5}  {10}",
                r.Level, kind, r.Name, r.Difficulty, r.ShowDifficulty, f.WinRate, double.IsNaN(r.Target) ? "-" : r.Target.ToString("P0", inv), f.MeanTaps, f.MeanPeakHoles, f.MaxPeakHoles, note.Trim()));
        }
    }
}
