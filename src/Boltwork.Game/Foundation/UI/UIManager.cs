using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// The one popup layer of the game: opens dialogs and panels by name from their templates
/// ("PopUI/Dialog/{Name}Dialog", "PopUI/Panel/{Name}Panel") as children of its own node, keeps
/// the open ones most recent first, closes them with their animations, queues popups shown one
/// after another as popups close, and shows up to three toasts. A popup whose template is not
/// there yet opens as a placeholder naming it, so a flow can be followed.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public const int MaxToastNum = 3;
    public const float DefaultToastTime = 0.5f;

    /// <summary>One queued popup.</summary>
    public sealed class SequenceData
    {
        public SequenceData(Dialog dialog, object?[]? parms, Func<bool>? canShowFunc)
            : this(UIPath.GetPath(dialog), parms, canShowFunc) { }

        public SequenceData(Panel panel, object?[]? parms, Func<bool>? canShowFunc)
            : this(UIPath.GetPath(panel), parms, canShowFunc) { }

        private SequenceData(string path, object?[]? parms, Func<bool>? canShowFunc)
        {
            Path = path;
            Parms = parms;
            CanShowFunc = canShowFunc;
        }

        public string Path { get; }
        public object?[]? Parms { get; }
        public Func<bool>? CanShowFunc { get; }

        /// <summary>The test's answer; true without a test.</summary>
        public bool CanShow() => CanShowFunc == null || CallbackGuard.Invoke(Path, "can-show test", CanShowFunc, false);
    }

    private UICanvas m_Canvas = null!;
    private Dictionary<string, UIBase> m_UIDict = new();
    private List<string> m_UIList = new();
    private ObjectPool<MessageToast> m_ToastPool = null!;
    private List<MessageToast> m_ToastList = new();
    private readonly List<SequenceData> m_SeqDataList = new();

    /// <summary>The open popups' paths, most recent first.</summary>
    public IReadOnlyList<string> OpenPaths => m_UIList;

    public IReadOnlyList<MessageToast> Toasts => m_ToastList;

    public int QueueCount => m_SeqDataList.Count;

    protected override void OnInit()
    {
        base.OnInit();
        EventManager.Instance.RegisterEvent(EventName.SCENE_CHANGED, OnSceneChanged);
        EventManager.Instance.RegisterEvent(EventName.DialogList, ShowDialogList);

        var scaler = AddComponent<UIScaler>();
        scaler.ReferenceResolution = new System.Numerics.Vector2(GameDefine.ScreenUIWidth, GameDefine.ScreenUIHeight);
        AddComponent<ScreenAdapter>(); // sets the scaling's width-or-height match
        m_Canvas = AddComponent<UICanvas>();
        m_Canvas.WorldCamera = Camera.Main;
        m_Canvas.PlaneDistance = 10f;
        m_Canvas.OverrideSorting = true;
        m_Canvas.SortingLayerName = SortingLayers.Dialog;
        m_Canvas.SortingOrder = 0;
        m_Canvas.VertexColorAlwaysGammaSpace = true;
        AddComponent<UIHitTester>();
        int uiLayer = LayerMask.NameToLayer("UI");
        if (uiLayer >= 0) Node.Layer = uiLayer;

        PopupTemplates.EnsureRegistered();
        m_UIDict = new Dictionary<string, UIBase>(StringComparer.Ordinal);
        m_UIList = new List<string>();
        m_ToastPool = new ObjectPool<MessageToast>(Node, parent => EngineRuntime.Current.Templates.Instantiate<MessageToast>(UIPath.ToastPath, parent)!, true);
        m_ToastPool.Init(1);
        m_ToastList = new List<MessageToast>();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (EventManager.CheckInstance())
        {
            EventManager.Instance.RemoveEvent(EventName.SCENE_CHANGED, OnSceneChanged);
            EventManager.Instance.RemoveEvent(EventName.DialogList, ShowDialogList);
        }
        m_SeqDataList.Clear();
    }

    // ---- the back key ----

    // The desktop's back key is Esc.
    protected override void Update()
    {
        if (Node.Runtime.Input.GetKeyDown(Key.Escape)) OnBackKey();
    }

    /// <summary>The screen's own use of the back key when no popup is open (the game screen pauses); none: nothing.</summary>
    public Func<bool>? SceneBackKey { get; set; }

    /// <summary>
    /// Hands the back key to the topmost open popup, once it takes input (not while it shows or
    /// closes, nor while an advert has the screen); true when the popup acted on it. With no popup
    /// open the screen's <see cref="SceneBackKey"/> has it.
    /// </summary>
    public bool OnBackKey()
    {
        if (AdManager.IsAdShowing) return false;
        var ui = GetLastOpenUI();
        if (ui == null && m_UIList.Count == 0 && SceneBackKey is { } scene) return CallbackGuard.Invoke(this, nameof(SceneBackKey), scene, false);
        if (ui == null || ui.m_CanvasGroup is { Interactable: false }) return false;
        return CallbackGuard.Invoke(ui, nameof(UIBase.OnBackKey), ui.OnBackKey, false);
    }

    // ---- opening ----

    public UIBase? ShowUI(Dialog dialog, params object?[]? parms) => ShowUI(UIPath.GetPath(dialog), false, parms);

    public UIBase? ShowUI(Panel panel, params object?[]? parms) => ShowUI(UIPath.GetPath(panel), false, parms);

    /// <summary>
    /// Opens the popup of <paramref name="path"/> (its open or preloaded instance, else a new one),
    /// hands it the arguments and plays its show; preloading makes it hidden and leaves it out of
    /// the open list. None (logged) when no instance could be made.
    /// </summary>
    public UIBase? ShowUI(string path, bool preload, params object?[]? parms)
    {
        if (!m_UIDict.TryGetValue(path, out var ui) || !ui.IsAlive())
        {
            ui = Create(path);
            if (ui == null) return null;
            ui.OnCloseOverEvent += OnUICloseOver;
            m_UIDict[path] = ui;
        }
        else
        {
            m_UIList.Remove(path);
        }
        ui.Show(path, preload, parms);
        if (!preload)
        {
            m_UIList.Insert(0, path);
            EventManager.Instance.TriggerEvent(EventName.UI_EVENT_EXIST_SHOW_DIALOG);
        }
        return ui;
    }

    private UIBase? Create(string path)
    {
        var templates = EngineRuntime.Current.Templates;
        if (!templates.Contains(path))
        {
            Log.Warning($"Popup template {path} is missing; showing a placeholder");
            return PlaceholderPopup.Create(path, Node);
        }
        var node = templates.Instantiate(path, Node);
        if (node == null) return null;
        var ui = node.GetComponent<UIBase>();
        if (ui == null)
        {
            Log.Error($"Popup template {path} has no popup component on its root");
            node.Destroy();
        }
        return ui;
    }

    /// <summary>Creates the dialog's instance hidden, out of the open list.</summary>
    public void PreloadUI(Dialog dialog, params object?[]? parms) => ShowUI(UIPath.GetPath(dialog), true, parms);

    /// <summary>The open instance of the panel (no new show), else opens it.</summary>
    public UIBase? GetShowUI(Panel panel, params object?[]? parms)
    {
        var path = UIPath.GetPath(panel);
        if (m_UIList.Contains(path) && m_UIDict.TryGetValue(path, out var open) && open.IsAlive()) return open;
        return ShowUI(path, false, parms);
    }

    /// <summary>The instance kept under the path, open or preloaded.</summary>
    public UIBase? GetUI(string path) => m_UIDict.TryGetValue(path, out var ui) && ui.IsAlive() ? ui : null;

    public T? GetUI<T>(Dialog dialog) where T : UIBase => GetUI(UIPath.GetPath(dialog)) as T;

    // ---- closing ----

    /// <summary>Closes that popup: out of the open list at once, then its close animation.</summary>
    public void CloseUI(UIBase? ui)
    {
        if (ui == null || !ui.IsAlive()) return;
        if (m_UIDict.TryGetValue(ui.PanelPath, out var kept) && kept == ui) m_UIDict.Remove(ui.PanelPath);
        m_UIList.Remove(ui.PanelPath);
        ui.Close();
    }

    public void CloseUI(Dialog dialog) => CloseUI(UIPath.GetPath(dialog));

    public void CloseUI(Panel panel) => CloseUI(UIPath.GetPath(panel));

    public void CloseUI(string path)
    {
        if (m_UIDict.TryGetValue(path, out var ui)) CloseUI(ui);
    }

    /// <summary>Closes every open popup not in <paramref name="ignoreList"/> at once, without animation.</summary>
    public void CloseAllShowUI(List<string>? ignoreList = null)
    {
        foreach (var path in m_UIList.ToArray())
        {
            if (ignoreList != null && ignoreList.Contains(path)) continue;
            m_UIList.Remove(path);
            if (!m_UIDict.Remove(path, out var ui)) continue;
            if (ui.IsAlive()) ui.CloseImmediate();
        }
    }

    public UIBase? GetLastOpenUI() => m_UIList.Count > 0 ? GetUI(m_UIList[0]) : null;

    /// <summary>True while any popup is open.</summary>
    public bool HasOpenDailogOrPanel() => m_UIList.Count > 0;

    public bool HasUIShow(Panel panel) => m_UIList.Contains(UIPath.GetPath(panel));

    public bool HasUIShow(Dialog dialog) => m_UIList.Contains(UIPath.GetPath(dialog));

    public UICanvas GetCanvas() => m_Canvas;

    /// <summary>Hooked to every instance's close: the close events.</summary>
    public void OnUICloseOver()
    {
        if (m_UIList.Count == 0) EventManager.Instance.TriggerEvent(EventName.UI_EVENT_CLOSE_ALL_DIALOG);
        EventManager.Instance.TriggerEvent(EventName.UI_EVENT_CLOSE_DIALOG);
    }

    // ---- toasts ----

    public void ShowToast(string message) => ShowToast(message, DefaultToastTime);

    /// <summary>A toast for <paramref name="stayTime"/> seconds; a fourth takes over the oldest.</summary>
    public void ShowToast(string message, float stayTime)
    {
        MessageToast? toast;
        if (m_ToastList.Count >= MaxToastNum)
        {
            toast = m_ToastList[0];
            m_ToastList.RemoveAt(0);
        }
        else
        {
            toast = m_ToastPool.UseObject(Node);
        }
        if (toast == null) return;
        toast.Node.SetAsLastSibling(); // toasts draw over the popups
        m_ToastList.Add(toast);
        var shown = toast;
        toast.Show(message, () =>
        {
            m_ToastList.Remove(shown);
            m_ToastPool.RecycleObject(shown);
        }, stayTime);
    }

    public void ShowMessage(LanguageKey key) => ShowToast(LanguageController.Instance.GetTranslate(key), DefaultToastTime);

    public void ShowDebugMessage(string message, float stayTime) => ShowToast(message, stayTime);

    // ---- queue ----

    public void AddUI(Dialog dialog, object?[]? parms = null, Func<bool>? canShowFunc = null)
        => m_SeqDataList.Add(new SequenceData(dialog, parms, canShowFunc));

    public void AddUI(Panel panel, object?[]? parms = null, Func<bool>? canShowFunc = null)
        => m_SeqDataList.Add(new SequenceData(panel, parms, canShowFunc));

    /// <summary>Shows the next queued popup; one whose test says no is dropped and the next is tried.</summary>
    public void ShowUIBySeq()
    {
        if (m_SeqDataList.Count == 0) return;
        var next = m_SeqDataList[0];
        m_SeqDataList.RemoveAt(0);
        if (!next.CanShow())
        {
            EventManager.Instance.TriggerEvent(EventName.DialogList);
            return;
        }
        ShowUI(next.Path, false, next.Parms);
    }

    public void ShowDialogList(EventInfo? info) => ShowUIBySeq();

    /// <summary>The popup layer follows the new scene's main camera.</summary>
    public void OnSceneChanged(EventInfo? info)
    {
        if (m_Canvas.IsAlive()) m_Canvas.WorldCamera = Camera.Main;
    }
}
