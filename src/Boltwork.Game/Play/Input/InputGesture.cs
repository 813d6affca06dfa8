using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// Reads the pointer once a frame and turns it into the level's gestures: touch down (in screen
/// pixels, for the tap ray), touch up, tap, fast tap (1 single, 2 double), drag-rotate with a
/// trailing follow and coasting, two-finger zoom, a right-button move, and an idle auto-turn.
/// Everything else is measured in reference units (1080 × 1920). Fingers are read while any is
/// down (<see cref="InputState.TouchCount"/>); otherwise the mouse: the left button is the
/// touch, the right button the move, the wheel the zoom. The controller subscribes to the events
/// and switches the abilities with the four flags; the machine knows nothing of levels.
/// <code>
/// gesture.OnTouchClickEvent += OnTouchClick;   // a tap reaches a subscriber as click, then up
/// gesture.ClickEnable = false;                 // taps end without a click
/// </code>
/// </summary>
public sealed class InputGesture : Component
{
    /// <summary>The widget tags through which a touch still reaches the level.</summary>
    public const string BoxTag = "Box";
    public const string HoleTag = "Hole";
    public const string ProgressTag = "Progress";

    /// <summary>Below this a trailing step counts as no movement at all.</summary>
    private const float ZeroLength = 0.00001f;

    public bool m_IsLocked;
    public bool m_ClickEnable = true;
    public bool m_DragTurnEnable = true;
    public bool m_DragMoveEnable;
    public bool m_DualDragEnable = true;
    public bool m_AutoTurnEnable = true;

    public event Action<Vector2>? OnTouchDownEvent;
    public event Action? OnTouchUpEvent;
    public event Action? OnTouchClickEvent;
    public event Action<Vector2>? OnRotateEvent;
    public event Action<Vector2>? OnMoveEvent;
    public event Action<float>? OnViewScaleEvent;

    public Vector2 m_PosRatio = Vector2.One;
    public TouchState m_TouchState;
    public bool m_IsTouchDownUI;
    public bool m_CanTriggerClick;
    public Vector2 m_TouchDownPos;
    public bool m_IsRotateStop;
    public Vector2 m_LastTouchPos;
    public Vector2 m_NowTouchPos;
    public Vector2 m_NowShowPos;
    public float m_LastDualDistance;
    public Vector2 m_MoveDownPos;
    public Vector2 m_LastMovePos;
    public Vector2 m_LastMovePos1;
    public bool m_IsAutoTurn;
    public float m_AutoWaitTime;

    public event Action<int>? OnFastClickEvent;

    public RectF m_FastClickRect;
    public int m_FastClickNum;
    public bool m_CanTriggerFastClick;
    public float m_LastDownTime;
    public float m_LastClickTime;

    public bool ClickEnable { get => m_ClickEnable; set => m_ClickEnable = value; }
    public bool DragTurnEnable { get => m_DragTurnEnable; set => m_DragTurnEnable = value; }
    public bool DualDragEnable { get => m_DualDragEnable; set => m_DualDragEnable = value; }
    public bool AutoTurnEnable { get => m_AutoTurnEnable; set => m_AutoTurnEnable = value; }

    public TouchState State => m_TouchState;

    protected override void Start()
    {
        m_AutoWaitTime = GameConst.AutoTurnTime;
        m_IsAutoTurn = false;
        m_TouchState = TouchState.None;
        InitPosRatio();
    }

    /// <summary>Reference units per screen pixel, the same in x and y: the tighter of the two fits.</summary>
    public void InitPosRatio()
    {
        float r = MathF.Min(GameDefine.ScreenUIWidth / (float)Screen.Width, GameDefine.ScreenUIHeight / (float)Screen.Height);
        m_PosRatio = new Vector2(r, r);
    }

    public Vector2 AdapterPos(Vector2 screenPoint) => screenPoint * m_PosRatio;

