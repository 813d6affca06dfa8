using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// One keyframe track: one animated property of one node, its keyframes in time order (played in
/// list order, never sorted), the ease of its whole timeline, and whether it also shows and hides
/// its node. The component a kind needs is looked up once, when the track is made.
/// </summary>
public sealed class FramePathData
{
    public Node? trans;
    public FramePathType pathType;
    public List<FrameData>? dataList;
    public Ease ease;
    public bool controlActive;
    public UIRect? rect;
    public CanvasGroup? cg;
    public UIGraphic? graphic;
    public MeshRenderer? renderer;

    /// <summary>
    /// A track of <paramref name="kind"/> on <paramref name="node"/>, which is looked up for the
    /// component the kind needs: its rectangle, canvas group, UI graphic or mesh renderer.
    /// </summary>
    public FramePathData(Node node, FramePathType kind, List<FrameData>? keyframes, Ease ease, bool controlActive)
    {
        Set(node, kind, keyframes, ease, controlActive);
        if (node == null) return;
        switch (kind)
        {
            case FramePathType.AnchorPos3D: rect = node.GetComponent<UIRect>(); break;
            case FramePathType.CGAlpha: cg = node.GetComponent<CanvasGroup>(); break;
            case FramePathType.GraphicColor: graphic = node.GetComponent<UIGraphic>(); break;
            case FramePathType.MaterialColor: renderer = node.GetComponent<MeshRenderer>(); break;
        }
    }

    /// <summary>An <see cref="FramePathType.AnchorPos3D"/> track of the rectangle's node.</summary>
    public FramePathData(UIRect rect, List<FrameData>? keyframes, Ease ease, bool controlActive)
    {
        Set(rect?.Node, FramePathType.AnchorPos3D, keyframes, ease, controlActive);
        this.rect = rect;
    }

    /// <summary>A <see cref="FramePathType.CGAlpha"/> track of the group's node.</summary>
    public FramePathData(CanvasGroup cg, List<FrameData>? keyframes, Ease ease, bool controlActive)
    {
        Set(cg?.Node, FramePathType.CGAlpha, keyframes, ease, controlActive);
        this.cg = cg;
    }

    /// <summary>A <see cref="FramePathType.GraphicColor"/> track of the graphic's node.</summary>
    public FramePathData(UIGraphic graphic, List<FrameData>? keyframes, Ease ease, bool controlActive)
    {
        Set(graphic?.Node, FramePathType.GraphicColor, keyframes, ease, controlActive);
        this.graphic = graphic;
    }

    /// <summary>A <see cref="FramePathType.MaterialColor"/> track of the renderer's node.</summary>
    public FramePathData(MeshRenderer renderer, List<FrameData>? keyframes, Ease ease, bool controlActive)
    {
        Set(renderer?.Node, FramePathType.MaterialColor, keyframes, ease, controlActive);
        this.renderer = renderer;
    }

    private void Set(Node? node, FramePathType kind, List<FrameData>? keyframes, Ease ease, bool controlActive)
    {
        trans = node;
        pathType = kind;
        dataList = keyframes;
        this.ease = ease;
        this.controlActive = controlActive;
    }

    public bool IsColorKind => pathType is FramePathType.CGAlpha or FramePathType.GraphicColor or FramePathType.MaterialColor;

    /// <summary>Takes <paramref name="offset"/> off the value of every keyframe.</summary>
    public void SetEndValue(Vector3 offset)
    {
        if (dataList == null) return;
        foreach (var frame in dataList) frame.value -= offset;
    }

    /// <summary>Shows or hides the track's node.</summary>
    public void SetActive(bool active) => trans!.SafeSetActive(active);
}
