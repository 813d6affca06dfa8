using Boltwork.Content.Audio;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>Turns a recipe into finished samples: seeded by its name, levelled, and clean at the edges.</summary>
public static class SoundRenderer
{
    /// <summary>Below this an effect's tail is inaudible under anything; it is cut there.</summary>
    private const double TailFloorDb = -60;

    public static SampleBuffer Render(SoundRecipe recipe)
    {
        SampleBuffer samples;
        try
        {
            samples = recipe.Render(new SeededRandom(Noise.SeedOf(recipe.Name)));
        }
        catch (ArgumentException e)
        {
            // A mistyped note or a bad range in a recipe: say which sound it was.
            throw new InvalidOperationException($"the recipe of {recipe.Name} failed: {e.Message}", e);
        }
        if (recipe.Kind == SoundKind.Music)
            // A loop is already continuous end to start; fades or filters would break the join.
            return Dynamics.Master(samples, recipe.PeakDb, driveDb: 0.5);

        OnePole.HighPass(samples, 20); // no offset left for the player to click on
        Dynamics.Master(samples, recipe.PeakDb);
        return samples.TrimEnd(TailFloorDb).Fade(0.002, 0.012);
    }

    public static byte[] Encode(SoundRecipe recipe) => WavFile.Encode(Render(recipe));
}