    protected override void Update()
    {
        if (m_IsLocked) return;
        var input = EngineRuntime.Current.Input;
        int touches = input.TouchCount;
        if (touches > 0)
        {
            if (touches == 1) OneTouchUpdate(input.GetTouch(0).Position);
            else
            {
                var a = AdapterPos(input.GetTouch(0).Position);
                var b = AdapterPos(input.GetTouch(1).Position);
                TwoTouchUpdate(Vector2.Distance(a, b) * GameConst.DualScaleRatio);
            }
            return;
        }

        var pointer = input.PointerPosition;
        float wheel;
        if (input.GetButtonDown(0)) TouchDown(pointer);
        else if (input.GetButton(0)) TouchMove(pointer);
        else if (input.GetButtonDown(1)) MoveDown(pointer);
        else if (input.GetButton(1)) MoveMove(pointer);
        else if (m_DualDragEnable && (wheel = input.GetAxis(InputState.ScrollWheelAxis)) != 0f) OnViewScaleEvent?.Invoke(wheel * GameConst.ScrollWhellSpeed);
        else ZeroTouchUpdate();
    }

    // ---- one and two fingers ----------------------------------------------------------------

    private void OneTouchUpdate(Vector2 point)
    {
        switch (m_TouchState)
        {
            case TouchState.None:
            case TouchState.DragInertia:
                TouchDown(point);
                break;
            case TouchState.OneDown:
            case TouchState.OneDrag:
                TouchMove(point);
                break;
            case TouchState.TwoDrag:
                // One finger of a pinch was lifted: the other goes on as a drag, with no new touch.
                if (!IsOnScreen(point)) return;
                m_IsRotateStop = false;
                m_TouchState = TouchState.OneDrag;
                m_LastTouchPos = m_NowTouchPos = m_TouchDownPos = m_NowShowPos = AdapterPos(point);
                break;
        }
    }

    private void TwoTouchUpdate(float value)
    {
        // The first frame of a pinch only takes its measure.
        if (m_TouchState != TouchState.TwoDrag) m_TouchState = TouchState.TwoDrag;
        else if (m_DualDragEnable) OnViewScaleEvent?.Invoke(value - m_LastDualDistance);
        m_LastDualDistance = value;
    }

    private void TouchDown(Vector2 point)
    {
        // A press outside the game's screen (a letterbox bar, beyond the window) is not a touch.
        if (!IsOnScreen(point)) return;
        m_IsRotateStop = false;
        m_IsAutoTurn = false;
        m_TouchState = TouchState.OneDown;
        m_AutoWaitTime = GameConst.AutoTurnTime;
        m_LastTouchPos = m_NowTouchPos = m_NowShowPos = m_TouchDownPos = AdapterPos(point);
        UpdateIsTouchDownUI(point);
        if (!m_IsTouchDownUI) OnTouchDownEvent?.Invoke(point);
    }

    private void TouchMove(Vector2 point)
    {
        if (m_TouchState is not (TouchState.OneDown or TouchState.OneDrag)) return;
        if (!IsOnScreen(point)) return;
        m_NowTouchPos = AdapterPos(point);
        if (m_IsTouchDownUI) return;
        if (m_TouchState == TouchState.OneDown)
        {
            if (Vector2.Distance(m_NowTouchPos, m_TouchDownPos) >= GameConst.DragMinDistance)
            {
                m_TouchState = TouchState.OneDrag;
                DoDragRotate();
            }
        }
        else DoDragRotate();
        m_LastTouchPos = m_NowTouchPos;
    }

