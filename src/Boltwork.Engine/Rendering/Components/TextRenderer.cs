namespace Boltwork.Engine.Rendering;

/// <summary>
/// A text in the node's x-y plane, set in a rectangle centred on the node
/// (<see cref="Width"/> × <see cref="Height"/> local units) with the style's alignment.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private string m_Text = "";
    private Font? m_Font;

    public string Text
    {
        get => m_Text;
        set
        {
            m_Text = value ?? "";
            Font.RequestCharacters(m_Text);
        }
    }

    /// <summary>The font (the built-in DejaVu Sans unless set).</summary>
    public Font Font
    {
        get => m_Font ??= RenderSystem.Current.DefaultFont;
        set { m_Font = value; value?.RequestCharacters(m_Text); }
    }

    public TextStyle Style = TextStyle.Default(48, Color.White);

    public float Width { get; set; } = 1000;
    public float Height { get; set; } = 100;

    protected internal override void Collect(RenderCollector collector)
    {
        if (m_Text.Length == 0) return;
        var world = Node.LocalToWorldMatrix;
        var frame = new PlaneFrame(world);
        int first = collector.Quads.Count;
        var style = Style;
        style.Color.A *= collector.Alpha;
        style.OutlineColor.A *= collector.Alpha;
        var font = Font;
        TextLayout.Build(font, m_Text, style, -Width * 0.5f, -Height * 0.5f, Width, Height, frame, collector.Quads);
        collector.AddQuads(first, new QuadState(font.Atlas.Texture), collector.Camera.DepthOf(world.Translation));
    }
}
