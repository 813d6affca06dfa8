using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>The player's own avatar and frame, following each change of the player's choice ("Change_Decorate").</summary>
public class SelfAvatarUI : CommonAvatarUI
{
    private EventDelegateCallback? m_OnChange;
    private bool m_WarnedNoType;

    public override void Init()
    {
        if (m_OnChange != null) return;
        base.Init();
        ShowPlayerAvatarAndFrame();
        m_OnChange = OnChangeDecorate;
        EventManager.Instance.RegisterEvent(EventName.Change_Decorate, m_OnChange);
    }

    public override void Destroy()
    {
        base.Destroy();
        if (m_OnChange != null && EventManager.CheckInstance()) EventManager.Instance.RemoveEvent(EventName.Change_Decorate, m_OnChange);
        m_OnChange = null;
    }

    /// <summary>The player chose another decoration of the event's kind: it is shown, a frame with its effect.</summary>
    private void OnChangeDecorate(EventInfo info)
    {
        if (info.Value is DecorateType type)
        {
            SetDecorateUI(type, UserSystemManager.Instance.GetCurDecorateId(type), true);
            return;
        }
        if (m_WarnedNoType) return;
        m_WarnedNoType = true;
        Log.Warning($"Avatar view: \"{EventName.Change_Decorate}\" came without a decoration kind; ignored");
    }
}
