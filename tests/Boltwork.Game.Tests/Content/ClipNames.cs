namespace Boltwork.Game.Tests.Content;

/// <summary>
/// Every clip name the game asks the audio loader for: the effects it plays by name and the two
/// music loops. Written out, not read from the content tool's table, so that a sound dropped
/// from the table fails the tests. One file, linked into the content tool's tests too.
/// </summary>
internal static class ClipNames
{
    public static readonly string[] Effects =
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

    public static readonly string[] Music = ["bg_music", "bg_music_home"];
}
