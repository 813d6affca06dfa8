using System.Numerics;
using Boltwork.Content.Models;

namespace Boltwork.Content.Sketch;

/// <summary>`content sketch --out DIR`: a PNG of every model of the catalogue, as a level would first show it.</summary>
public sealed class SketchCommand : IContentCommand
{
    public string Name => "sketch";
    public string Help => "draw every model of the catalogue as PNGs under --out (default sketches)";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (!CommandOptions.TryParse(args, ["--out"], [], out var options, out string error))
        {
            output.WriteLine(error);
            return 2;
        }
        string folder = options.Get("--out", "sketches");
        const int cellW = 270, cellH = 480, columns = 3;
        int rows = (ModelCatalog.All.Count + columns - 1) / columns;
        var sheet = new PngImage(cellW * 2 * columns, cellH * rows);
        for (int i = 0; i < ModelCatalog.All.Count; i++)
        {
            var asset = ModelCatalog.All[i];
            var placed = new PlacedModel(asset, Vector3.Zero, Vector3.Zero, 0.14f);
            var sketch = new LevelSketch(new Vector3(-12, 30, 0), 1f);
            sketch.DrawModel(placed);
            AtomicFile.WriteAllBytes(Path.Combine(folder, asset.Name + ".png"), sketch.Encode());
            var cell = new LevelSketch(sheet, (i % columns) * cellW * 2, (i / columns) * cellH, cellW, cellH, new Vector3(-12, 30, 0), 1f);
            cell.DrawModel(placed);
        }
        AtomicFile.WriteAllBytes(Path.Combine(folder, "models.png"), sheet.Encode());
        output.WriteLine($"wrote {ModelCatalog.All.Count} sketches under {Path.GetFullPath(folder)}");
        return 0;
    }
}
