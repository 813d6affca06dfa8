using System.Numerics;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;

namespace Boltwork.Game;

/// <summary>
/// One keyframe of an animation authored at 60 frames a second: its time from the start of its
/// track, a vector (transform kinds) or a colour (colour kinds), and the ease of the segment that
/// ends here (none: the tween library's default).
/// </summary>
public sealed class FrameData
{
    /// <summary>One frame: 1/60 s.</summary>
    public const float OneFrameTime = 1f / 60f;

    public float time;
    public Vector3 value;
    public Color color;
    public Ease? ease;

    public FrameData(int frame, Vector3 value, Ease? ease = null)
    {
        time = frame * OneFrameTime;
        this.value = value;
        this.ease = ease;
    }

    public FrameData(int frame, Color color, Ease? ease = null)
    {
        time = frame * OneFrameTime;
        this.color = color;
        this.ease = ease;
    }

    public void AddValue(Vector3 offset) => value += offset;
}
