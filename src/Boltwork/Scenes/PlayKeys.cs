using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// The developer keys of `--scene play`, while a level runs and no popup is open: D, B, H and M
/// use the drill, broom, hammer and magnet as their buttons would (asked of the level first, but
/// not taken from the stock); A opens the first locked box. Until a game screen plays the props'
/// flights, this scene ends each one ("PlayPropAniOver") after the prop's move and rest times,
/// so the level gets its touch back; it stands aside once anything else hears "PlayUsePropAni".
/// </summary>
public sealed class PlayKeys : Component
{
    public static readonly (Key Key, PropType Prop)[] PropKeys =
    {
        (Key.D, PropType.Drill), (Key.B, PropType.Broom), (Key.H, PropType.Hammer), (Key.M, PropType.Magnet),
    };

    private readonly EventDelegateCallback m_OnUsePropAni;
    private bool m_Hears;

    public PlayKeys() => m_OnUsePropAni = OnUsePropAni;

    protected override void OnEnable()
    {
        EventManager.Instance.RegisterEvent(EventName.PlayUsePropAni, m_OnUsePropAni);
        m_Hears = true;
    }

    protected override void OnDisable()
    {
        if (!m_Hears) return;
        m_Hears = false;
        if (EventManager.CheckInstance()) EventManager.Instance.RemoveEvent(EventName.PlayUsePropAni, m_OnUsePropAni);
    }

    protected override void Update()
    {
        var input = Node.Runtime.Input;
        foreach (var (key, prop) in PropKeys)
            if (input.GetKeyDown(key)) UseProp(prop);
        if (input.GetKeyDown(Key.A)) OpenLockedBox();
    }

    private static bool TryRunningLevel(out GameHandler handler)
    {
        handler = null!;
        string? why = null;
        if (!GameHandler.CheckInstance()) why = "no level";
        else if (UIManager.Instance.HasOpenDailogOrPanel()) why = "a popup is open";
        else if (GameHandler.Instance is not { GameState: GameState.Start or GameState.InChangeBox, LevelData: not null } running) why = $"the level is {GameHandler.Instance.GameState}";
        else handler = running;
        if (why != null) Log.Info($"PlayKeys: the key is ignored: {why}");
        return why == null;
    }

    public static void UseProp(PropType prop)
    {
        if (!TryRunningLevel(out var handler)) return;
        if (!handler.CheckCanUseProp(prop))
        {
            Log.Info($"PlayKeys: the level cannot use the {prop} now");
            return;
        }
        EventManager.Instance.TriggerEvent(EventName.UseProp, prop);
    }

    public static void OpenLockedBox()
    {
        if (!TryRunningLevel(out var handler)) return;
        int index = handler.LevelData!.GetVideoBoxIndex();
        if (index < 0) Log.Info("PlayKeys: no box is locked");
        else EventManager.Instance.TriggerEvent(EventName.DoAddBox, index);
    }

    private void OnUsePropAni(EventInfo info)
    {
        if (EventManager.Instance.GetHandlerCount(EventName.PlayUsePropAni) > 1 || !info.TryGet(0, out PropType prop)) return;
        float move = GameConst.GetUsePropTime(prop, out float rest);
        this.DelayInvoke(() => EventManager.Instance.TriggerEvent(EventName.PlayPropAniOver), move + rest);
    }
}
