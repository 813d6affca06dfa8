using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>How a control shows its state on its target graphic.</summary>
public enum SelectableTransition { None, ColorTint }

/// <summary>The tints of a control's states (multiplied into its target graphic's colour).</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Selected, Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.82f, 0.82f, 0.82f),
        Selected = new Color(0.96f, 0.96f, 0.96f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// Base of the controls (button, toggle, slider, text field): whether it can be used
/// (<see cref="Interactable"/>, its component enabled, and every canvas group above it
/// interactable), and the state it shows — normal, highlighted under the pointer, pressed,
/// selected, disabled — as a tint of its target graphic.
/// </summary>
public class UISelectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private UIGraphic? m_TargetGraphic;
    private bool m_TargetSet;
    private SelectionState m_Shown = (SelectionState)(-1);

    /// <summary>Whether the control reacts (combined with its canvas groups).</summary>
    public bool Interactable { get; set; } = true;

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic that shows the state (the one on the same node unless set).</summary>
    public UIGraphic? TargetGraphic
    {
        get
        {
            if (!m_TargetSet) { m_TargetGraphic = GetComponent<UIGraphic>(); m_TargetSet = m_TargetGraphic != null; }
            return m_TargetGraphic;
        }
        set { m_TargetGraphic = value; m_TargetSet = true; }
    }

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }
    public bool HasSelection { get; private set; }

    /// <summary>Usable now: interactable, enabled on an active node, and allowed by the canvas groups above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            if (HasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public virtual void OnPointerDown(PointerData data)
    {
        if (data.Button != PointerButton.Left) return;
        IsPointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerData data)
    {
        if (data.Button != PointerButton.Left) return;
        IsPointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerData data)
    {
        IsPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerData data)
    {
        IsPointerInside = false;
        RefreshState();
    }

    public virtual void OnSelect(PointerData? data)
    {
        HasSelection = true;
        RefreshState();
    }

    public virtual void OnDeselect(PointerData? data)
    {
        HasSelection = false;
        RefreshState();
    }

    protected override void OnEnable() => RefreshState();

    protected override void OnDisable()
    {
        IsPointerDown = IsPointerInside = false;
        var events = UISystem.Existing?.Events;
        if (HasSelection && events != null && events.Selected == Node) events.SetSelected(null);
        HasSelection = false;
        ShowState(SelectionState.Disabled);
    }

    // Canvas groups and the interactable flag change without events: follow them once a frame.
    protected override void LateUpdate() => RefreshState();

    protected void RefreshState()
    {
        var state = CurrentState;
        if (state != m_Shown) ShowState(state);
    }

    /// <summary>Shows a state on the target graphic (derived controls may add to it).</summary>
    protected virtual void ShowState(SelectionState state)
    {
        m_Shown = state;
        var g = TargetGraphic;
        if (g == null || !g.IsAlive()) return;
        if (Transition != SelectableTransition.ColorTint)
        {
            g.StateTint = Color.White;
            return;
        }
        var c = Colors;
        g.StateTint = state switch
        {
            SelectionState.Highlighted => c.Highlighted,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Selected => c.Selected,
            SelectionState.Disabled => c.Disabled,
            _ => c.Normal,
        };
    }
}

/// <summary>A control that runs <see cref="OnClick"/> when it is clicked while usable.</summary>
public sealed class UIButton : UISelectable, IPointerClickHandler
{
    public UIButton() { OnClick = new UIEvent(this, "OnClick"); }

    public UIEvent OnClick { get; }

    public void OnPointerClick(PointerData data)
    {
        if (data.Button != PointerButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>; its <see cref="Graphic"/> (a check mark
/// or a knob) is shown only while on; <see cref="OnValueChanged"/> hears every change.
/// </summary>
public sealed class UIToggle : UISelectable, IPointerClickHandler
{
    private bool m_IsOn;
    private UIGraphic? m_Graphic;

    public UIToggle() { OnValueChanged = new UIEvent<bool>(this, "OnValueChanged"); }

    public UIEvent<bool> OnValueChanged { get; }

    /// <summary>What is shown while on (hidden while off).</summary>
    public UIGraphic? Graphic
    {
        get => m_Graphic;
        set
        {
            m_Graphic = value;
            ShowGraphic();
        }
    }

    public bool IsOn
    {
        get => m_IsOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerData data)
    {
        if (data.Button != PointerButton.Left || !IsInteractable()) return;
        IsOn = !m_IsOn;
    }

    protected override void Awake() => ShowGraphic();

    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (m_Graphic.IsAlive()) m_Graphic!.Enabled = m_IsOn;
    }
}