    private void ZeroTouchUpdate()
    {
        switch (m_TouchState)
        {
            case TouchState.DragInertia:
                if (m_DragTurnEnable)
                {
                    DoDragRotate();
                    if (!m_IsRotateStop) return;
                }
                m_TouchState = TouchState.None;
                return;
            case TouchState.None:
                UpdateAutoTurn();
                return;
        }

        if (m_IsTouchDownUI)
        {
            ResetTouch();
            return;
        }

        switch (m_TouchState)
        {
            case TouchState.OneDrag:
                m_TouchState = TouchState.DragInertia;
                if (m_DragTurnEnable)
                {
                    DoDragRotate();
                    if (m_IsRotateStop) m_TouchState = TouchState.None;
                }
                else m_TouchState = TouchState.None;
                OnTouchUpEvent?.Invoke();
                break;
            case TouchState.OneDown:
                if (m_ClickEnable && m_CanTriggerClick)
                {
                    OnTouchClickEvent?.Invoke();
                    DoFastClick_Click();
                }
                OnTouchUpEvent?.Invoke();
                ResetTouch();
                break;
            case TouchState.TwoDrag:
                OnTouchUpEvent?.Invoke();
                ResetTouch();
                break;
        }
    }

    private void ResetTouch()
    {
        m_AutoWaitTime = GameConst.AutoTurnTime;
        m_IsAutoTurn = false;
        m_TouchState = TouchState.None;
    }

    /// <summary>One coasting step, as the zero-touch update takes it while the view coasts.</summary>
    public void UpdateDragInertia()
    {
        if (m_TouchState != TouchState.DragInertia) return;
        if (m_DragTurnEnable)
        {
            DoDragRotate();
            if (!m_IsRotateStop) return;
        }
        m_TouchState = TouchState.None;
    }

    // ---- turning ---------------------------------------------------------------------------

    /// <summary>
    /// One rotation step: the shown point follows the finger by a share that depends on the
    /// finger's speed, and the view turns by a power of that step, capped at 850 units a second;
    /// a step slower than one unit a second closes the gap and comes to rest. A frame of no
    /// time takes no step: the speed would divide by zero and the turn would be lost for good.
    /// </summary>
    private void DoDragRotate()
    {
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        float follow = Math.Clamp(GameConst.GetLerpValue(Vector2.Distance(m_NowTouchPos, m_LastTouchPos), dt, out float power), 0f, 1f);
        m_IsRotateStop = false;
        var shown = m_NowShowPos + follow * (m_NowTouchPos - m_NowShowPos);
        var v = power * (shown - m_NowShowPos);
        float length = v.Length();
        if (length / dt > GameConst.MaxDragSpeed)
        {
            v = length < ZeroLength ? Vector2.Zero : v * (GameConst.MaxDragSpeed * dt / length);
        }
        else if (length / dt < 1f)
        {
            m_IsRotateStop = true;
            v = power * (m_NowTouchPos - m_NowShowPos);
            shown = m_NowTouchPos;
        }
        m_NowShowPos = shown;
        if (m_DragTurnEnable) OnRotateEvent?.Invoke(v);
    }

    private void UpdateAutoTurn()
    {
        if (!m_DragTurnEnable || !m_AutoTurnEnable) return;
        float dt = Time.DeltaTime;
        if (m_IsAutoTurn)
        {
            OnRotateEvent?.Invoke(new Vector2(-GameConst.AutoTurnSpeed * dt, 0f));
            return;
        }
        m_AutoWaitTime -= dt;
        if (m_AutoWaitTime <= 0f) m_IsAutoTurn = true;
    }

    /// <summary>Auto-turn off, its wait back to the full 3 s.</summary>
    public void StopAutoTurn()
    {
        m_AutoWaitTime = GameConst.AutoTurnTime;
        m_IsAutoTurn = false;
    }

    // ---- the right button -------------------------------------------------------------------

    private void MoveDown(Vector2 point)
    {
        if (!IsOnScreen(point)) return;
        m_TouchState = TouchState.OneDown;
        m_AutoWaitTime = GameConst.AutoTurnTime;
        m_IsAutoTurn = false;
        m_MoveDownPos = m_LastMovePos = m_LastMovePos1 = AdapterPos(point);
        UpdateIsTouchDownUI(point);
    }

