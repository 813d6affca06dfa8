using Boltwork.Content.Audio;
using Boltwork.Content.Sounds;

namespace Boltwork.Content.Tests;

public class SoundBankTests(GeneratedSoundsFixture generated) : IClassFixture<GeneratedSoundsFixture>
{
    // Every clip name the game asks the audio loader for. Kept here, not read from the table,
    // so that a sound dropped from the table fails the test.
    private static readonly string[] s_Effects =
    [
        "sfx_BP_Closure", "sfx_BP_KeyGain_End", "sfx_BP_KeyGain_Start", "sfx_BP_LevelUp_End", "sfx_BP_LevelUp_Start",
        "sfx_BP_RewardClaim", "sfx_BP_purchase", "sfx_BP_unlock", "sfx_Box_Eliminate", "sfx_Box_FlyIn", "sfx_Box_FlyOut",
        "sfx_Collection_click", "sfx_Collection_keyGain_collect", "sfx_Collection_keyGain_generate", "sfx_Collection_reward",
        "sfx_InGame_Wheel_Firework", "sfx_InGame_Wheel_Gift", "sfx_InGame_Wheel_Spin", "sfx_Jungle_platform",
        "sfx_Jungle_reward", "sfx_Jungle_start", "sfx_Jungle_wind", "sfx_Lobby_BoxCover", "sfx_Lobby_ConveyorBelt",
        "sfx_Lobby_Lever", "sfx_Lobby_PageSwitch", "sfx_Prop_Achieve", "sfx_Prop_Brush", "sfx_Prop_Drill", "sfx_Prop_Hammer",
        "sfx_Prop_Magnet", "sfx_Racing_lose", "sfx_Racing_moving", "sfx_Racing_win", "sfx_Rank_end", "sfx_Rank_enter",
        "sfx_Rank_firework", "sfx_Rank_grading_up", "sfx_Rank_settle", "sfx_Rank_up", "sfx_Screw_InBox", "sfx_Screw_InHole",
        "sfx_Screw_TurnOut", "sfx_Shop_PurchasedChest", "sfx_UI_AskForReborn", "sfx_UI_Click", "sfx_UI_Lose",
        "sfx_UI_Spinning", "sfx_UI_SuccessPanel", "sfx_UI_Target", "sfx_UI_hardlevel", "sfx_Weekly_star",
        "sfx_diving_chest_open", "sfx_Rank_score_1", "sfx_Rank_score_2", "sfx_Rank_score_3", "coin_appear", "coin_collect",
    ];

    private static readonly string[] s_Music = ["bg_music", "bg_music_home"];

    [Fact]
    public void EveryClipTheGameAsksForIsWrittenWhereTheLoaderLooks()
    {
        foreach (string name in s_Effects)
            Assert.True(File.Exists(Path.Combine(generated.Folder, "sound", name + ".wav")), $"missing effect {name}");
        foreach (string name in s_Music)
            Assert.True(File.Exists(Path.Combine(generated.Folder, "music", name + ".wav")), $"missing music {name}");
        Assert.Equal(SoundTable.All.Count, SoundTable.All.Select(r => r.Name).Distinct().Count());
        Assert.Empty(SoundBank.Strays(generated.Folder));
    }

    [Fact]
    public void EveryFileIsCleanPcmThatNeitherClipsNorClicksAndTheLoopsJoin()
    {
        var failures = new List<string>();
        foreach (var recipe in SoundTable.All)
        {
            string path = Path.Combine(generated.Folder, recipe.RelativePath);
            if (!SoundBank.TryMeasure(path, out var wav, out var stats, out string error))
            {
                failures.Add($"{recipe.Name}: {error}");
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
        var stale = SoundTable.All
            .Where(r => !File.Exists(Path.Combine(committed, r.RelativePath))
                || !File.ReadAllBytes(Path.Combine(committed, r.RelativePath)).AsSpan()
                    .SequenceEqual(File.ReadAllBytes(Path.Combine(generated.Folder, r.RelativePath))))
            .Select(r => r.Name)
            .ToArray();
        Assert.True(stale.Length == 0, $"regenerate with `content sounds`: {string.Join(", ", stale)}");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Boltwork.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the test does not run inside the repository");
    }
}
