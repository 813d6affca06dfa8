using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Timer = Tarvel.Utils.Timer;

namespace Boltwork.Game;

/// <summary>
/// The level screen under the board: the row of four boxes, the row of spare holes and the
/// temporary area. It owns the views of one level: every screw view by screw index (made and
/// recycled through the level view), the keys on key screws, and it turns each move of the rules
/// into its screw, hole and box animation. It runs the level's two hints, the hole tip (one free
/// hole left) and the prop tip (15 s without a tap or prop), and the rows' entrance. The
/// controller drives it; it answers by callbacks and by events on the bus.
/// <code>
/// ui.Init();                                   // once: 4 boxes, 8 holes, the tip timers, the entrance
/// ui.SetLevelData(gameLevel, levelData, view); ui.ShowLevelData(); ui.PlayEnterAni(done);
/// ui.GameStart();                              // tips, keys released
/// ui.DoStep(step, next, sound, delay);         // each step of an action, chained by next
/// ui.ClearLevelData();
/// </code>
/// </summary>
public sealed class LevelUI : Component
{
    public const float BoxPosY = -340f;
    public const float HolePosY = -524f;
    /// <summary>The temporary area stands beside the hole row, clear of a row of eight.</summary>
    public const float TemporaryX = 425f;
    public const float EnterSoundTime = 175 * FrameData.OneFrameTime;
    public const float EnterDoneTime = 205 * FrameData.OneFrameTime;
    public const float PropTipWaitTime = 15f;
    public const float PropTipCoolTime = 45f;
    public const int PropTipMaxNum = 3;
    /// <summary>Screws swept out of the holes leave two frames apart per hole index.</summary>
    public const float HoleStagger = 2 * FrameData.OneFrameTime;

    public const string BoxFlyInSound = "sfx_Box_FlyIn";

    /// <summary>The props the prop tip may suggest, in the order of the check.</summary>
    private static readonly PropType[] s_TipProps = [PropType.Drill, PropType.Broom, PropType.Magnet];

    public CanvasGroup m_CanvasGroup = null!;
    public UIRect m_MagnetAniRect = null!;
    public UIRect m_BoxParent = null!;
    /// <summary>The box template.</summary>
    public string m_BoxPrefab = LevelScreenTemplates.BoxItemPath;
    public UIRect m_BroomAniRect = null!;
    public UIRect m_HoleParent = null!;
    /// <summary>The hole template.</summary>
    public string m_HolePrefab = LevelScreenTemplates.HoleItemPath;
    public TemporaryUI m_TemporaryUI = null!;
    /// <summary>The strip behind the holes; it spans the row of the level's holes.</summary>
    public UIImage? m_HoleStrip;

    public Dictionary<int, IScrewItem> m_ScrewItemDic = new();
    public List<BoxItem> m_BoxItemList = new();
    public List<HoleItem> m_HoleItemList = new();
    public FrameGroupData? m_EnterAniData;
    public float m_BoxPosY;
    public float m_HolePosY;
    public Vector3 m_BoxStartPos;
    public Vector3 m_HoleStartPos;
    public GameLevel? m_GameLevel;
    public LevelData? m_LevelData;
    public TypeHandler? m_TypeHandler;
    public Dictionary<int, CollectKeyItem> m_KeyItemDic = new();
    public Timer m_PropTipTimer = null!;
    public Timer m_PropTipCDTimer = null!;
    public int m_PropTipMaxNum = PropTipMaxNum;
    public int m_PropTipTriggerNum;
    public bool m_HasPropTipTriggerNumUp;

    private TweenSequence? m_EnterAni;
    private Tween? m_StripAni;
    private bool m_IsInited;
    // The answers of one prop tip check, each asked once.
    private readonly Dictionary<PropType, bool> m_UnlockAnswers = new();
    private readonly Dictionary<PropType, bool> m_StockAnswers = new();
    private readonly List<IScrewItem> m_TemporaryScratch = new();
    private readonly IScrewItem?[] m_SlotScratch = new IScrewItem?[GameConst.BoxScrewNum];

