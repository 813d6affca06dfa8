using System.Numerics;
using System.Text;
using Boltwork.Engine.Input;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

/// <summary>What a text field accepts, character by character.</summary>
public enum InputContentType
{
    Standard,
    /// <summary>Digits, with a minus sign only first.</summary>
    IntegerNumber,
    /// <summary>Digits and one decimal point, with a minus sign only first.</summary>
    DecimalNumber,
    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text field: a click focuses it, typed characters are added at the end (each
/// checked by <see cref="ContentType"/>, then by <see cref="OnValidateInput"/>, which returns
/// the character to add or '\0' to refuse it, and by <see cref="CharacterLimit"/>),
/// Backspace removes the last one, Enter ends the edit and submits, Escape ends it and puts
/// back the text it began with; pressing elsewhere ends it too. The text is shown without
/// tags; the placeholder shows while it is empty; a caret blinks while focused.
/// </summary>
public sealed class UIInputField : UISelectable, IPointerClickHandler
{
    private const float CaretBlinkPeriod = 1.06f;
    private string m_Text = "";
    private string m_TextAtFocus = "";
    private int m_CharacterLimit;
    private UIText? m_TextComponent;
    private UIGraphic? m_Placeholder;
    private UIImage? m_Caret;
    private float m_FocusTime;
    private readonly StringBuilder m_Builder = new();

    public UIInputField()
    {
        OnValueChanged = new UIEvent<string>(this, "OnValueChanged");
        OnEndEdit = new UIEvent<string>(this, "OnEndEdit");
        OnSubmit = new UIEvent<string>(this, "OnSubmit");
    }

    /// <summary>Every change of the text.</summary>
    public UIEvent<string> OnValueChanged { get; }

    /// <summary>The edit ended (Enter, Escape, or focus lost), with the final text.</summary>
    public UIEvent<string> OnEndEdit { get; }

    /// <summary>Enter ended the edit.</summary>
    public UIEvent<string> OnSubmit { get; }

    /// <summary>
    /// Checks one typed character: (text so far, index it goes to, character) → the character
    /// to add, or '\0' to refuse it.
    /// </summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>The most characters the text may hold (0: no limit).</summary>
    public int CharacterLimit
    {
        get => m_CharacterLimit;
        set
        {
            m_CharacterLimit = Math.Max(0, value);
            if (m_CharacterLimit > 0 && m_Text.Length > m_CharacterLimit) Text = m_Text[..m_CharacterLimit];
        }
    }

    /// <summary>Shows the text (its tags are not read).</summary>
    public UIText? TextComponent
    {
        get => m_TextComponent;
        set
        {
            m_TextComponent = value;
            if (value != null) value.RichText = false;
            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public UIGraphic? Placeholder
    {
        get => m_Placeholder;
        set
        {
            m_Placeholder = value;
            UpdateDisplay();
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>The text; set by code it is cut to the limit (not checked otherwise) and heard by the listeners.</summary>
    public string Text
    {
        get => m_Text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        value = value.Replace("\r", "").Replace("\n", "");
        if (m_CharacterLimit > 0 && value.Length > m_CharacterLimit) value = value[..m_CharacterLimit];
        if (value == m_Text) return;
        m_Text = value;
        UpdateDisplay();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>Focuses the field (as a click does).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!IsFocused)
        {
            IsFocused = true;
            m_TextAtFocus = m_Text;
            m_FocusTime = Runtime.Time.UnscaledTime;
        }
        var events = UISystem.Current.Events;
        if (events.Selected != Node) events.SetSelected(Node);
        UpdateDisplay();
    }

    /// <summary>Ends the edit, keeping the text.</summary>
    public void DeactivateInputField() => EndEdit(restore: false);

    public void OnPointerClick(PointerData data)
    {
        if (data.Button != PointerButton.Left) return;
        ActivateInputField();
    }

    public override void OnDeselect(PointerData? data)
    {
        base.OnDeselect(data);
        EndEdit(restore: false);
    }

    protected override void OnDisable()
    {
        EndEdit(restore: false);
        base.OnDisable();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            EndEdit(restore: false);
            return;
        }
        var events = Runtime.Input.FrameEvents;
        for (int i = 0; i < events.Count && IsFocused; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.Text) Append(e.Character);
            else if (e.Kind == InputEventKind.KeyDown)
            {
                switch (e.Key)
                {
                    case Key.Backspace:
                        if (m_Text.Length > 0)
                        {
                            int cut = m_Text.Length >= 2 && char.IsLowSurrogate(m_Text[^1]) && char.IsHighSurrogate(m_Text[^2]) ? 2 : 1;
                            SetText(m_Text[..^cut], notify: true);
                        }
                        break;
                    case Key.Enter:
                        OnSubmit.Invoke(m_Text);
                        EndEdit(restore: false);
                        break;
                    case Key.Escape:
                        EndEdit(restore: true);
                        break;
                }
            }
        }
        UpdateCaret();
    }

    private void Append(int codepoint)
    {
        if (codepoint < 32 || codepoint == 127 || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        string piece = char.ConvertFromUtf32(codepoint);
        if (m_CharacterLimit > 0 && m_Text.Length + piece.Length > m_CharacterLimit) return;
        if (piece.Length == 1)
        {
            char c = piece[0];
            if (!Accepts(c)) return;
            if (OnValidateInput is { } validate)
            {
                c = CallbackGuard.Invoke(this, "OnValidateInput", () => validate(m_Text, m_Text.Length, c), '\0');
                if (c == '\0') return;
            }
            piece = c.ToString();
        }
        else if (ContentType != InputContentType.Standard) return;
        m_Builder.Clear().Append(m_Text).Append(piece);
        SetText(m_Builder.ToString(), notify: true);
    }

    private bool Accepts(char c) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && m_Text.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && m_Text.Length == 0) || (c == '.' && !m_Text.Contains('.')),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    private void EndEdit(bool restore)
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (restore) SetText(m_TextAtFocus, notify: true);
        UpdateDisplay();
        OnEndEdit.Invoke(m_Text);
        var events = UISystem.Existing?.Events;
        if (events != null && events.Selected == Node) events.SetSelected(null);
    }

    private void UpdateDisplay()
    {
        if (m_TextComponent.IsAlive()) m_TextComponent!.Text = m_Text;
        if (m_Placeholder.IsAlive()) m_Placeholder!.Enabled = m_Text.Length == 0 && !IsFocused;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (!m_TextComponent.IsAlive())
        {
            if (m_Caret.IsAlive()) m_Caret!.Enabled = false;
            return;
        }
        bool show = IsFocused && ((Runtime.Time.UnscaledTime - m_FocusTime) % CaretBlinkPeriod) < CaretBlinkPeriod * 0.5f;
        if (!show)
        {
            if (m_Caret.IsAlive()) m_Caret!.Enabled = false;
            return;
        }
        if (!m_Caret.IsAlive())
        {
            var node = new Node("Caret", m_TextComponent!.Node);
            m_Caret = node.AddComponent<UIImage>();
            m_Caret.RaycastTarget = false;
        }
        var text = m_TextComponent!;
        var end = text.EndCaret;
        var rect = m_Caret!.Rect;
        rect.SizeDelta = new Vector2(MathF.Max(3f, text.ResolvedFontSize * 0.06f), end.Height * 0.9f);
        rect.Pivot = new Vector2(0, 0);
        // The caret's anchors sit at the text rectangle's centre; its position is in the text's units.
        var centre = text.Rect.Rect.Center;
        rect.AnchoredPosition = new Vector2(end.X + 2f, end.Y + end.Height * 0.05f) - centre;
        m_Caret.Color = text.Color;
        m_Caret.Enabled = true;
    }
}
