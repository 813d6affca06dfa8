namespace Boltwork.Game;

/// <summary>The names of the events carried by <see cref="EventManager"/>.</summary>
public static class EventName
{
    /// <summary>A key taken from a removed screw flies to the key counter (list: [key item, float delay in seconds]).</summary>
    public const string PlayCollectKeyAni = "PlayCollectKeyAni";
    /// <summary>Start the hint animation of a prop button (value: PropType).</summary>
    public const string PlayPropTipAni = "PlayPropTipAni";
    /// <summary>Stop the prop hint (none).</summary>
    public const string StopPropTipAni = "StopPropTipAni";
    /// <summary>Free coins became available or were taken (none).</summary>
    public const string UpdateFreeCoinState = "UpdateFreeCoinState";
    /// <summary>The number of wheel spins left changed (none).</summary>
    public const string UpdateDailySpinRemainNum = "UpdateDailySpinRemainNum";
    /// <summary>Lift the home coin counter above the wheel panel, or put it back (value: bool).</summary>
    public const string UpdateHomeCoinLayer = "UpdateHomeCoinLayer";
    /// <summary>A dialog is open (none).</summary>
    public const string UI_EVENT_EXIST_SHOW_DIALOG = "UI_EVENT_EXIST_SHOW_DIALOG";
    /// <summary>The last open dialog has closed (none).</summary>
    public const string UI_EVENT_CLOSE_ALL_DIALOG = "UI_EVENT_CLOSE_ALL_DIALOG";
    /// <summary>A dialog has closed (none).</summary>
    public const string UI_EVENT_CLOSE_DIALOG = "UI_EVENT_CLOSE_DIALOG";
    /// <summary>Show the next dialog of the queue (none).</summary>
    public const string DialogList = "DialogList";
    /// <summary>The scene switch has happened (none).</summary>
    public const string SCENE_CHANGED = "SCENE_CHANGED";
    /// <summary>The loading screen has gone (none).</summary>
    public const string OnLoadSceneHide = "OnLoadSceneHide";
    /// <summary>Reserved (not fired).</summary>
    public const string LoginRetry = "LoginRetry";
    /// <summary>The language changed; texts and fonts refresh (none).</summary>
    public const string UpdateLanguage = "UpdateLanguage";
    /// <summary>The auto-rotate setting changed (none).</summary>
    public const string UpdateAutoTurnState = "UpdateAutoTurnState";
    /// <summary>The server time has been received (none).</summary>
    public const string TimeReady = "TimeReady";
    /// <summary>The one-second tick (value: int seconds).</summary>
    public const string TriggerOneSecond = "TriggerOneSecond";
    /// <summary>Redraw countdowns (none).</summary>
    public const string UpdateCDUI = "UpdateCDUI";
    /// <summary>A purchase was granted (value: ProductData).</summary>
    public const string IAP_EVENT_PURCHASE_SUCCESS = "IAP_EVENT_PURCHASE_SUCCESS";
    /// <summary>Reserved (not fired).</summary>
    public const string IAP_EVENT_SUBSCRIPTION = "IAP_EVENT_SUBSCRIPTION";
    /// <summary>The removed-adverts state changed (none).</summary>
    public const string IAP_EVENT_UPDATE_NO_ADS_STATE = "IAP_EVENT_UPDATE_NO_ADS_STATE";
    /// <summary>The starter pack's offer state changed (none).</summary>
    public const string Update_StarterPack_Icon = "Update_StarterPack_Icon";
    /// <summary>The purchase-success panel has closed (value: ProductData).</summary>
    public const string PurchaseSuccessPanelClose = "PurchaseSuccessPanelClose";
    /// <summary>Reserved (not fired).</summary>
    public const string BackToHome = "BackToHome";
    /// <summary>Build this level (value: GameLevel).</summary>
    public const string LoadLevel = "LoadLevel";
    /// <summary>The level has been built (none).</summary>
    public const string LoadLevelDone = "LoadLevelDone";
    /// <summary>Play the level's entrance (none).</summary>
    public const string PlayEnterAni = "PlayEnterAni";
    /// <summary>The entrance is over; play begins (none).</summary>
    public const string GameStart = "GameStart";
    /// <summary>Start the tutorial guide (none).</summary>
    public const string GuideStart = "GuideStart";
    /// <summary>The level screen is being left: the level view is hidden and cleared (none).</summary>
    public const string GameExit = "GameExit";
    /// <summary>Restart the level (none).</summary>
    public const string GameRestart = "GameRestart";
    /// <summary>Quit the level (none).</summary>
    public const string GameQuit = "GameQuit";
    /// <summary>Show the failure screen (list: [int screws collected, int screws in the level]).</summary>
    public const string GameFailure = "GameFailure";
    /// <summary>The level is won, before the success screen (none).</summary>
    public const string GameSuccess_Data = "GameSuccess_Data";
    /// <summary>Show the success screen (none).</summary>
    public const string GameSuccess = "GameSuccess";
    /// <summary>The view's zoom changed by gesture (value: float).</summary>
    public const string UpdateViewValue = "UpdateViewValue";
    /// <summary>The view was double-tapped: the zoom animates (none).</summary>
    public const string DoubleClickView = "DoubleClickView";
    /// <summary>The zoom slider moved (value: float).</summary>
    public const string ViewSliderChange = "ViewSliderChange";
    /// <summary>The level screen accepts or refuses taps (value: bool).</summary>
    public const string UpdateTouchState = "UpdateTouchState";
    /// <summary>Initial screw progress (list: [int screws collected, int screws in the level]).</summary>
    public const string InitScrewNum = "InitScrewNum";
    /// <summary>A box's lid animation closed: the view shakes briefly and the screw count refreshes (none).</summary>
    public const string TriggerScrewNum = "TriggerScrewNum";
    /// <summary>The locate button was pressed: the view turns back to its starting angle (none).</summary>
    public const string ClickLocateBtn = "ClickLocateBtn";
    /// <summary>Reserved (not fired).</summary>
    public const string CheckCanUseProp = "CheckCanUseProp";
    /// <summary>Use this prop (value: PropType).</summary>
    public const string UseProp = "UseProp";
    /// <summary>Hammer mode entered or left (value: bool).</summary>
    public const string UpdateHammerState = "UpdateHammerState";
    /// <summary>A box change has finished its animation; play resumes unless a box still animates (none).</summary>
    public const string UpdateInChangeBoxState = "UpdateInChangeBoxState";
    /// <summary>Continue with the next box change (value: int box index).</summary>
    public const string NextChangeBox = "NextChangeBox";
    /// <summary>A locked box was tapped (value: int box index).</summary>
    public const string ClickAddBox = "ClickAddBox";
    /// <summary>Open that locked box (value: int box index).</summary>
    public const string DoAddBox = "DoAddBox";
    /// <summary>Show a new coin count (list: [CurrencyType, float]).</summary>
    public const string UpdateCurrencyNum = "UpdateCurrencyNum";
    /// <summary>Coins fly to the counter (list: [CurrencyType, int amount, vector start position]).</summary>
    public const string PlayAddCurrencyAni = "PlayAddCurrencyAni";
    /// <summary>Enable or disable a prop button (list: [PropType, bool]).</summary>
    public const string UpdatePropBtn = "UpdatePropBtn";
    /// <summary>A prop count changed (value: PropType).</summary>
    public const string UpdatePropNum = "UpdatePropNum";
    /// <summary>Props fly to their button (list: [PropType, int amount, vector start position]).</summary>
    public const string PlayAddPropAni = "PlayAddPropAni";
    /// <summary>Play a prop's use animation (list: [PropType, vector position]).</summary>
    public const string PlayUsePropAni = "PlayUsePropAni";
    /// <summary>The prop animation is over (none).</summary>
    public const string PlayPropAniOver = "PlayPropAniOver";
    /// <summary>Show a new heart count (list: [HeartType] or [HeartType, float]).</summary>
    public const string UpdateHeartNum = "UpdateHeartNum";
    /// <summary>Unlimited hearts started or changed (value: HeartType).</summary>
    public const string UpdateHeartUnlimited = "UpdateHeartUnlimited";
    /// <summary>The heart maximum changed (none).</summary>
    public const string UpdateHeartMax = "UpdateHeartMax";
    /// <summary>Hearts fly to the counter (list: [HeartType, int amount, vector start position]).</summary>
    public const string PlayAddHeartAni = "PlayAddHeartAni";
    /// <summary>The guide shows or hides a prop button (list: [PropType, bool]).</summary>
    public const string GuidePropBtn = "GuidePropBtn";
    /// <summary>Move the guide's hand to a prop button (value: vector position).</summary>
    public const string PlayGuideHandAni = "PlayGuideHandAni";
    /// <summary>A tutorial step was done (value: GuideStepType).</summary>
    public const string TriggerGuideStep = "TriggerGuideStep";
    /// <summary>Switch the home tab (value: HomeUIType).</summary>
    public const string Home_Switch_Tab = "Home_Switch_Tab";
    /// <summary>Show the home guide's hand at a button (list: [vector position] or [vector position, bool side]).</summary>
    public const string Home_GuideClick = "Home_GuideClick";
    /// <summary>The home guide is over (none).</summary>
    public const string Home_GuideEnd = "Home_GuideEnd";
    /// <summary>The sign-in state changed (none).</summary>
    public const string Update_DailySignin_State = "Update_DailySignin_State";
    /// <summary>The weekly-quest mark changed (none).</summary>
    public const string Update_WeeklyQuest_TipMark = "Update_WeeklyQuest_TipMark";
    /// <summary>Debug: end the level at once (won or lost) (value: bool).</summary>
    public const string GM_Fast_GameOver = "GM_Fast_GameOver";
    /// <summary>Claimable battle-pass rewards changed (none).</summary>
    public const string Update_BattlePass_RewardCount = "Update_BattlePass_RewardCount";
    /// <summary>Play the premium-track unlock (none).</summary>
    public const string BattlePass_PlayPassUnlockAni = "BattlePass_PlayPassUnlockAni";
    /// <summary>The battle pass opened, ended or was bought (none).</summary>
    public const string BattlePass_StateChange = "BattlePass_StateChange";
    /// <summary>The avatar or frame changed (value: DecorateType).</summary>
    public const string Change_Decorate = "Change_Decorate";
    /// <summary>The player's name changed (none).</summary>
    public const string Change_Name = "Change_Name";
    /// <summary>An avatar or frame was unlocked (list: [DecorateType, int id]).</summary>
    public const string Unlock_Decorate = "Unlock_Decorate";
    /// <summary>The race state changed (none).</summary>
    public const string UpdateRaceState = "UpdateRaceState";
    /// <summary>Hide the race button (not fired).</summary>
    public const string HideHomeRaceBtn = "HideHomeRaceBtn";
    /// <summary>Show the league guide (value: bool).</summary>
    public const string Home_ShowRankGuide = "Home_ShowRankGuide";
    /// <summary>Refresh the league tab (none).</summary>
    public const string UpdateHomeRankUI = "UpdateHomeRankUI";
    /// <summary>Run the home dialog queue again (none).</summary>
    public const string TryShowHomeDialog = "TryShowHomeDialog";
    /// <summary>The climb state changed (none).</summary>
    public const string UpdateClimbState = "UpdateClimbState";
    /// <summary>Hide the climb button (not fired).</summary>
    public const string HideHomeClimbBtn = "HideHomeClimbBtn";
    /// <summary>Show a chest's toast (list: [chest configuration, vector position]).</summary>
    public const string ShowClimbToast = "ShowClimbToast";
    /// <summary>The jungle-quest state changed (none).</summary>
    public const string UpdateJungleQuestState = "UpdateJungleQuestState";
    /// <summary>Hide the jungle-quest button (not fired).</summary>
    public const string HideHomeJungleQuestbBtn = "HideHomeJungleQuestbBtn";
    /// <summary>Reserved (not fired).</summary>
    public const string ShowJungleQuestToast = "ShowJungleQuestToast";
    /// <summary>Keyframe of the jump (none).</summary>
    public const string ActivityEventActivityVolcanoPanelPlayEffect1 = "JQPlayEffect1";
    /// <summary>Keyframe of the jump (none).</summary>
    public const string ActivityEventActivityVolcanoPanelPlayEffect2 = "JQPlayEffect2";
    /// <summary>Keyframe of the jump: play the effect (none).</summary>
    public const string JQPlayEffect3 = "JQPlayEffect3";
    /// <summary>Keyframe of the jump (none).</summary>
    public const string ActivityEventActivityVolcanoPanelLabel1ScaleOut = "JQLabel1ScaleOut";
    /// <summary>Keyframe of the jump (none).</summary>
    public const string ActivityEventActivityVolcanoPanelLabel1ScaleIn = "JQLabel1ScaleIn";
    /// <summary>Keyframe of the jump (none).</summary>
    public const string ActivityEventActivityVolcanoPanelLabel1Change = "JQLabel1Change";
    /// <summary>Keyframe of the jump (none).</summary>
    public const string ActivityEventActivityVolcanoPanelLabel2ScaleOut = "JQLabel2ScaleOut";
    /// <summary>Keyframe of the jump (none).</summary>
    public const string ActivityEventActivityVolcanoPanelLabel2ScaleIn = "JQLabel2ScaleIn";
    /// <summary>Keyframe of the jump (none).</summary>
    public const string ActivityEventActivityVolcanoPanelLabel2Change = "JQLabel2Change";
    /// <summary>Keyframe of the jump: the jump is over (none).</summary>
    public const string ActivityEventActivityVolcanoPanelJumpFinish = "JQJumpFinish";
    /// <summary>Show a jungle-quest toast (value: int).</summary>
    public const string JQToastShow = "JQToastShow";
}