    /// <summary>The level shown, or none.</summary>
    public GameLevel? GameLevel => m_GameLevel;

    /// <summary>The screw views of the level now.</summary>
    public IReadOnlyDictionary<int, IScrewItem> ScrewItems => m_ScrewItemDic;

    /// <summary>The level's hole count (at most 8), 0 without a level.</summary>
    private int HoleCount => Math.Min(m_LevelData?.HoleList.Count ?? 0, m_HoleItemList.Count);

    // ---- building ---------------------------------------------------------------------------

    /// <summary>Once, when the controller starts: the temporary area, the tip timers, 4 boxes, 8 holes and the entrance.</summary>
    public void Init()
    {
        if (m_IsInited) return;
        m_IsInited = true;
        LevelScreenTemplates.EnsureRegistered();
        m_TemporaryUI.Init();
        InitTip();
        m_ScrewItemDic = new Dictionary<int, IScrewItem>();
        var templates = EngineRuntime.Current.Templates;
        for (int i = 0; i < GameConst.MaxBoxNum; i++)
        {
            var box = templates.Instantiate<BoxItem>(m_BoxPrefab, m_BoxParent.Node);
            if (box == null) continue;
            box.Node.Name = "Box_" + i;
            box.Init(i, OnBoxRecycleScrew);
            m_BoxItemList.Add(box);
        }
        for (int i = 0; i < GameConst.MaxHoleNum; i++)
        {
            var hole = templates.Instantiate<HoleItem>(m_HolePrefab, m_HoleParent.Node);
            if (hole == null) continue;
            hole.Node.Name = "Hole_" + i;
            hole.Hide();
            m_HoleItemList.Add(hole);
        }
        m_HolePosY = HolePosY;
        m_BoxPosY = BoxPosY;
        float w = ScreenAdapter.GetUISize().X;
        m_BoxStartPos = new Vector3(w - 20f, BoxPosY, 0f);
        m_HoleStartPos = new Vector3(w - 175f, HolePosY, 0f);
        m_EnterAniData = BuildEnterAni(w);
    }

    /// <summary>The rows slide in from the right and the temporary area pops up; keyframes at 60 a second, each track in-out-sine.</summary>
    private FrameGroupData BuildEnterAni(float w)
    {
        var group = new FrameGroupData();
        group.Add(new FramePathData(m_BoxParent,
        [
            new FrameData(205, new Vector3(w - 20f, BoxPosY, 0f)),
            new FrameData(223, new Vector3(-10f, BoxPosY, 0f)),
            new FrameData(235, new Vector3(0f, BoxPosY, 0f)),
        ], Ease.InOutSine, false));
        group.Add(new FramePathData(m_HoleParent,
        [
            new FrameData(205, new Vector3(w - 175f, HolePosY, 0f)),
            new FrameData(207, new Vector3(w - 154f, HolePosY, 0f)),
            new FrameData(225, new Vector3(-14f, HolePosY, 0f)),
            new FrameData(237, new Vector3(0f, HolePosY, 0f)),
        ], Ease.InOutSine, false));
        group.Add(new FramePathData(m_TemporaryUI.Node, FramePathType.LocalScale,
        [
            new FrameData(235, Vector3.Zero),
            new FrameData(242, new Vector3(1.1f)),
            new FrameData(251, Vector3.One),
        ], Ease.InOutSine, false));
        return group;
    }

    // ---- a level ----------------------------------------------------------------------------

