using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;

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
    public MeshRenderer? renderer;

    /// <summary>A track of <paramref name="kind"/> on <paramref name="node"/>; a colour kind finds its component there.</summary>
    public FramePathData(Node node, FramePathType kind, List<FrameData>? keyframes, Ease ease, bool controlActive)
    {
        trans = node;
        pathType = kind;
        dataList = keyframes;
        this.ease = ease;
        this.controlActive = controlActive;
        if (kind == FramePathType.MaterialColor) renderer = node?.GetComponent<MeshRenderer>();
    }

    /// <summary>A <see cref="FramePathType.MaterialColor"/> track of the renderer's node.</summary>
    public FramePathData(MeshRenderer renderer, List<FrameData>? keyframes, Ease ease, bool controlActive)
    {
        trans = renderer?.Node;
        pathType = FramePathType.MaterialColor;
        dataList = keyframes;
        this.ease = ease;
        this.controlActive = controlActive;
        this.renderer = renderer;
    }

    public bool IsColorKind => pathType is FramePathType.CGAlpha or FramePathType.GraphicColor or FramePathType.MaterialColor;

    /// <summary>Takes <paramref name="offset"/> off the value of every keyframe.</summary>
    public void SetEndValue(Vector3 offset)
    {
        if (dataList == null) return;
        foreach (var frame in dataList) frame.value -= offset;
    }

    /// <summary>Shows or hides the track's node.</summary>
    public void SetActive(bool active)
    {
        if (trans == null)
        {
            Log.Warning("A keyframe track without a node was asked to show or hide it");
            return;
        }
        trans.SetActive(active);
    }
}
