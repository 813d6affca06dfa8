namespace Boltwork.Game;

/// <summary>One keyframe animation: tracks that play together. A group may be played any number of times.</summary>
public sealed class FrameGroupData
{
    public List<FramePathData> pathList;

    public FrameGroupData() { pathList = new List<FramePathData>(); }

    /// <summary>A group over the caller's own list (kept, not copied).</summary>
    public FrameGroupData(List<FramePathData> list) { pathList = list ?? new List<FramePathData>(); }

    public void Add(FramePathData track) => pathList.Add(track);

    public void Add(IEnumerable<FramePathData> tracks) => pathList.AddRange(tracks);
}
