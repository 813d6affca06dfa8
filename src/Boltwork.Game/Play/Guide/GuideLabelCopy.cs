/*
 * Duplicates a UI node under a new parent by one of two routes. Make asks the template registry
 * first and falls back to CopyLooks, which walks the source's subtree and rebuilds it from layout,
 * image and text values. That fallback is a snapshot: later changes to the source's text or colour
 * do not reach it.
 */
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// A copy of a label for the dragging hand to carry: its template built again when it came from
/// one, else its rectangles, pictures and texts as they look now (no buttons or behaviour).
/// </summary>
public static class GuideLabelCopy
{
    public static UIRect? Make(UIRect source, Node parent)
    {
        if (!source.IsAlive()) return null;
        // A template path alone is not enough: when Copy gives null the pattern fails and the
        // looks are copied instead.
        if (source.Node.TemplatePath != null && EngineRuntime.Current.Templates.Copy(source.Node, parent) is { } built)
        {
            built.SetActive(true);
            return UIRect.Of(built);
        }
        return CopyLooks(source.Node, parent);
    }

    private static UIRect CopyLooks(Node source, Node parent)
    {
        var node = new Node(source.Name, parent);
        var from = UIRect.Of(source);
        var rect = UIRect.Of(node);
        // Size and position are relative to anchors and pivot, so all four must match to keep the
        // layout.
        rect.SetAnchors(from.AnchorMin, from.AnchorMax);
        rect.Pivot = from.Pivot;
        rect.SizeDelta = from.SizeDelta;
        rect.AnchoredPosition = from.AnchoredPosition;
        node.LocalScale = source.LocalScale;
        node.LocalRotation = source.LocalRotation;
        if (source.GetComponent<UIImage>() is { } image)
        {
            var copy = node.AddComponent<UIImage>();
            copy.Sprite = image.Sprite;
            copy.Type = image.Type;
            copy.Color = image.Color;
            copy.PreserveAspect = image.PreserveAspect;
            // The copy must not catch touches meant for what lies beneath it.
            copy.RaycastTarget = false;
        }
        if (source.GetComponent<UIText>() is { } text)
        {
            var copy = node.AddComponent<UIText>();
            copy.Font = text.Font;
            copy.FontSize = text.FontSize;
            copy.AutoSize = text.AutoSize;
            copy.FontSizeMin = text.FontSizeMin;
            copy.FontSizeMax = text.FontSizeMax;
            copy.Alignment = text.Alignment;
            copy.Bold = text.Bold;
            copy.Color = text.Color;
            copy.OutlineWidth = text.OutlineWidth;
            copy.OutlineColor = text.OutlineColor;
            copy.Text = text.Text;
            copy.RaycastTarget = false;
        }
        // Skipping a child drops its whole subtree; the top source is copied even when inactive.
        foreach (var child in source.GetChildren())
            if (child.ActiveSelf && child.GetComponent<UIRect>() != null) CopyLooks(child, node);
        return rect;
    }
}
