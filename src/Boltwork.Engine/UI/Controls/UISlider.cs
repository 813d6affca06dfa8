using System.Numerics;

namespace Boltwork.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill (its
/// rectangle's anchors span the filled part) and a handle (anchored at the value), and set
/// by pressing or dragging along the slider. Setting <see cref="Value"/> clamps it and tells
/// <see cref="OnValueChanged"/> when it changed, by the pointer or by code.
/// </summary>
public sealed class UISlider : UISelectable, IDragHandler, IInitializeDragHandler
{
    private float m_Min, m_Max = 1f, m_Value;
    private bool m_WholeNumbers;
    private SliderDirection m_Direction;
    private UIRect? m_FillRect, m_HandleRect;
    private Vector2 m_GrabOffset;

    public UISlider() { OnValueChanged = new UIEvent<float>(this, "OnValueChanged"); }

    public UIEvent<float> OnValueChanged { get; }

    /// <summary>Spans the filled part (from the start to the value).</summary>
    public UIRect? FillRect { get => m_FillRect; set { m_FillRect = value; UpdateVisuals(); } }

    /// <summary>Sits at the value.</summary>
    public UIRect? HandleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }

    public SliderDirection Direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }

    public float MinValue { get => m_Min; set { if (float.IsFinite(value)) { m_Min = value; Set(m_Value, true); UpdateVisuals(); } } }

    public float MaxValue { get => m_Max; set { if (float.IsFinite(value)) { m_Max = value; Set(m_Value, true); UpdateVisuals(); } } }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, true); UpdateVisuals(); } }

    public float Value
    {
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => m_Max == m_Min ? 0f : Math.Clamp((Value - m_Min) / (m_Max - m_Min), 0f, 1f);
        set => Value = m_Min + (m_Max - m_Min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Slider value {value} of \"{Node.Path}\" refused; kept {m_Value}");
            return;
        }
        float lo = MathF.Min(m_Min, m_Max), hi = MathF.Max(m_Min, m_Max);
        float v = Math.Clamp(value, lo, hi);
        if (m_WholeNumbers) v = MathF.Round(v);
        if (v == m_Value) return;
        m_Value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private int Axis => m_Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected override void Awake() => UpdateVisuals();

    /// <summary>Puts the fill's and the handle's anchors at the value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (m_FillRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1 - n);
            else SetAxis(ref max, axis, n);
            m_FillRect!.SetAnchors(min, max);
        }
        if (m_HandleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            m_HandleRect!.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerData data)
    {
        base.OnPointerDown(data);
        if (data.Button != PointerButton.Left || !IsInteractable()) return;
        m_GrabOffset = Vector2.Zero;
        // Pressing the handle keeps it where it was grabbed; elsewhere the value jumps there.
        if (m_HandleRect.IsAlive() && m_HandleRect!.ScreenToLocalPoint(data.Position, data.EventCamera, out var onHandle) && m_HandleRect.Rect.Contains(onHandle))
            m_GrabOffset = onHandle - m_HandleRect.Rect.Center;
        else
            UpdateDrag(data);
    }

    public void OnInitializeDrag(PointerData data) => data.UseDragThreshold = false;

    public void OnDrag(PointerData data)
    {
        if (data.Button != PointerButton.Left || !IsInteractable()) return;
        UpdateDrag(data);
    }

    private void UpdateDrag(PointerData data)
    {
        var track = (m_FillRect ?? m_HandleRect)?.ParentRect ?? GetComponent<UIRect>();
        if (track == null || !track.ScreenToLocalPoint(data.Position, data.EventCamera, out var local)) return;
        var r = track.Rect;
        local -= m_GrabOffset;
        float size = Axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        float t = Axis == 0 ? (local.X - r.X) / r.Width : (local.Y - r.Y) / r.Height;
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
