/*
 * Maps each sound name to its kind, render function and peak level. SoundBank takes this list when
 * its caller passes none, has SoundRenderer render and encode the entries in parallel, then writes
 * one WAV per entry in list order, so render functions must not share changing state. The name
 * does two jobs: it becomes the file name and it seeds the recipe's random source. Renaming an
 * entry therefore changes its noise as well as its path, and leaves the old file behind for
 * SoundBank.Strays to list.
 */
using Boltwork.Content.Audio;
using Boltwork.Content.Sounds.Music;
using Boltwork.Engine;

namespace Boltwork.Content.Sounds;

/// <summary>
/// Every sound the game plays, by the name it asks for, with the recipe that makes it.
/// The audio loader finds effects in the "sound" bundle and loops in the "music" bundle by these names.
/// </summary>
public static class SoundTable
{
    /// <summary>
    /// Used by effects that name no level of their own. SoundCheck reports an effect peaking above
    /// -1 dBFS, so this leaves 2 dB of room.
    /// </summary>
    public const double EffectPeakDb = -3;
    /// <summary>
    /// Puts loops 9 dB under the default effect. SoundCheck derives its music ceiling from this
    /// value plus 1 dB, so the limit moves along when it changes.
    /// </summary>
    public const double MusicPeakDb = -12;

    /// <summary>
    /// Building the list renders nothing; it only stores the functions. Names must stay unique
    /// within a kind, or the later entry overwrites the earlier one's file. A number after the
    /// function replaces the default peak: -6 lands at about 0.5 of full scale, against 0.71 for
    /// -3. The rank score entries pass how many of three notes to play, so a 4 would throw when
    /// rendered.
    /// </summary>
    public static IReadOnlyList<SoundRecipe> All { get; } =
    [
        // The puzzle.
        Effect("sfx_Screw_TurnOut", ScrewSounds.TurnOut),
        Effect("sfx_Screw_InBox", ScrewSounds.InBox),
        Effect("sfx_Screw_InHole", ScrewSounds.InHole),
        Effect("sfx_Box_Eliminate", BoxSounds.Eliminate),
        Effect("sfx_Box_FlyIn", BoxSounds.FlyIn),
        Effect("sfx_Box_FlyOut", BoxSounds.FlyOut),
        Effect("sfx_Prop_Drill", PropSounds.Drill, -4),
        Effect("sfx_Prop_Hammer", PropSounds.Hammer),
        Effect("sfx_Prop_Magnet", PropSounds.Magnet),
        Effect("sfx_Prop_Brush", PropSounds.Brush, -4),
        Effect("sfx_Prop_Achieve", RewardSounds.PropAchieve),

        // Buttons and level moments.
        Effect("sfx_UI_Click", UiSounds.Click, -5),
        Effect("sfx_UI_Target", UiSounds.Target),
        Effect("sfx_UI_Spinning", UiSounds.Spinning),
        Effect("sfx_UI_hardlevel", UiSounds.HardLevel),
        Effect("sfx_UI_SuccessPanel", OutcomeSounds.SuccessPanel),
        Effect("sfx_UI_Lose", OutcomeSounds.Lose),
        Effect("sfx_UI_AskForReborn", OutcomeSounds.AskForReborn),

        // Coins and small gains.
        Effect("coin_appear", RewardSounds.CoinAppear),
        Effect("coin_collect", RewardSounds.CoinCollect, -4),
        Effect("sfx_Weekly_star", RewardSounds.WeeklyStar),

        // The lobby.
        Effect("sfx_Lobby_PageSwitch", LobbySounds.PageSwitch, -5),
        Effect("sfx_Lobby_BoxCover", LobbySounds.BoxCover),
        Effect("sfx_Lobby_Lever", LobbySounds.Lever),
        Effect("sfx_Lobby_ConveyorBelt", LobbySounds.ConveyorBelt, -4),

        // The season pass.
        Effect("sfx_BP_Closure", PassSounds.Closure),
        Effect("sfx_BP_KeyGain_Start", PassSounds.KeyGainStart),
        Effect("sfx_BP_KeyGain_End", PassSounds.KeyGainEnd),
        Effect("sfx_BP_LevelUp_Start", PassSounds.LevelUpStart, -6),
        Effect("sfx_BP_LevelUp_End", PassSounds.LevelUpEnd),
        Effect("sfx_BP_RewardClaim", PassSounds.RewardClaim),
        Effect("sfx_BP_purchase", PassSounds.Purchase),
        Effect("sfx_BP_unlock", PassSounds.Unlock),

        // The collection event.
        Effect("sfx_Collection_click", CollectionSounds.Click),
        Effect("sfx_Collection_keyGain_collect", CollectionSounds.KeyGainCollect, -4),
        Effect("sfx_Collection_keyGain_generate", CollectionSounds.KeyGainGenerate),
        Effect("sfx_Collection_reward", CollectionSounds.Reward),

        // The lucky wheel.
        Effect("sfx_InGame_Wheel_Spin", WheelSounds.Spin, -4),
        Effect("sfx_InGame_Wheel_Gift", WheelSounds.Gift),
        Effect("sfx_InGame_Wheel_Firework", WheelSounds.Firework),

        // The jungle adventure.
        Effect("sfx_Jungle_start", JungleSounds.Start),
        Effect("sfx_Jungle_platform", JungleSounds.Platform),
        Effect("sfx_Jungle_reward", JungleSounds.Reward),
        Effect("sfx_Jungle_wind", JungleSounds.Wind, -5),

        // The race.
        Effect("sfx_Racing_moving", RaceSounds.Moving, -4),
        Effect("sfx_Racing_win", RaceSounds.Win),
        Effect("sfx_Racing_lose", RaceSounds.Lose),

        // The league table.
        Effect("sfx_Rank_enter", RankSounds.Enter),
        Effect("sfx_Rank_firework", RankSounds.Firework),
        Effect("sfx_Rank_end", RankSounds.End),
        Effect("sfx_Rank_grading_up", RankSounds.GradingUp),
        Effect("sfx_Rank_settle", RankSounds.Settle),
        Effect("sfx_Rank_up", RankSounds.Up),
        Effect("sfx_Rank_score_1", r => RankSounds.Score(r, 1)),
        Effect("sfx_Rank_score_2", r => RankSounds.Score(r, 2)),
        Effect("sfx_Rank_score_3", r => RankSounds.Score(r, 3)),

        // Chests.
        Effect("sfx_Shop_PurchasedChest", ChestSounds.ShopPurchased),
        Effect("sfx_diving_chest_open", ChestSounds.DivingOpen),

        // The scenes' music.
        new SoundRecipe("bg_music", SoundKind.Music, PlayLoop.Render, MusicPeakDb),
        new SoundRecipe("bg_music_home", SoundKind.Music, HomeLoop.Render, MusicPeakDb),
    ];

    /// <summary>
    /// The Effect kind makes SoundRenderer high-pass, trim and fade the result. That would break a
    /// loop's join, so the music entries call the SoundRecipe constructor themselves.
    /// </summary>
    private static SoundRecipe Effect(string name, Func<IRandomSource, SampleBuffer> render, double peakDb = EffectPeakDb)
        => new(name, SoundKind.Effect, render, peakDb);
}
