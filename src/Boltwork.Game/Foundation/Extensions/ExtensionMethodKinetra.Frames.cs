using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

// Playback of keyframe animations: a group becomes a sequence of one sequence per track, all
// starting together. A track applies its first keyframe when its sequence starts (hidden until
// that keyframe's time when it controls its node and starts late), then one segment tween per later
// keyframe, so keyframe k is reached at its own time from the track's start (before the track's
// ease reshapes the timeline). Keyframes out of order make segments of length 0 (a jump).
public static partial class ExtensionMethodKinetra
{
    /// <summary>A new sequence playing every track of the group at once; empty (done at once) for no tracks.</summary>
    public static TweenSequence Play(FrameGroupData? group)
    {
        var seq = Tweens.Sequence();
        if (group?.pathList == null || group.pathList.Count == 0) return seq;
        seq.Then(Play(group.pathList[0]));
        for (int i = 1; i < group.pathList.Count; i++) seq.With(Play(group.pathList[i]));
        return seq;
    }

    /// <summary>A new sequence for one track, with the track's ease; empty for no keyframes.</summary>
    public static TweenSequence Play(FramePathData? track)
    {
        var seq = Tweens.Sequence();
        if (track?.dataList == null || track.dataList.Count == 0) return seq;
        if (!track.trans.IsAlive())
        {
            Log.Warning($"A {track.pathType} keyframe track has no live node; it plays nothing");
            return seq;
        }
        if (track.IsColorKind) DOFrameColorPath(track, seq);
        else DOFrameTransPath(track, seq);
        seq.WithEase(track.ease);
        return seq;
    }

    /// <summary>Fills <paramref name="seq"/> with the keyframes of a transform track.</summary>
    public static void DOFrameTransPath(FramePathData track, TweenSequence seq)
    {
        var list = track.dataList!;
        var first = list[0];
        StartTrack(track, seq, first, () => SetFrameTransData(first, track));
        var previous = first;
        for (int k = 1; k < list.Count; k++)
        {
            seq.Then(DOFrameTransData(list[k], track, previous.value, previous.time));
            previous = list[k];
        }
    }

    /// <summary>Fills <paramref name="seq"/> with the keyframes of a colour track.</summary>
    public static void DOFrameColorPath(FramePathData track, TweenSequence seq)
    {
        var list = track.dataList!;
        var first = list[0];
        StartTrack(track, seq, first, () => SetFrameColorData(first, track));
        var previous = first;
        for (int k = 1; k < list.Count; k++)
        {
            seq.Then(DOFrameColorData(list[k], track, previous.time));
            previous = list[k];
        }
    }

    private static void StartTrack(FramePathData track, TweenSequence seq, FrameData first, Action applyFirst)
    {
        bool late = first.time > 0;
        seq.WhenStarted(() =>
        {
            if (track.controlActive) track.SetActive(!late);
            applyFirst();
        });
        if (!late) return;
        seq.Wait(first.time);
        seq.Then(() =>
        {
            if (track.controlActive) track.SetActive(true);
        });
    }

    /// <summary>The segment of a transform track that ends at <paramref name="frame"/>.</summary>
    public static Tween DOFrameTransData(FrameData frame, FramePathData track, System.Numerics.Vector3 previousValue, float previousTime)
    {
        float length = frame.time - previousTime;
        var node = track.trans!;
        Tween segment = track.pathType switch
        {
            FramePathType.LocalRotate => node.DOLocalRotate(previousValue, frame.value, length),
            FramePathType.LocalScale => node.TweenScale(frame.value, length),
            FramePathType.LocalPos => node.TweenLocalPosition(frame.value, length),
            FramePathType.AnchorPos3D when track.rect.IsAlive() => track.rect!.TweenAnchorPos3D(frame.value, length),
            _ => Unavailable(track, length),
        };
        if (frame.ease is { } ease) segment.WithEase(ease);
        return segment;
    }

    /// <summary>The segment of a colour track that ends at <paramref name="frame"/>.</summary>
    public static Tween DOFrameColorData(FrameData frame, FramePathData track, float previousTime)
    {
        float length = frame.time - previousTime;
        Tween segment = track.pathType switch
        {
            FramePathType.CGAlpha when track.cg.IsAlive() => track.cg!.TweenAlpha(frame.color.A, length),
            FramePathType.GraphicColor when track.graphic.IsAlive() => track.graphic!.TweenColor(frame.color, length),
            FramePathType.MaterialColor when track.renderer.IsAlive() && track.renderer!.Material is { } material
                => material.TweenColor(Material.ColorName, frame.color, length).WithTarget(track.renderer),
            _ => Unavailable(track, length),
        };
        if (frame.ease is { } ease) segment.WithEase(ease);
        return segment;
    }

    /// <summary>Applies one keyframe of a transform track at once.</summary>
    public static void SetFrameTransData(FrameData frame, FramePathData track)
    {
        var node = track.trans;
        if (!node.IsAlive()) return;
        switch (track.pathType)
        {
            case FramePathType.LocalRotate: node!.LocalEulerAngles = frame.value; break;
            case FramePathType.LocalScale: node!.LocalScale = frame.value; break;
            case FramePathType.LocalPos: node!.LocalPosition = frame.value; break;
            case FramePathType.AnchorPos3D when track.rect.IsAlive(): track.rect!.AnchoredPosition3D = frame.value; break;
            default: WarnUnavailable(track); break;
        }
    }

    /// <summary>Applies one keyframe of a colour track at once.</summary>
    public static void SetFrameColorData(FrameData frame, FramePathData track)
    {
        switch (track.pathType)
        {
            case FramePathType.CGAlpha when track.cg.IsAlive():
                track.cg!.Alpha = frame.color.A;
                break;
            case FramePathType.GraphicColor when track.graphic.IsAlive():
                track.graphic!.Color = frame.color;
                break;
            case FramePathType.MaterialColor when track.renderer.IsAlive() && track.renderer!.Material is { } material:
                material.SetColor(Material.ColorName, frame.color);
                break;
            default:
                WarnUnavailable(track);
                break;
        }
    }

    // A track whose component is missing keeps its timing and animates nothing.
    private static Tween Unavailable(FramePathData track, float length)
    {
        WarnUnavailable(track);
        return Tweens.Sequence().Wait(length);
    }

    private static void WarnUnavailable(FramePathData track)
        => Log.Warning($"Keyframe track {track.pathType} on \"{track.trans?.Path}\" has nothing to animate");
}
