/*
 * Checks the generated sound files against the game's clip names, the audio rules and the copy
 * kept in the repository. The class fixture supplies one generated folder that the tests only
 * read. One test generates a second set into its own folder to show that output is repeatable, and
 * that repeatability is what lets another compare the committed files byte for byte.
 */
using Boltwork.Content.Audio;
using Boltwork.Content.Sounds;
using Boltwork.Game.Tests.Content;

namespace Boltwork.Content.Tests;

public class SoundBankTests(GeneratedSoundsFixture generated) : IClassFixture<GeneratedSoundsFixture>
{
    [Fact]
    public void EveryClipTheGameAsksForIsWrittenWhereTheLoaderLooks()
    {
        // The names come from ClipNames and not from the recipe table, so a clip the table lacks
        // shows up as a missing file.
        foreach (string name in ClipNames.Effects)
            Assert.True(File.Exists(Path.Combine(generated.Folder, "sound", name + ".wav")), $"missing effect {name}");
        foreach (string name in ClipNames.Music)
            Assert.True(File.Exists(Path.Combine(generated.Folder, "music", name + ".wav")), $"missing music {name}");
        // A name used by two recipes would make the distinct count smaller than the table.
        Assert.Equal(SoundTable.All.Count, SoundTable.All.Select(r => r.Name).Distinct().Count());
        Assert.Empty(SoundBank.Strays(generated.Folder));
    }

    [Fact]
    public void EveryFileIsCleanPcmThatNeitherClipsNorClicksAndTheLoopsJoin()
    {
        // Problems are gathered over the whole table and asserted once at the end, so one run
        // reports every bad file.
        var failures = new List<string>();
        foreach (var recipe in SoundTable.All)
        {
            string path = Path.Combine(generated.Folder, recipe.RelativePath);
            if (!SoundBank.TryMeasure(path, out var wav, out var stats, out string error))
            {
                failures.Add($"{recipe.Name}: {error}");
                // A file that can't be measured has no usable wav or stats, so the checks below
                // are skipped for it.
                continue;
            }
            if (wav.Channels != 1) failures.Add($"{recipe.Name}: {wav.Channels} channels");
            failures.AddRange(SoundCheck.Problems(recipe.Kind, wav, stats).Select(p => $"{recipe.Name}: {p}"));
            // Effects stay short (the wheel's spin is the longest, as long as the wheel turns).
            if (recipe.Kind == SoundKind.Effect && stats.Duration > 4.5) failures.Add($"{recipe.Name}: {stats.Duration:F2} s long");
            // The music sits well under the effects so they read over it.
            if (recipe.Kind == SoundKind.Music && stats.PeakDb > -10) failures.Add($"{recipe.Name}: music peaks at {stats.PeakDb:F1} dBFS");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void GeneratingAgainWritesTheSameBytes()
    {
        // The Guid gives this run a folder of its own, so no earlier output can be mistaken for
        // the second generation.
        string again = Path.Combine(Path.GetTempPath(), "boltwork-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            SoundBank.WriteAll(again);
            foreach (var recipe in SoundTable.All)
                Assert.True(File.ReadAllBytes(Path.Combine(generated.Folder, recipe.RelativePath))
                    .AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(again, recipe.RelativePath))), $"{recipe.Name} differs between runs");
        }
        finally
        {
            Directory.Delete(again, recursive: true);
        }
    }

    [Fact]
    public void TheCommittedAudioIsWhatTheRecipesMake()
    {
        string committed = Path.Combine(RepositoryRoot(), SoundsCommand.DefaultOut);
        // A missing file counts as stale. The existence test comes first, so ReadAllBytes is
        // reached only for committed files that are there.
        var stale = SoundTable.All
            .Where(r => !File.Exists(Path.Combine(committed, r.RelativePath))
                || !File.ReadAllBytes(Path.Combine(committed, r.RelativePath)).AsSpan()
                    .SequenceEqual(File.ReadAllBytes(Path.Combine(generated.Folder, r.RelativePath))))
            .Select(r => r.Name)
            .ToArray();
        Assert.True(stale.Length == 0, $"regenerate with `content sounds`: {string.Join(", ", stale)}");
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding Boltwork.slnx. Parent
    /// is null above the root, which ends the loop and leads to the throw.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Boltwork.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the test does not run inside the repository");
    }
}
