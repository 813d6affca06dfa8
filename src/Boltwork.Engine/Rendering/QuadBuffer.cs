using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// The frame's quads (four vertices each), reused from frame to frame so that steady drawing
/// allocates nothing. Renderers append; draw items refer to ranges of it.
/// </summary>
public sealed class QuadBuffer
{
    private SpriteVertex[] m_Vertices = new SpriteVertex[4 * 1024];

    /// <summary>Vertices written so far this frame.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public ReadOnlySpan<SpriteVertex> Slice(int start, int count) => m_Vertices.AsSpan(start, count);

    /// <summary>Appends one quad given by its corners in drawing order (bottom-left, bottom-right, top-right, top-left).</summary>
    public void AddQuad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        Ensure(4);
        var v = m_Vertices;
        int i = Count;
        v[i] = new SpriteVertex(bl, uvMin, color);
        v[i + 1] = new SpriteVertex(br, new Vector2(uvMax.X, uvMin.Y), color);
        v[i + 2] = new SpriteVertex(tr, uvMax, color);
        v[i + 3] = new SpriteVertex(tl, new Vector2(uvMin.X, uvMax.Y), color);
        Count = i + 4;
    }

    /// <summary>Appends one quad of four given vertices (bottom-left, bottom-right, top-right, top-left order).</summary>
    public void AddQuad(in SpriteVertex a, in SpriteVertex b, in SpriteVertex c, in SpriteVertex d)
    {
        Ensure(4);
        var v = m_Vertices;
        int i = Count;
        v[i] = a;
        v[i + 1] = b;
        v[i + 2] = c;
        v[i + 3] = d;
        Count = i + 4;
    }

    /// <summary>Drops the vertices written from <paramref name="count"/> on.</summary>
    public void Truncate(int count)
    {
        if (count >= 0 && count < Count) Count = count;
    }

    /// <summary>Appends a quad of the local rectangle (x0, y0)–(x1, y1) placed by a plane frame.</summary>
    public void AddRect(in PlaneFrame frame, float x0, float y0, float x1, float y1, Vector2 uvMin, Vector2 uvMax, Color32 color)
        => AddQuad(frame.At(x0, y0), frame.At(x1, y0), frame.At(x1, y1), frame.At(x0, y1), uvMin, uvMax, color);

    private void Ensure(int more)
    {
        if (Count + more <= m_Vertices.Length) return;
        Array.Resize(ref m_Vertices, Math.Max(m_Vertices.Length * 2, Count + more));
    }
}

/// <summary>
/// A node's local x-y plane in world space: local (x, y, 0) maps to origin + x·AxisX + y·AxisY.
/// Cheaper than a matrix per corner for flat things (sprites, text).
/// </summary>
public readonly struct PlaneFrame
{
    public PlaneFrame(in Matrix4x4 world)
    {
        Origin = world.Translation;
        AxisX = new Vector3(world.M11, world.M12, world.M13);
        AxisY = new Vector3(world.M21, world.M22, world.M23);
    }

    public PlaneFrame(Vector3 origin, Vector3 axisX, Vector3 axisY) { Origin = origin; AxisX = axisX; AxisY = axisY; }

    public Vector3 Origin { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }

    public Vector3 At(float x, float y) => Origin + AxisX * x + AxisY * y;
}
