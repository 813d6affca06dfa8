using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// Makes the links of a text clickable: a link whose identifier contains "privacy" opens the
/// privacy policy, any other the terms of service; a click beside every link does nothing.
/// </summary>
public sealed class LoadLink : Component, IPointerClickHandler
{
    public UIText? PrivacyText;

    protected override void Awake() => PrivacyText ??= GetComponent<UIText>();

    public void OnPointerClick(PointerData eventData)
    {
        if (PrivacyText == null) return;
        var id = PrivacyText.FindLinkId(eventData.Position, Camera.Main);
        if (id == null) return;
        if (id.Contains("privacy", StringComparison.Ordinal)) Vrinsoft.PrivacyManager.ShowPrivacyPolicyView();
        else Vrinsoft.PrivacyManager.ShowTermsOfServiceView();
    }
}
