using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// A level view: builds the pieces of the level in play under the controller's root, answers
/// its touches with a pick, asks the rules for the steps of a tap or of the hammer, applies the
/// physics of a piece when one of its screws leaves, and takes fallen pieces away. One view of
/// each kind lives for the run; the controller makes one current per level. In a level's order:
/// <code>
/// view.OnInit(controller);                 // once
/// var data = view.LoadLevelData(level);    // the level in play, or none
/// view.LoadLevel();                        // shows the view
/// view.ShowLevelData();                    // the pieces (the level screen makes the screw views first)
/// view.GameStart();                        // the pieces' physics
/// view.OnTouchDown(node, point); view.OnTouchClick(); view.OnTouchUp();
/// view.ClearLevelData(); view.OnGameExit();
/// </code>
/// </summary>
public abstract class TypeHandler : Component
{
    public Node m_Obj = null!;
    protected GameHandler m_GameHandler = null!;
    protected GameLevel? m_GameLevel;
    protected LevelData? m_LevelData;
    protected bool m_IsInHammer;

    public bool IsInHammer => m_IsInHammer;

    public GameLevel? GameLevel => m_GameLevel;

    /// <summary>Keeps the level and returns its data: the saved level in progress, a fresh one, or none when it has no playable line.</summary>
    public LevelData? LoadLevelData(GameLevel gameLevel)
    {
        m_GameLevel = gameLevel;
        m_LevelData = null;
        GetLevelData();
        return m_LevelData;
    }

    private bool m_IsConfigured;

    /// <summary>Keeps the controller; the first call also names the game's layers and lets the view read its own (<see cref="InitConfig"/>).</summary>
    public virtual void OnInit(GameHandler gameHandler)
    {
        m_GameHandler = gameHandler;
        if (m_IsConfigured) return;
        m_IsConfigured = true;
        GameLayers.Define();
        InitConfig();
    }

    /// <summary>Once per run, the layers named: the view's layer numbers and touch mask.</summary>
    protected virtual void InitConfig() { }

    /// <summary>Builds <see cref="m_LevelData"/> for <see cref="m_GameLevel"/>.</summary>
    protected abstract void GetLevelData();

    public virtual void OnGameExit() => m_Obj.SafeSetActive(false);

    public virtual void LoadLevel() => m_Obj.SafeSetActive(true);

    public virtual void ClearLevelData() => m_IsInHammer = false;

    public abstract void ShowLevelData();

    public abstract void GameStart();

    public abstract IScrewItem? CreateScrewItem(IScrew screw);

    /// <summary>The key a screw carries, from the asset manager's pool, under the controller's root.</summary>
    public virtual CollectKeyItem? CreateCollectKeyItem(IScrew screw)
    {
        var item = AssetManager.Instance.UseCollectKeyItem(m_GameHandler.Root);
        item?.Show(screw);
        return item;
    }

    public abstract void RecycleScrewItem(IScrewItem screwItem);

    /// <summary>A touch ray hit <paramref name="node"/> (a collider's node) at <paramref name="screenPoint"/> (pixels).</summary>
    public abstract void OnTouchDown(Node node, Vector2 screenPoint);

    public abstract void OnTouchUp();

    /// <summary>A tap: the hammer's strike in hammer mode, else the touched screw taken.</summary>
    public virtual void OnTouchClick()
    {
        if (m_IsInHammer) UseHammer();
        else ClickScrew();
    }

    public abstract void UseHammer();

    public abstract void ClickScrew();

    /// <summary>
    /// A press on a screw's collider: the screw's view, kept for the tap when its screw is still
    /// in the layout and the guide lets it be taken; otherwise none.
    /// </summary>
    protected T? PressScrew<T>(Node node) where T : Component, IScrewItem
    {
        m_GameHandler.TouchItem();
        var item = node.GetComponentInParent<T>();
        return item?.Data is { } screw && screw.State.IsInLayout() && m_GameHandler.CanClickScrew(screw.Index) ? item : null;
    }

    /// <summary>
    /// The tap on the held screw view: its screw taken, or the view shaken when
    /// <paramref name="canTake"/> says something still covers it (nothing else changes then).
    /// False when there is nothing to take (no view, no level, or the screw already left the
    /// layout): the caller forgets the held view.
    /// </summary>
    protected bool TakeScrew<T>(T? item, Func<T, bool> canTake) where T : class, IScrewItem
    {
        if (item?.Data is not { } screw || !screw.State.IsInLayout() || m_LevelData == null) return false;
        if (!canTake(item))
        {
            item.Ani.PlayCantClickAni();
            return true;
        }
        var steps = m_LevelData.ClickScrew(screw);
        if (steps.StepList.Count > 0) m_GameHandler.ClickScrew(steps);
        return true;
    }

    /// <summary>The screws of a pressed piece marked on the level screen, or their mark taken away.</summary>
    protected void MarkScrews<T>(IReadOnlyList<T> screws, bool isSelected) where T : IScrew
    {
        for (int i = 0; i < screws.Count; i++) m_GameHandler.UpdateScrewSelectedState(screws[i], isSelected);
    }

    /// <summary>A screw has left the layout: what it held may swing or fall.</summary>
    public abstract void UpdateScrewJointItem(IScrewItem screwItem);

    public virtual void SetInHammer(bool isInHammer)
    {
        m_IsInHammer = isInHammer;
        EventManager.Instance.TriggerEvent(EventName.UpdateHammerState, isInHammer);
    }

    /// <summary>The layers the touch ray looks at.</summary>
    public abstract int GetTouchLayerMask();

    /// <summary>Every frame while the view is current.</summary>
    public abstract void OnUpdate();

    /// <summary>
    /// The falling pieces that <paramref name="isDropOver"/> finds gone from view leave
    /// <paramref name="falling"/> through <paramref name="remove"/>; <paramref name="dropped"/> is
    /// the view's own scratch list, empty again afterwards (this runs every frame while something falls).
    /// </summary>
    protected static void RemoveFallen<T>(List<T> falling, List<T> dropped, Func<T, bool> isDropOver, Action<T> remove)
    {
        if (falling.Count == 0) return;
        foreach (var piece in falling)
            if (isDropOver(piece)) dropped.Add(piece);
        foreach (var piece in dropped)
        {
            falling.Remove(piece);
            remove(piece);
        }
        dropped.Clear();
    }
}
