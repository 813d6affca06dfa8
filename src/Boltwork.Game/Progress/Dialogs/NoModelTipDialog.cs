using Boltwork.Engine.Localization;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>The notice that the next model level could not be downloaded; its text may break into lines.</summary>
public sealed class NoModelTipDialog : UIBase
{
    public UIText? m_DescText;
    public ButtonTouchEffect? m_OKBtn;

    private bool m_Bound;

    protected override void Awake()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_OKBtn?.AddListener(CloseSelf);
    }

    /// <summary>The back key does what the OK button does.</summary>
    public override bool OnBackKey()
    {
        if (!CanPress(m_OKBtn)) return false;
        CloseSelf();
        return true;
    }

    protected override void OnShow(object?[]? param)
    {
        base.OnShow(param);
        if (m_DescText == null) return;
        // Localised on the template, the text keeps its line breaks through a change of language.
        if (m_DescText.GetComponent<Localize>() is { } localize)
        {
            localize.Transform = LineBreaks;
            localize.Term = nameof(LanguageKey.k_download_failed);
        }
        else m_DescText.Text = LineBreaks(LanguageController.Instance.GetTranslate(LanguageKey.k_download_failed));
    }

    /// <summary>Every backslash followed by "n" (the texts keep line breaks as those two characters) becomes a line break.</summary>
    public static string LineBreaks(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal);
}
