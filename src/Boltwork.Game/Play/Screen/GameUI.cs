using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The level screen's head-up display, for now its level preview strip, its prop buttons (one per
/// stocked prop, in the order Drill, Broom, Hammer, Magnet) and the super-hard entrance. A tap on
/// a prop in stock asks the controller to use it ("UseProp"); a prop without stock only logs the
/// purchase its dialog will offer.
/// <code>
/// gameUI.Init();            // once: the buttons and the strip's thumbnails
/// gameUI.Show(gameLevel);   // every level shown
/// </code>
/// </summary>
public sealed class GameUI : Component
{
    public HardEnterAni? m_HardEnterAni;
    public LevelPreviewUI? m_LevelPreviewUI;
    public UIRect? m_PropParent;
    public Dictionary<PropType, PropBtn>? m_PropBtnDic;
    public GameLevel? m_GameLevel;

    public void Init()
    {
        InitPropDic();
        m_LevelPreviewUI?.Init();
    }

    /// <summary>The buttons, made once under the prop bar, side by side.</summary>
    private void InitPropDic()
    {
        if (m_PropBtnDic != null || m_PropParent == null) return;
        m_PropBtnDic = new Dictionary<PropType, PropBtn>();
        var types = GameConst.PropTypeList;
        var templates = EngineRuntime.Current.Templates;
        for (int i = 0; i < types.Count; i++)
        {
            var btn = templates.Instantiate<PropBtn>(HudTemplates.PropBtnPath, m_PropParent.Node);
            if (btn == null) continue;
            btn.Node.Name = $"PropBtn_{types[i]}";
            UIRect.Of(btn.Node).AnchoredPosition = new Vector2((i - (types.Count - 1) / 2f) * HudTemplates.PropBtnSpacing, 0);
            btn.Init(types[i], btn.m_AniParent, CheckCanUseProp, OnBuyProp, OnClickPropBtn);
            m_PropBtnDic[types[i]] = btn;
        }
    }

    public void Show(GameLevel gameLevel)
    {
        m_GameLevel = gameLevel;
        m_HardEnterAni?.Hide();
        m_LevelPreviewUI?.Show(gameLevel.Level);
        if (m_PropBtnDic == null) return;
        foreach (var btn in m_PropBtnDic.Values) btn.UpdateShow();
    }

    /// <summary>Whether the level takes a prop now, as the level's controller answers.</summary>
    public bool CheckCanUseProp(PropType type) => GameHandler.CheckInstance() && GameHandler.Instance.CheckCanUseProp(type);

    public void OnBuyProp(PropType type) => Log.Info($"GameUI: {type} has none left; its purchase is offered by the prop dialog");

    public void OnClickPropBtn(PropType type) => EventManager.Instance.TriggerEvent(EventName.UseProp, type);
}
