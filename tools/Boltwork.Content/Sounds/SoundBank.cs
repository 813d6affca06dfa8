using Boltwork.Engine.Storage;
using Boltwork.Engine.Audio;
using Boltwork.Content.Audio;

namespace Boltwork.Content.Sounds;

/// <summary>The audio folder as the game reads it: sound/NAME.wav and music/NAME.wav.</summary>
public static class SoundBank
{
    /// <summary>Renders every sound of the table into <paramref name="folder"/>; returns the paths written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder, IReadOnlyList<SoundRecipe>? recipes = null)
    {
        recipes ??= SoundTable.All;
        var encoded = new byte[recipes.Count][];
        // Each recipe seeds its own noise, so rendering in parallel gives the same bytes.
        Parallel.For(0, recipes.Count, i => encoded[i] = SoundRenderer.Encode(recipes[i]));
        var paths = new List<string>();
        for (int i = 0; i < recipes.Count; i++)
        {
            string path = Path.Combine(folder, recipes[i].RelativePath);
            AtomicFile.WriteAllBytes(path, encoded[i]);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>WAV files in the folder that no recipe makes (a renamed or dropped sound).</summary>
    public static IReadOnlyList<string> Strays(string folder, IReadOnlyList<SoundRecipe>? recipes = null)
    {
        recipes ??= SoundTable.All;
        var known = recipes.Select(r => Path.GetFullPath(Path.Combine(folder, r.RelativePath))).ToHashSet(StringComparer.Ordinal);
        return new[] { "sound", "music" }
            .Select(sub => Path.Combine(folder, sub))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.wav"))
            .Select(Path.GetFullPath)
            .Where(p => !known.Contains(p))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>Reads back and measures one written sound; false with the reason when the file is unreadable.</summary>
    public static bool TryMeasure(string path, out WavData wav, out SoundStats stats, out string error)
    {
        stats = null!;
        if (!WavFile.TryRead(File.ReadAllBytes(path), out wav, out error)) return false;
        stats = SoundStats.Measure(wav);
        return true;
    }
}