    private void MoveMove(Vector2 point)
    {
        if (m_TouchState is not (TouchState.OneDown or TouchState.OneDrag)) return;
        if (!IsOnScreen(point)) return;
        m_LastMovePos1 = m_LastMovePos;
        m_LastMovePos = AdapterPos(point);
        if (!m_DragMoveEnable || m_IsTouchDownUI) return;
        if (m_TouchState == TouchState.OneDown)
        {
            if (Vector2.Distance(m_LastMovePos, m_MoveDownPos) < GameConst.DragMinDistance) return;
            m_TouchState = TouchState.OneDrag;
        }
        OnMoveEvent?.Invoke((m_LastMovePos - m_LastMovePos1) * GameConst.DragMovePower);
    }

    // ---- the screen's buttons ---------------------------------------------------------------

    /// <summary>
    /// Whether the touch began on the interface: then it stays off the level, unless the widget
    /// under it is a box or a hole (the level still turns, but no tap) or the screw counter (the
    /// level still turns and taps). Neither counts as a fast tap.
    /// </summary>
    private void UpdateIsTouchDownUI(Vector2 point)
    {
        bool overUI = UIEventSystem.Current.Raycast(point, out var hit);
        m_CanTriggerFastClick = m_CanTriggerClick = !overUI;
        m_IsTouchDownUI = overUI;
        if (overUI)
        {
            string tag = hit.Tag;
            if (tag is BoxTag or HoleTag)
            {
                m_IsTouchDownUI = false;
                m_CanTriggerClick = false;
            }
            else if (tag == ProgressTag)
            {
                m_IsTouchDownUI = false;
                m_CanTriggerClick = true;
            }
        }
        DoFastClick_Down(point);
    }

    // ---- fast taps --------------------------------------------------------------------------

    /// <summary>The band between the bottom bar and the top bar, in UI units from the bottom-left.</summary>
    public void UpdateFastClickRect(bool isNoAds)
    {
        var bottomTop = GameConst.GetBottomTop(isNoAds);
        var size = ScreenAdapter.GetUISize();
        m_FastClickRect = new RectF(0f, bottomTop.X, size.X, size.Y - bottomTop.X - bottomTop.Y);
    }

    /// <summary>The touch hit a piece of the level: no fast tap now, and the count starts again.</summary>
    public void DoFastClick_Item()
    {
        m_FastClickNum = 0;
        m_CanTriggerFastClick = false;
    }

    public void InitFastClick() => m_FastClickNum = 0;

    public void ClearFastClick() => m_FastClickNum = 0;

    private void DoFastClick_Down(Vector2 point)
    {
        if (m_CanTriggerFastClick)
        {
            var ui = ScreenAdapter.ScreenToUIPos(point);
            var r = m_FastClickRect;
            if (ui.X < r.X || ui.X >= r.X + r.Width || ui.Y < r.Y || ui.Y >= r.Y + r.Height) m_CanTriggerFastClick = false;
        }
        if (!m_CanTriggerFastClick)
        {
            m_FastClickNum = 0;
            return;
        }
        float now = Time.UnscaledTime;
        m_LastDownTime = now;
        if (m_FastClickNum > 0 && now - m_LastClickTime > GameConst.FastClick_ClickInterval) m_FastClickNum = 0;
    }

    private void DoFastClick_Click()
    {
        float now = Time.UnscaledTime;
        if (!m_CanTriggerFastClick || now - m_LastDownTime > GameConst.FastClick_ClickTime)
        {
            m_FastClickNum = 0;
            return;
        }
        m_FastClickNum++;
        m_LastClickTime = now;
        int n = 1;
        if (m_FastClickNum > 1)
        {
            m_FastClickNum = 0;
            n = 2;
        }
        OnFastClickEvent?.Invoke(n);
    }

    /// <summary>A hook for diagnostics; it writes nothing.</summary>
    public void ShowLog(string format, params object?[] args) { }

    private static bool IsOnScreen(Vector2 point)
        => point.X >= 0f && point.Y >= 0f && point.X < Screen.Width && point.Y < Screen.Height;
}
