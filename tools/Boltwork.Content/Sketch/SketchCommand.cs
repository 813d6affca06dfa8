/*
 * Builds a plan for each catalogue model and draws it twice, once to its own PNG and once into a
 * cell of a shared sheet. It then does the same for a fixed list of block shapes, which go only to
 * a sheet of their own. Seeds come from the position in the list, so reordering the catalogue or
 * the shapes changes the seeds they are built with. Each sheet is written only after its loop has
 * filled every cell, and a line of figures is printed per item along the way.
 */
using Boltwork.Engine.Storage;
using System.Numerics;
using Boltwork.Content.Models;
using Boltwork.Engine.Hosting;

namespace Boltwork.Content.Sketch;

/// <summary>`content sketch --out DIR`: a PNG of every model of the catalogue, as a level would first show it.</summary>
public sealed class SketchCommand : IContentCommand
{
    private const string DefaultOut = "sketches";

    private readonly CommandOption<string?> m_Out;

    public SketchCommand() => m_Out = Options.Path("--out", "DIR", $"the folder the PNGs go to (default {DefaultOut})");

    public string Name => "sketch";
    public string Summary => "draws every model of the catalogue, and a sheet of block shapes, as PNGs";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        string folder = args.Get(m_Out) ?? DefaultOut;
        const int cellW = 270, cellH = 480, columns = 3;
        // Rounds up so that a part-filled last row still gets its space: 7 models in 3 columns
        // give (7 + 2) / 3 = 3 rows.
        int rows = (ModelCatalog.All.Count + columns - 1) / columns;
        // Each cell is two views wide, hence the factor of 2 here and in the cell offsets below.
        var sheet = new PngImage(cellW * 2 * columns, cellH * rows);
        for (int i = 0; i < ModelCatalog.All.Count; i++)
        {
            var asset = ModelCatalog.All[i];
            // Two and a half screws per part in whole numbers: 7 parts ask for 35 / 2 = 17.
            var plan = ModelLevelBuilder.Build(new ModelRecipe { Id = i, Model = asset.Name, ScrewTarget = asset.Parts.Count * 5 / 2, Colors = new[] { 0, 1, 2 }, Difficulty = 0, Seed = i });
            var rng = new Boltwork.Engine.SeededRandom(i);
            // The list fixes the colours once, so the single picture and the sheet cell show the
            // same deal. They are drawn from this generator, not taken from the plan or the
            // recipe's three colours.
            var screws = plan.Screws.Select(sc => new SketchScrew(sc.Position, sc.Normal, rng.Range(0, 6), sc.Covers.Any())).ToList();
            var sketch = new LevelSketch(plan.RootEuler, plan.RootScale);
            sketch.DrawModel(plan.Model);
            foreach (var sc in screws) sketch.DrawScrew(sc);
            AtomicFile.WriteAllBytes(Path.Combine(folder, asset.Name + ".png"), sketch.Encode());
            // Cells fill left to right, then down: i = 4 is column 1, row 1, at x = 540 and y =
            // 480.
            var cell = new LevelSketch(sheet, (i % columns) * cellW * 2, (i / columns) * cellH, cellW, cellH, plan.RootEuler, plan.RootScale);
            cell.DrawModel(plan.Model);
            foreach (var sc in screws) cell.DrawScrew(sc);
            output.WriteLine($"{asset.Name}: {asset.Parts.Count} parts, {plan.Screws.Count} screws, {plan.Screws.Count(sc => sc.Covers.Any())} covered, white {plan.Screws.Count(sc => sc.WhiteList.Count > 0)}, layers {string.Join("", plan.Layers)}");
        }
        AtomicFile.WriteAllBytes(Path.Combine(folder, "models.png"), sheet.Encode());
        var shapes = new[]
        {
            Blocks.BlockShape.Slab("Slab", 3, 3), Blocks.BlockShape.Pyramid("Pyramid", 3), Blocks.BlockShape.Table("Table", 1, 2),
            Blocks.BlockShape.Cross("Cross", 2, 2), Blocks.BlockShape.Arch("Arch", 2, 3), Blocks.BlockShape.Ring("Ring", 2, 2),
            Blocks.BlockShape.Stairs("Stairs", 3, 3), Blocks.BlockShape.Wall("Wall", 2, 4), Blocks.BlockShape.Tower("Tower", 0, 3),
            Blocks.BlockShape.Picture("Heart", "Heart"), Blocks.BlockShape.Slab("Cube", 3, 3, 3), Blocks.BlockShape.Pyramid("Hollow", 4, true),
        };
        var blockSheet = new PngImage(cellW * 2 * columns, cellH * ((shapes.Length + columns - 1) / columns));
        for (int i = 0; i < shapes.Length; i++)
        {
            var plan = Blocks.BlockLevelBuilder.Build(new Blocks.BlockRecipe { Id = i, Name = shapes[i].Name, Shape = shapes[i], ScrewTarget = shapes[i].Cells.Count * 2, Colors = new[] { 0, 1, 2, 3 }, Difficulty = 0, Seed = i });
            var rng = new Boltwork.Engine.SeededRandom(i);
            var colors = plan.Screws.Select(_ => rng.Range(0, 6)).ToList();
            // A screw counts as hidden when the cell in front of it holds a block. The indices
            // follow plan.Screws, as the colours do.
            var covered = Enumerable.Range(0, plan.Screws.Count).Where(k => plan.Blocks.Contains(plan.Screws[k].FrontCell)).ToHashSet();
            var cell = new LevelSketch(blockSheet, (i % columns) * cellW * 2, (i / columns) * cellH, cellW, cellH, plan.RootEuler, plan.RootScale);
            Sketch.BlockSketch.Draw(cell, plan, colors, covered);
            output.WriteLine($"{shapes[i].Name}: {plan.Blocks.Count} blocks, {plan.Screws.Count} screws, {covered.Count} hidden, boards {string.Join(" ", plan.Boards.GroupBy(b => b.Type).Select(g => $"{g.Key}x{g.Count()}"))}, scale {plan.RootScale}");
        }
        AtomicFile.WriteAllBytes(Path.Combine(folder, "blocks.png"), blockSheet.Encode());
        output.WriteLine($"wrote {ModelCatalog.All.Count} sketches under {Path.GetFullPath(folder)}");
        // Reached only when every picture was written; an exception on the way leaves Run, with
        // the earlier files already on disk.
        return 0;
    }
}