    /// <summary>The level about to be shown: touch on, the rows at rest, the temporary area at full size.</summary>
    public void SetLevelData(GameLevel gameLevel, LevelData levelData, TypeHandler typeHandler)
    {
        m_GameLevel = gameLevel;
        m_LevelData = levelData;
        m_TypeHandler = typeHandler;
        m_CanvasGroup.BlocksRaycasts = true;
        m_BoxParent.AnchoredPosition3D = new Vector3(0f, BoxPosY, 0f);
        m_HoleParent.AnchoredPosition3D = new Vector3(0f, HolePosY, 0f);
        m_TemporaryUI.Node.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The screw views of the layout, then the pieces, then the boxes, holes and temporary area
    /// with the views of their screws, then the keys. A screw index outside the level is logged
    /// and its place left empty.
    /// </summary>
    public void ShowLevelData()
    {
        if (m_LevelData == null || m_TypeHandler == null) return;
        var level = m_LevelData;
        foreach (var screw in level.ScrewList)
            if (screw.State.IsInLayout()) CreateScrew(screw);
        m_TypeHandler.ShowLevelData();

        for (int i = 0; i < m_BoxItemList.Count; i++)
        {
            if (i >= level.BoxList.Count)
            {
                m_BoxItemList[i].Hide();
                continue;
            }
            var data = level.BoxList[i];
            for (int s = 0; s < m_SlotScratch.Length; s++)
                m_SlotScratch[s] = s < data.ScrewIndexs.Count ? CreateScrew(data.ScrewIndexs[s]) : null;
            m_BoxItemList[i].Show(data, m_SlotScratch);
        }
        Array.Clear(m_SlotScratch);

        int count = HoleCount;
        if (level.HoleList.Count > count) Log.Warning($"LevelUI: the level has {level.HoleList.Count} spare holes; {count} are shown");
        for (int i = 0; i < m_HoleItemList.Count; i++)
        {
            if (i < count) m_HoleItemList[i].Show(level.HoleList[i], count, CreateScrew(level.HoleList[i].ScrewIndex));
            else m_HoleItemList[i].Hide();
        }
        UpdateHoleStrip(count, false);

        m_TemporaryScratch.Clear();
        foreach (int index in level.Temporary.ScrewList)
            if (CreateScrew(index) is { } item) m_TemporaryScratch.Add(item);
        m_TemporaryUI.Show(m_TemporaryScratch);
        m_TemporaryScratch.Clear();

        InitCollectKey();
    }

    /// <summary>Hides and recycles everything of the level, pending joint updates and tips included.</summary>
    public void ClearLevelData()
    {
        StopAllRoutines();
        StopEnterAni();
        m_PropTipTimer.Stop();
        m_PropTipCDTimer.Stop();
        foreach (var box in m_BoxItemList) box.Hide();
        foreach (var hole in m_HoleItemList) hole.Hide();
        m_TemporaryUI.Show(Array.Empty<IScrewItem>());
        if (m_TypeHandler != null)
            foreach (var item in m_ScrewItemDic.Values) m_TypeHandler.RecycleScrewItem(item);
        m_ScrewItemDic.Clear();
        ClearAllKeyItem();
        m_TypeHandler?.ClearLevelData();
        m_LevelData = null;
        m_GameLevel = null;
    }

    /// <summary>
    /// The rows' entrance: touch off, the rows at their start, the temporary area at nothing, the
    /// keyframes played, "sfx_Box_FlyIn" at 2.9166667 s and <paramref name="doneAction"/> at
    /// 3.4166667 s. The controller turns touch back on.
    /// </summary>
    public void PlayEnterAni(Action? doneAction)
    {
        StopEnterAni();
        m_CanvasGroup.BlocksRaycasts = false;
        m_BoxParent.AnchoredPosition3D = m_BoxStartPos;
        m_HoleParent.AnchoredPosition3D = m_HoleStartPos;
        m_TemporaryUI.Node.LocalScale = Vector3.Zero;
        var seq = ExtensionMethodKinetra.Play(m_EnterAniData);
        seq.WithTarget(this);
        seq.At(EnterSoundTime, () => AudioManager.Instance.PlayAudioEffect(BoxFlyInSound));
        seq.At(EnterDoneTime, () => doneAction?.Invoke());
        m_EnterAni = seq;
    }

    private void StopEnterAni()
    {
        m_EnterAni?.Stop(complete: false);
        m_EnterAni = null;
    }

    public void UpdateTouchState(bool isEnable) => m_CanvasGroup.BlocksRaycasts = isEnable;

    public IScrewItem? CreateScrew(IScrew screw)
    {
        var item = m_TypeHandler?.CreateScrewItem(screw);
        if (item != null) m_ScrewItemDic[screw.Index] = item;
        return item;
    }

    // A slot's or hole's screw index: −1 is none; a screw the level does not have is logged.
    private IScrewItem? CreateScrew(int screwIndex)
    {
        if (screwIndex < 0 || m_LevelData == null) return null;
        var screw = m_LevelData.GetScrewData(screwIndex);
        return screw == null ? null : CreateScrew(screw);
    }

    public IScrewItem? GetScrewItem(int screwIndex) => m_ScrewItemDic.GetValueOrDefault(screwIndex);

    /// <summary>A box lets a screw go: its view leaves the level's views and goes back to the view's pool.</summary>
    public void OnBoxRecycleScrew(int screwIndex)
    {
        if (!m_ScrewItemDic.Remove(screwIndex, out var item)) return;
        m_TypeHandler?.RecycleScrewItem(item);
    }

    /// <summary>Marks a screw still in the layout as held; unmarking works wherever it is.</summary>
    public void UpdateScrewSelectedState(IScrew screw, bool isSelected)
    {
        if (!m_ScrewItemDic.TryGetValue(screw.Index, out var item)) return;
        if (screw.State.IsInLayout() || !isSelected) item.Ani.UpdateSelectedState(isSelected);
    }

    public void SetBoxEnable(bool isEnable)
    {
        foreach (var box in m_BoxItemList) box.SetBoxEnable(isEnable);
    }

    /// <summary>Play begins: the prop tip starts and the keys hang free.</summary>
    public void GameStart()
    {
        GameStart_Tip();
        foreach (var key in m_KeyItemDic.Values) key.UpdateFreeze();
    }

    /// <summary>The level failed (false: the revive offer opens) or a revive was taken (true).</summary>
    public void GameRevive(bool isRevive) => GameRevive_Tip(isRevive);

    public void GameOver(bool isSuccess) => GameOver_Tip();

    /// <summary>The broom lesson: the views of the screws, in order, seated in holes 0, 1, 2 … at once.</summary>
    public void GuideBroom(List<IScrew> screws)
    {
        for (int i = 0; i < screws.Count && i < m_HoleItemList.Count; i++)
        {
            if (GetScrewItem(screws[i].Index) is { } item) m_HoleItemList[i].SetScrewItem(item);
            else Log.Warning($"LevelUI: the broom lesson's screw {screws[i].Index} has no view");
        }
    }

    // ---- the steps --------------------------------------------------------------------------

    /// <summary>
    /// One move of the rules. <paramref name="nextAction"/> always runs: when the move reports done
    /// (at once unless it is its action's last screw), when a box change ends, at once for a step
    /// that moves nothing, and at once, with a log line, for a step that names a screw without a
    /// view or a box or hole the screen does not have.
    /// </summary>
    public void DoStep(StepData stepData, Action? nextAction, OnlySoundData? onlySoundData, float delayTime)
    {
        switch (stepData.Type)
        {
            case StepType.LayoutToHole: DoLayoutToHole(stepData, nextAction, delayTime); break;
            case StepType.LayoutToBox: DoLayoutToBox(stepData, nextAction, onlySoundData, delayTime); break;
            case StepType.HoleToBox: DoHoleToBox(stepData, nextAction, onlySoundData, delayTime); break;
            case StepType.LayoutToTemporary: DoLayoutToTemporary(stepData, nextAction, delayTime); break;
            case StepType.HoleToTemporary: DoHoleToTemporary(stepData, nextAction, delayTime); break;
            case StepType.TemporaryToBox: DoTemporaryToBox(stepData, nextAction, onlySoundData, delayTime); break;
            case StepType.ChangeBox: DoChangeBox(stepData, nextAction, onlySoundData); break;
            default: nextAction?.Invoke(); break;
        }
    }

    private void DoLayoutToHole(StepData step, Action? next, float delay)
    {
        int screwIndex = step.ItemIndex;
        if (!TryView(step, screwIndex, next, out var item) || !TryHole(step, step.MoveIndex, next, out var hole)) return;
        UpdateScrewJointItem(item, delay);
        hole.SetScrewItem(item, ScrewState.None, delay, GameConst.ScrewMoveTime_LayoutToHole, step.IsLastScrew, () =>
        {
            next?.Invoke();
            TryShowHoleTip();
        });
        UpdateBroomBtn();
        RemoveScrew(screwIndex, delay);
    }

    private void DoLayoutToBox(StepData step, Action? next, OnlySoundData? sound, float delay)
    {
        int screwIndex = step.ItemIndex;
        if (!TryView(step, screwIndex, next, out var item) || !TryBox(step, step.MoveIndex / 10, next, out var box)) return;
        UpdateScrewJointItem(item, delay);
        box.SetScrewItem(step.MoveIndex % 10, item, ScrewState.None, delay, GameConst.ScrewMoveTime_LayoutToBox, step.IsLastScrew, next, sound);
        RemoveScrew(screwIndex, delay);
    }

    private void DoHoleToBox(StepData step, Action? next, OnlySoundData? sound, float delay)
    {
        int holeIndex = step.ItemIndex / 10000, screwIndex = step.ItemIndex % 10000;
        if (!TryView(step, screwIndex, next, out var item) || !TryHole(step, holeIndex, next, out var hole)
            || !TryBox(step, step.MoveIndex / 10, next, out var box)) return;
        hole.RemoveScrewItem();
        box.SetScrewItem(step.MoveIndex % 10, item, ScrewState.Hole, delay, GameConst.ScrewMoveTime_HoleToBox, step.IsLastScrew, next, sound);
        UpdateBroomBtn();
    }

    private void DoLayoutToTemporary(StepData step, Action? next, float delay)
    {
        int screwIndex = step.ItemIndex;
        if (!TryView(step, screwIndex, next, out var item)) return;
        UpdateScrewJointItem(item, delay);
        m_TemporaryUI.SetScrewItem(item, ScrewState.None, delay, GameConst.ScrewMoveTime_LayoutToTemporary, step.IsLastScrew, next);
        RemoveScrew(screwIndex, delay);
    }

    private void DoHoleToTemporary(StepData step, Action? next, float delay)
    {
        int holeIndex = step.ItemIndex / 10000, screwIndex = step.ItemIndex % 10000;
        if (!TryView(step, screwIndex, next, out var item) || !TryHole(step, holeIndex, next, out var hole)) return;
        hole.RemoveScrewItem();
        float stagger = holeIndex * HoleStagger;
        m_TemporaryUI.SetScrewItem(item, ScrewState.Hole, delay + stagger, GameConst.ScrewMoveTime_HoleToTemporary - stagger, step.IsLastScrew, next);
        UpdateBroomBtn();
    }

    private void DoTemporaryToBox(StepData step, Action? next, OnlySoundData? sound, float delay)
    {
        int screwIndex = step.ItemIndex;
        if (!TryView(step, screwIndex, next, out var item) || !TryBox(step, step.MoveIndex / 10, next, out var box)) return;
        m_TemporaryUI.RemoveScrew(screwIndex);
        box.SetScrewItem(step.MoveIndex % 10, item, ScrewState.Temporary, delay, GameConst.ScrewMoveTime_TemporaryToBox, step.IsLastScrew, next, sound);
    }

    // The action's delay is not used: a box change waits for the screws before it.
    private void DoChangeBox(StepData step, Action? next, OnlySoundData? sound)
    {
        if (!TryBox(step, step.ItemIndex, next, out var box)) return;
        box.PlayCollectAni(() =>
        {
            EventManager.Instance.TriggerEvent(EventName.UpdateInChangeBoxState);
            next?.Invoke();
        }, sound);
    }

    private bool TryView(StepData step, int screwIndex, Action? next, out IScrewItem item)
    {
        if (m_ScrewItemDic.TryGetValue(screwIndex, out item!)) return true;
        return Skip(step, $"screw {screwIndex} has no view", next);
    }

    private bool TryBox(StepData step, int boxIndex, Action? next, out BoxItem box)
    {
        box = null!;
        if (boxIndex < 0 || boxIndex >= m_BoxItemList.Count) return Skip(step, $"there is no box {boxIndex}", next);
        box = m_BoxItemList[boxIndex];
        return true;
    }

    private bool TryHole(StepData step, int holeIndex, Action? next, out HoleItem hole)
    {
        hole = null!;
        if (holeIndex < 0 || holeIndex >= m_HoleItemList.Count) return Skip(step, $"there is no hole {holeIndex}", next);
        hole = m_HoleItemList[holeIndex];
        return true;
    }

    // A step the screen cannot play is said and passed over, so the action's chain still completes.
    private static bool Skip(StepData step, string why, Action? next)
    {
        Log.Warning($"LevelUI: step {step.Type} ({step.ItemIndex}, {step.MoveIndex}) is passed over: {why}");
        next?.Invoke();
        return false;
    }

    /// <summary>The level view lets the pieces the screw held swing or fall: at once, or after the step's delay.</summary>
    private void UpdateScrewJointItem(IScrewItem item, float delayTime)
    {
        if (m_TypeHandler == null) return;
        var view = m_TypeHandler;
        if (delayTime <= 0f) view.UpdateScrewJointItem(item);
        else this.DelayInvoke(() => view.UpdateScrewJointItem(item), delayTime);
    }

    // ---- keys -------------------------------------------------------------------------------

    /// <summary>A key screw has left the board: the key counts as found and flies off after the step's delay.</summary>
    private void RemoveScrew(int screwIndex, float delayTime)
    {
        if (!m_KeyItemDic.Remove(screwIndex, out var key)) return;
        CollectKeyManager.Instance.FindKey();
        EventManager.Instance.TriggerEvent(EventName.PlayCollectKeyAni, key, delayTime);
    }

    private void InitCollectKey()
    {
        m_KeyItemDic = new Dictionary<int, CollectKeyItem>();
        var keys = CollectKeyManager.Instance;
        if (!keys.IsCollectKeyLevel() || keys.NowLevelData is not { } record || m_LevelData == null || m_TypeHandler == null) return;
        foreach (int index in record.KeyScrewList)
        {
            var screw = m_LevelData.GetScrewData(index);
            if (screw == null || !screw.State.IsInLayout() || m_KeyItemDic.ContainsKey(index)) continue;
            if (m_TypeHandler.CreateCollectKeyItem(screw) is { } key) m_KeyItemDic[index] = key;
        }
    }

    private void ClearAllKeyItem()
    {
        foreach (var key in m_KeyItemDic.Values) AssetManager.Instance.RecycleCollectKeyItem(key);
        m_KeyItemDic.Clear();
    }

    // ---- props ------------------------------------------------------------------------------

    /// <summary>The screen's part of every prop: tips off and restarted, and the prop icon's flight to <paramref name="targetPos"/>.</summary>
    private void PlayUsePropAni(PropType type, Vector3 targetPos)
    {
        StopHoleTipParticle();
        RestartPropTipTimer();
        EventManager.Instance.TriggerEvent(EventName.PlayUsePropAni, type, targetPos);
    }

    /// <summary>The drill's new hole: the holes before it slide to their places in the longer row while it fades in.</summary>
    public void PlayUseDrillAni(HoleData holeData)
    {
        int count = HoleCount;
        if (holeData.Index < 0 || holeData.Index >= count)
        {
            Log.Warning($"LevelUI: the drill's hole {holeData.Index} is not among the level's {count}");
            return;
        }
        for (int i = 0; i < holeData.Index; i++) m_HoleItemList[i].UpdateUI(count, true);
        var target = m_HoleItemList[holeData.Index].PlayNewAni(holeData, count);
        UpdateHoleStrip(count, true);
        PlayUsePropAni(PropType.Drill, target);
    }

    public void PlayUseMagnetAni()
    {
        foreach (var box in m_BoxItemList) box.PlayMagnetAni();
        PlayUsePropAni(PropType.Magnet, m_MagnetAniRect.Node.Position);
    }

    public void PlayUseBroomAni() => PlayUsePropAni(PropType.Broom, m_BroomAniRect.Node.Position);

    public void PlayUseHammerAni(Vector3 targetPos) => PlayUsePropAni(PropType.Hammer, targetPos);

    /// <summary>The box the extra box opened comes in with its colour; then "NextChangeBox" with its index.</summary>
    public void PlayAddBoxAni(int boxIndex)
    {
        StopHoleTipParticle();
        RestartPropTipTimer();
        if (boxIndex < 0 || boxIndex >= m_BoxItemList.Count)
        {
            Log.Warning($"LevelUI: there is no box {boxIndex} to open");
            return;
        }
        m_BoxItemList[boxIndex].PlayNewAni(() => EventManager.Instance.TriggerEvent(EventName.NextChangeBox, boxIndex));
    }

    /// <summary>Every tap on a screw: the hole tip stops and the prop tip starts again.</summary>
    public void StopTipAni()
    {
        StopHoleTipParticle();
        RestartPropTipTimer();
    }

    /// <summary>Fires "UpdatePropBtn" with [Broom, some spare hole holds or receives a screw].</summary>
    public void UpdateBroomBtn() => EventManager.Instance.TriggerEvent(EventName.UpdatePropBtn, PropType.Broom, HasHoleScrew());

    /// <summary>Some hole of the level holds a screw, landed or still on its way.</summary>
    public bool HasHoleScrew()
    {
        for (int i = 0; i < HoleCount; i++)
            if (m_HoleItemList[i].HasScrew(true)) return true;
        return false;
    }

    /// <summary>Holes of the level without a landed screw (one still on its way counts as absent).</summary>
    public int GetEmptyHoleNum()
    {
        int n = 0;
        for (int i = 0; i < HoleCount; i++)
            if (!m_HoleItemList[i].HasScrew(false)) n++;
        return n;
    }

    /// <summary>Free slots of the open boxes, a screw on its way counting as free.</summary>
    public int GetEmptyBoxHoleNum()
    {
        int n = 0;
        foreach (var box in m_BoxItemList) n += box.GetEmptyHoleNum(false);
        return n;
    }

    // The strip behind the holes spans the level's row; with the drill it grows as the holes slide.
    private void UpdateHoleStrip(int count, bool hasAni)
    {
        if (m_HoleStrip == null) return;
        m_StripAni?.Stop(complete: false);
        m_StripAni = null;
        var rect = m_HoleStrip.Rect;
        var size = new Vector2(Math.Max(count - 1, 0) * HoleItem.PitchX + LevelArt.HoleSize.X, LevelArt.HoleSize.Y) + LevelArt.StripMargin;
        if (!hasAni)
        {
            rect.SizeDelta = size;
            return;
        }
        m_StripAni = Tweens.Animate(() => rect.SizeDelta, v => rect.SizeDelta = v, size, HoleItem.SlideTime).WithTarget(rect);
    }

    // ---- the hole tip -----------------------------------------------------------------------

    /// <summary>After a move into a hole: exactly one hole left without a landed screw lights every hole for two seconds.</summary>
    private void TryShowHoleTip()
    {
        if (m_LevelData == null || GetEmptyHoleNum() != 1) return;
        for (int i = 0; i < HoleCount; i++) m_HoleItemList[i].PlayTipParticle(true);
    }

    private void StopHoleTipParticle()
    {
        for (int i = 0; i < HoleCount; i++) m_HoleItemList[i].StopTipParticle();
    }

    // ---- the prop tip -----------------------------------------------------------------------

    private void InitTip()
    {
        m_PropTipTimer = Node.CreateTimer();
        m_PropTipTimer.SetTimer(PropTipWaitTime, TryShowPropTip, false);
        m_PropTipCDTimer = Node.CreateTimer();
        m_PropTipCDTimer.SetTimer(PropTipCoolTime, StartPropTipTimer, false);
    }

    private void GameStart_Tip()
    {
        m_HasPropTipTriggerNumUp = false;
        m_PropTipTriggerNum = 0;
        m_PropTipMaxNum = PropTipMaxNum;
        StartPropTipTimer();
    }

    private void GameRevive_Tip(bool isRevive)
    {
        if (isRevive)
        {
            RestartPropTipTimer();
            return;
        }
        m_PropTipCDTimer.Stop();
        StopPropTip();
    }

    private void GameOver_Tip()
    {
        StopHoleTipParticle();
        m_PropTipCDTimer.Stop();
        StopPropTip();
    }

    private void StartPropTipTimer()
    {
        m_HasPropTipTriggerNumUp = false;
        m_PropTipCDTimer.Stop();
        m_PropTipTimer.Play();
    }

    private void StartPropTipCDTimer()
    {
        if (m_PropTipCDTimer.IsPlay) return;
        m_PropTipCDTimer.SetMaxTime(m_PropTipTriggerNum * PropTipCoolTime);
        m_PropTipCDTimer.Play();
    }

    /// <summary>Every tap, prop, extra box and revive: the tip goes and the next wait (or the cooldown after a tip) starts, until three tips were shown.</summary>
    private void RestartPropTipTimer()
    {
        StopPropTip();
        if (m_PropTipTriggerNum >= m_PropTipMaxNum) return;
        if (m_HasPropTipTriggerNumUp) StartPropTipCDTimer();
        else StartPropTipTimer();
    }

    /// <summary>
    /// 15 s without a tap or prop: the first prop that is unlocked, in stock and of use now (drill,
    /// broom, magnet), else the first unlocked and of use, is suggested; none: another wait.
    /// </summary>
    private void TryShowPropTip()
    {
        if (m_LevelData == null)
        {
            ShowPropTipLog("no level");
            return;
        }
        m_UnlockAnswers.Clear();
        m_StockAnswers.Clear();
        int empty = GetEmptyHoleNum();
        for (int pass = 0; pass < 2; pass++)
        {
            bool needStock = pass == 0;
            foreach (var type in s_TipProps)
            {
                if (!IsPropUnlock(type) || (needStock && !IsPropHasNum(type)) || !IsPropVaild(type, empty)) continue;
                ShowPropTip(type);
                return;
            }
        }
        ShowPropTipLog("nothing to suggest with {0} free holes", empty);
        RestartPropTipTimer();
    }

    private bool IsPropUnlock(PropType type)
    {
        if (!m_UnlockAnswers.TryGetValue(type, out bool unlocked)) m_UnlockAnswers[type] = unlocked = PlayerModule.Instance.IsPropUnlock(type);
        return unlocked;
    }

    private bool IsPropHasNum(PropType type)
    {
        if (!m_StockAnswers.TryGetValue(type, out bool has)) m_StockAnswers[type] = has = ConsumableManager.Instance.GetPropNum(type) > 0;
        return has;
    }

    /// <summary>Of use now: the drill with one free hole of the first five, the broom with one free hole, the magnet with at most two and more than three free box slots.</summary>
    private bool IsPropVaild(PropType type, int emptyHoleNum) => type switch
    {
        PropType.Drill => emptyHoleNum == 1 && m_LevelData?.HoleList.Count == GameConst.DefaultHoleNum,
        PropType.Broom => emptyHoleNum == 1,
        PropType.Magnet => emptyHoleNum <= 2 && GetEmptyBoxHoleNum() > 3,
        _ => false,
    };

    private void ShowPropTip(PropType type)
    {
        StopPropTip();
        m_HasPropTipTriggerNumUp = true;
        m_PropTipTriggerNum++;
        EventManager.Instance.TriggerEvent(EventName.PlayPropTipAni, type);
    }

    private void StopPropTip()
    {
        m_PropTipTimer.Stop();
        EventManager.Instance.TriggerEvent(EventName.StopPropTipAni);
    }

    /// <summary>A diagnostic hook of the prop tip; it writes nothing.</summary>
    private static void ShowPropTipLog(string format, params object[] args) { }
}
