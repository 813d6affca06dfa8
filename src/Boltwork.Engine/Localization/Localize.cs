using Boltwork.Engine.UI;

namespace Boltwork.Engine.Localization;

/// <summary>
/// Shows a term of the localisation table on the text of its node, in the current language,
/// and again whenever the language changes (while enabled).
/// </summary>
public sealed class Localize : Component, ILocalizedText
{
    private string m_Term = "";
    private bool m_Registered;

    /// <summary>The term shown; setting it shows its text at once when enabled.</summary>
    public string Term
    {
        get => m_Term;
        set
        {
            m_Term = value ?? "";
            if (IsActiveAndEnabled) OnLocalize();
        }
    }

    public UIText? Target => GetComponent<UIText>();

    /// <summary>Applied to the translation before it is shown (a screen's styling of it), if set.</summary>
    public Func<string, string>? Transform { get; set; }

    public void OnLocalize()
    {
        var text = Target;
        if (text == null || m_Term.Length == 0) return;
        var translation = LocalizationTable.Current.GetTranslation(m_Term);
        var transform = Transform;
        text.Text = transform == null ? translation : CallbackGuard.Invoke(this, "localize transform", () => transform(translation), translation);
    }

    protected override void OnEnable()
    {
        LocalizationTable.Current.Register(this);
        m_Registered = true;
        OnLocalize();
    }

    protected override void OnDisable()
    {
        if (!m_Registered) return;
        m_Registered = false;
        LocalizationTable.Current.Unregister(this);
    }
}
