using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// A sprite in the node's x-y plane (facing −z, toward the default camera), at its own size
/// or 9-sliced to <see cref="Size"/>, placed by the sprite's pivot. Drawn in the sorted pass.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public SpriteDrawMode DrawMode { get; set; }
    /// <summary>The drawn size in local units when sliced (the sprite's own size otherwise).</summary>
    public Vector2 Size { get; set; }
    public BlendMode Blend { get; set; }

    protected internal override void Collect(RenderCollector collector)
    {
        var sprite = Sprite;
        if (sprite == null) return;
        var size = DrawMode == SpriteDrawMode.Sliced && Size != Vector2.Zero ? Size : sprite.Size;
        var world = Node.LocalToWorldMatrix;
        var frame = new PlaneFrame(world);
        int first = collector.Quads.Count;
        var c = Color;
        c.A *= collector.Alpha;
        SpriteGeometry.Add(collector.Quads, frame, sprite, DrawMode, -size.X * sprite.Pivot.X, -size.Y * sprite.Pivot.Y, size.X, size.Y, c.ToColor32());
        collector.AddQuads(first, new QuadState(sprite.Texture, Blend), collector.Camera.DepthOf(world.Translation));
    }
}
