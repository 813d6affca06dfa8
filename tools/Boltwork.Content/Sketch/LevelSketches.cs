/*
 * Draws each generated level to a PNG whose file name carries its number and name. WriteAll sends
 * the levels one at a time through Draw, which takes the block path when the level has a Block and
 * the model path otherwise. Both paths colour the screws from a generator seeded with the level
 * number, so the deal depends on the level and not on its place in the list.
 */
using Boltwork.Engine.Storage;
using Boltwork.Content.Levels;
using Boltwork.Engine;

namespace Boltwork.Content.Sketch;

/// <summary>One PNG per generated level, "level-NNN-Name.png": the start view and the view from behind, screws in the colours of one deal, covered ones darkened.</summary>
public static class LevelSketches
{
    public static void WriteAll(string folder, IReadOnlyList<GeneratedLevel> levels)
    {
        foreach (var level in levels)
        {
            var sketch = Draw(level);
            AtomicFile.WriteAllBytes(Path.Combine(folder, $"level-{level.Level:D3}-{level.Name}.png"), sketch.Encode());
        }
    }

    public static LevelSketch Draw(GeneratedLevel level)
    {
        var rng = new SeededRandom(level.Level);
        bool superHard = level.ShowDifficulty >= 3;
        if (level.Block is { } block)
        {
            var sketch = new LevelSketch(block.RootEuler, block.RootScale, superHard);
            var cells = block.Blocks.ToHashSet();
            // ToList draws one colour per screw, in screw order; a lazy query would draw fresh
            // colours whenever it was enumerated again.
            var colors = block.Screws.Select(_ => block.Colors[rng.Range(0, block.Colors.Count)]).ToList();
            var covered = Enumerable.Range(0, block.Screws.Count).Where(i => cells.Contains(block.Screws[i].FrontCell)).ToHashSet();
            BlockSketch.Draw(sketch, block, colors, covered, level.Level == 0 ? 4 : -1);
            return sketch;
        }
        // A level without a Block must carry a Model, because the next line dereferences it.
        var model = level.Model!;
        var ms = new LevelSketch(model.RootEuler, model.RootScale, superHard);
        ms.DrawModel(model.Model);
        foreach (var s in model.Screws)
            ms.DrawScrew(new SketchScrew(s.Position, s.Normal, model.Colors[rng.Range(0, model.Colors.Count)], s.Covers.Any()));
        return ms;
    }
}
