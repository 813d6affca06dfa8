/*
 * Prints what each screw spot found on one catalogue model would meet, with the model unrotated at
 * the origin at scale 0.12: the obstacle cast runs along the normal, the thread's sweep against
 * it.
 */
namespace Boltwork.Content.Models;
public sealed class DebugSpotsCommand : IContentCommand
{
    public string Name => "debug-spots";
    public string Help => "temporary";
    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var asset = ModelCatalog.Get(args[0]);
        var model = new PlacedModel(asset, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, 0.12f);
        // Without physics, each part gets its whole-surface mesh, even one marked with
        // Colliders().
        using var scene = new ModelCastScene(model, Boltwork.Game.PhysicalState.None);
        foreach (var s in ScrewSpotFinder.Find(model))
        {
            var hits = scene.Cast(s.Position, s.Normal);
            output.WriteLine($"{asset.Parts[s.Part].Name} {s.Position} {s.Normal} hits {string.Join(",", hits.Select(h => asset.Parts[h.Part].Name + ":" + h.Distance.ToString("F2")))} white {string.Join(",", scene.PassedThrough(s.Position, s.Normal, s.Part))}");
        }
        return 0;
    }
}
