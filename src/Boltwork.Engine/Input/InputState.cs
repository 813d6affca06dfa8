using System.Numerics;

namespace Boltwork.Engine.Input;

/// <summary>The keys the game and the developer tools read.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Escape, Enter, Space, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum InputEventKind { PointerMove, PointerDown, PointerUp, Scroll, KeyDown, KeyUp, Text, TouchDown, TouchMove, TouchUp }

/// <summary>
/// One raw input event. Pointer positions are screen pixels with the origin at the bottom left
/// and y up. Button 0 is the left button (the single touch), 1 the right, 2 the middle.
/// <see cref="Scroll"/> is in wheel notches (one per click of a wheel); <see cref="Character"/>
/// is the Unicode codepoint a <see cref="InputEventKind.Text"/> event typed. The touch events
/// carry the finger's id in <see cref="Button"/>.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, int Button = 0, Key Key = Key.None, Vector2 Scroll = default, int Character = 0);

/// <summary>One finger on the screen: its id (stable while it stays down) and where it is, in screen pixels.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);

/// <summary>
/// The input of the current frame, built from the events queued since the last one (by the
/// window backend, or injected by the headless host). Edges ("down this frame") last one frame.
/// Touches are kept apart from the pointer: a finger moves neither the pointer nor the buttons,
/// so the UI's events follow the mouse alone, and the level's gestures read the fingers.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private readonly object m_Gate = new();
    private readonly List<InputEvent> m_Queued = new();
    private readonly List<InputEvent> m_FrameEvents = new();
    private readonly bool[] m_Buttons = new bool[ButtonCount];
    private readonly bool[] m_ButtonsDown = new bool[ButtonCount];
    private readonly bool[] m_ButtonsUp = new bool[ButtonCount];
    private readonly HashSet<Key> m_Keys = new();
    private readonly HashSet<Key> m_KeysDown = new();
    private readonly HashSet<Key> m_KeysUp = new();
    private readonly List<TouchPoint> m_Touches = new();

    /// <summary>Where the pointer is, in screen pixels (origin bottom left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel movement of this frame, in notches.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>The axis name under which the game reads the wheel.</summary>
    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    /// <summary>
    /// What one notch of the wheel adds to the "Mouse ScrollWheel" axis. The game multiplies
    /// the axis by 80 for its zoom step, so one notch changes the level's field of view by 8
    /// degrees (its whole range of 24 in three notches).
    /// </summary>
    public const float ScrollWheelPerNotch = 0.1f;

    /// <summary>
    /// A named axis of this frame: "Mouse ScrollWheel" is the vertical wheel (positive away from
    /// the player) at <see cref="ScrollWheelPerNotch"/> a notch; any other name reads 0.
    /// </summary>
    public float GetAxis(string name)
        => string.Equals(name, ScrollWheelAxis, StringComparison.Ordinal) ? ScrollDelta.Y * ScrollWheelPerNotch : 0f;

    /// <summary>
    /// Fingers on the screen this frame. The desktop window gives none (its left button is the
    /// single touch, <see cref="GetButton"/> 0); touches come from a backend that has them, or
    /// are injected by the headless host, so that pinches can be played.
    /// </summary>
    public int TouchCount => m_Touches.Count;

    /// <summary>The finger at <paramref name="index"/>, in the order the fingers went down (0 the oldest still down).</summary>
    public TouchPoint GetTouch(int index) => m_Touches[index];

    /// <summary>This frame's events in the order they happened (for UI event dispatch).</summary>
    public IReadOnlyList<InputEvent> FrameEvents => m_FrameEvents;

    /// <summary>Queues an event for the next frame; safe from any thread.</summary>
    public void Queue(InputEvent e)
    {
        lock (m_Gate) m_Queued.Add(e);
    }

    public bool GetButton(int button) => InRange(button) && m_Buttons[button];
    public bool GetButtonDown(int button) => InRange(button) && m_ButtonsDown[button];
    public bool GetButtonUp(int button) => InRange(button) && m_ButtonsUp[button];
    public bool GetKey(Key key) => m_Keys.Contains(key);
    public bool GetKeyDown(Key key) => m_KeysDown.Contains(key);
    public bool GetKeyUp(Key key) => m_KeysUp.Contains(key);

    private static bool InRange(int button) => button is >= 0 and < ButtonCount;

    private int FindTouch(int fingerId)
    {
        for (int i = 0; i < m_Touches.Count; i++)
            if (m_Touches[i].FingerId == fingerId) return i;
        return -1;
    }

    /// <summary>Applies the queued events as this frame's input.</summary>
    internal void BeginFrame()
    {
        Array.Clear(m_ButtonsDown);
        Array.Clear(m_ButtonsUp);
        if (m_KeysDown.Count > 0) m_KeysDown.Clear();
        if (m_KeysUp.Count > 0) m_KeysUp.Clear();
        m_FrameEvents.Clear();
        ScrollDelta = Vector2.Zero;
        lock (m_Gate)
        {
            if (m_Queued.Count == 0) return;
            m_FrameEvents.AddRange(m_Queued);
            m_Queued.Clear();
        }
        foreach (var e in m_FrameEvents) Apply(e);
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerDown when InRange(e.Button):
                PointerPosition = e.Position;
                if (!m_Buttons[e.Button]) m_ButtonsDown[e.Button] = true;
                m_Buttons[e.Button] = true;
                break;
            case InputEventKind.PointerUp when InRange(e.Button):
                PointerPosition = e.Position;
                if (m_Buttons[e.Button]) m_ButtonsUp[e.Button] = true;
                m_Buttons[e.Button] = false;
                break;
            case InputEventKind.Scroll:
                ScrollDelta += e.Scroll;
                break;
            case InputEventKind.KeyDown:
                if (m_Keys.Add(e.Key)) m_KeysDown.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (m_Keys.Remove(e.Key)) m_KeysUp.Add(e.Key);
                break;
            case InputEventKind.TouchDown:
            case InputEventKind.TouchMove:
                int at = FindTouch(e.Button);
                if (at >= 0) m_Touches[at] = new TouchPoint(e.Button, e.Position);
                else if (e.Kind == InputEventKind.TouchDown) m_Touches.Add(new TouchPoint(e.Button, e.Position));
                break;
            case InputEventKind.TouchUp:
                int up = FindTouch(e.Button);
                if (up >= 0) m_Touches.RemoveAt(up);
                break;
        }
    }
}
