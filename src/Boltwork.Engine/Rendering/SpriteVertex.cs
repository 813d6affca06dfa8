using System.Numerics;
using System.Runtime.InteropServices;

namespace Boltwork.Engine.Rendering;

/// <summary>One corner of a textured quad in world space (sprites, text, particles).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct SpriteVertex
{
    public Vector3 Position;
    /// <summary>Texture coordinate, (0, 0) at the texture's bottom-left.</summary>
    public Vector2 Uv;
    public Color32 Color;

    public SpriteVertex(Vector3 position, Vector2 uv, Color32 color) { Position = position; Uv = uv; Color = color; }
}

public enum BlendMode { Alpha, Additive }

/// <summary>How a run of quads is drawn.</summary>
public readonly record struct QuadState(Texture2D Texture, BlendMode Blend = BlendMode.Alpha, bool DepthTest = true);
