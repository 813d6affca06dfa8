using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>How a font set draws a text: its outline (the look a font material gives).</summary>
public sealed record FontMaterial(float OutlineWidth, Color OutlineColor)
{
    public void ApplyTo(UIText text)
    {
        text.OutlineWidth = OutlineWidth;
        text.OutlineColor = OutlineColor;
    }
}

/// <summary>
/// Gives the text of its node the font set of the current language (0 default, 1 Japanese and
/// Korean, 2 Russian and Traditional Chinese, 3 Thai) while enabled, and again on "UpdateLanguage".
/// </summary>
public sealed class I2Font : Component
{
    public const int FontSetCount = 4;

    public UIText? m_Text;
    public Font?[] m_Fonts = new Font?[FontSetCount];
    public FontMaterial?[] m_FontMaterials = new FontMaterial?[FontSetCount];

    private bool m_Registered;

    protected override void Awake() => m_Text = GetComponent<UIText>();

    protected override void OnEnable()
    {
        EventManager.Instance.RegisterEvent(EventName.UpdateLanguage, OnUpdateLanguage);
        m_Registered = true;
        UpdateFont();
    }

    protected override void OnDisable()
    {
        if (!m_Registered) return;
        m_Registered = false;
        if (EventManager.CheckInstance()) EventManager.Instance.RemoveEvent(EventName.UpdateLanguage, OnUpdateLanguage);
    }

    private void OnUpdateLanguage(EventInfo info) => UpdateFont();

    /// <summary>The text takes the font and font material of the current language's set (where the template gives one).</summary>
    public void UpdateFont()
    {
        if (m_Text == null) return;
        var language = LanguageController.CheckInstance() ? LanguageController.Instance.CurrentLanguage : LanguageType.English;
        int index = LanguageController.GetFontIndex(language);
        if (index < m_Fonts.Length && m_Fonts[index] is { } font) m_Text.Font = font;
        if (index < m_FontMaterials.Length && m_FontMaterials[index] is { } material) material.ApplyTo(m_Text);
    }
}
