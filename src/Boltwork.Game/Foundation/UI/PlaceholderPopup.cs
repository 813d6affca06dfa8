using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Stands in for a popup whose template is not built yet: a panel naming it and a button that
/// closes it, so a flow that opens it can be followed. It keeps the arguments of its last
/// show, so what a caller passed can be read.
/// </summary>
public sealed class PlaceholderPopup : UIBase
{
    public string PopupName { get; private set; } = "";

    /// <summary>The arguments the popup was last shown with (none when it got none).</summary>
    public object?[]? Args { get; private set; }

    protected override void OnShow(object?[]? param) => Args = param;

    /// <summary>The name of the popup at a template path ("PopUI/Dialog/SettingDialog" → "SettingDialog").</summary>
    public static string NameOf(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    /// <summary>Builds the placeholder for <paramref name="path"/> under <paramref name="parent"/>.</summary>
    public static PlaceholderPopup Create(string path, Node parent)
    {
        string name = NameOf(path);
        var root = new Node(name, parent);
        var popup = PopupArt.Root<PlaceholderPopup>(root, PanelShowType.FastPop, PanelCloseType.Largen,
            path.Contains("/Panel/", StringComparison.Ordinal) ? UIType.Panel : UIType.Dialog);
        popup.PopupName = name;
        popup.m_DialogBackground = PopupArt.Scrim(root, clickToClose: true);
        var content = PopupArt.Panel(root, new Vector2(860, 620));
        popup.m_Content = content;
        var title = PopupArt.Header(content, null, PopupArt.Disabled);
        title.Text = name;
        var note = PopupArt.Text("Note", content.Node, new Vector2(760, 200), new Vector2(0, 20), PopupArt.BodySize, PopupArt.Slate);
        note.Text = $"{name} is not built yet.";
        var close = PopupArt.PillButton("CloseBtn", content.Node, new Vector2(480, 140), new Vector2(0, -200), PopupArt.Neutral, null, "OK");
        close.AddListener(popup.CloseSelf);
        return popup;
    }
}
