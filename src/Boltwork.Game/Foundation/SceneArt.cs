using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The pictures of the three screens, drawn in code once per process: the scene backgrounds
/// (vertical two-tone gradients), the loading screen's screw emblem and its progress bar.
/// </summary>
public static class SceneArt
{
    public const string ScrewEmblem = "screw_emblem";
    public const string BarTrack = "bar_track";
    public const string BarFill = "bar_fill";
    public const string Button = "button";

    /// <summary>The progress bar's size in reference units.</summary>
    public static readonly Vector2 BarSize = new(760f, 72f);

    public static readonly Color Slate = Color.Hex("#2E3440");
    public static readonly Color Go = Color.Hex("#2FBF71");
    public static readonly Color Neutral = Color.Hex("#3E7BFA");

    private static readonly Lazy<SpriteAtlas> s_Atlas = new(BuildAtlas);
    private static readonly Lazy<Sprite> s_LoadBG = new(() => Gradient("LoadBackground", Color.Hex("#A9DBFF"), Color.Hex("#E4F8EE")));
    private static readonly Lazy<Sprite> s_HomeBG = new(() => Gradient("HomeBackground", Color.Hex("#BFE6FF"), Color.Hex("#DDF7EA")));
    private static readonly Lazy<Sprite> s_GameBG = new(() => Gradient("GameBackground", Color.Hex("#FDF1E4"), Color.Hex("#FDD3BC")));

    public static SpriteAtlas Atlas => s_Atlas.Value;

    public static Sprite Background(GameScene scene) => scene switch
    {
        GameScene.Home => s_HomeBG.Value,
        GameScene.Game => s_GameBG.Value,
        _ => s_LoadBG.Value,
    };

    private static Sprite Gradient(string name, Color top, Color bottom)
    {
        const int height = 256;
        var texture = new Texture2D(2, height, name);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(height - 1)).ToColor32();
            texture.SetPixel(0, y, c);
            texture.SetPixel(1, y, c);
        }
        texture.Apply();
        return new Sprite(name, texture, new PixelRect(0, 0, 2, height));
    }

    private static SpriteAtlas BuildAtlas()
    {
        var b = new SpriteAtlas.Builder("scenes");
        b.Add(ScrewEmblem, DrawScrewEmblem(320));

        // The bar's track: a pale pill with a darker rim, sliced so it stretches.
        int tw = 200, th = (int)BarSize.Y;
        var track = new PixelCanvas(tw, th);
        track.Fill(PixelCanvas.RoundedRect(0, 0, tw, th, th / 2f), new Color(0.18f, 0.2f, 0.25f, 0.28f));
        track.Fill(PixelCanvas.RoundedRect(5, 5, tw - 10, th - 10, th / 2f - 5), new Color(1f, 1f, 1f, 0.75f));
        b.Add(BarTrack, track, new Vector4(th / 2f));

        // The fill at its full size (it is cut, not stretched): green with a glossy band.
        int fw = (int)BarSize.X - 20, fh = (int)BarSize.Y - 20;
        var fill = new PixelCanvas(fw, fh);
        var dark = Color.Hex("#23A15C");
        fill.Fill(PixelCanvas.RoundedRect(0, 0, fw, fh, fh / 2f), dark);
        fill.Fill(PixelCanvas.RoundedRect(0, 0, fw, fh - 8, fh / 2f), Go);
        fill.Fill(PixelCanvas.RoundedRect(fh / 2f, 7, fw - fh, 10, 5), new Color(1f, 1f, 1f, 0.45f));
        b.Add(BarFill, fill);

        // A button face: white (tinted), a darker bottom edge, a soft top shine.
        var button = new PixelCanvas(200, 160);
        button.Fill(PixelCanvas.RoundedRect(0, 0, 200, 160, 64), new Color(0.68f, 0.68f, 0.68f));
        button.Fill(PixelCanvas.RoundedRect(0, 0, 200, 146, 64), Color.White);
        button.Fill(PixelCanvas.RoundedRect(28, 14, 144, 30, 15), new Color(1f, 1f, 1f, 0.4f));
        b.Add(Button, button, new Vector4(72, 72, 72, 70));
        return b.Build();
    }

    /// <summary>A glossy red screw head seen from the front: shadow, rim, body, highlight, cross slot.</summary>
    private static PixelCanvas DrawScrewEmblem(int size)
    {
        var canvas = new PixelCanvas(size, size);
        float c = size / 2f, r = size * 0.42f;
        var body = Color.Hex("#E5484D");
        var rim = Color.Lerp(body, Color.Black, 0.35f);
        canvas.Shadow(PixelCanvas.Circle(c, c + 10, r), new Color(0f, 0f, 0f, 0.3f), 18);
        canvas.Fill(PixelCanvas.Circle(c, c, r), rim);
        canvas.Fill(PixelCanvas.Circle(c, c - 5, r - 12), body);
        canvas.Fill(PixelCanvas.Circle(c - r * 0.32f, c - r * 0.38f, r * 0.28f), new Color(1f, 1f, 1f, 0.35f), 16);
        float arm = r * 0.62f, width = r * 0.2f;
        var slot = PixelCanvas.Union(
            PixelCanvas.Capsule(new Vector2(c - arm, c - 5), new Vector2(c + arm, c - 5), width),
            PixelCanvas.Capsule(new Vector2(c, c - 5 - arm), new Vector2(c, c - 5 + arm), width));
        canvas.Fill(slot, Color.Lerp(body, Color.Black, 0.55f));
        return canvas;
    }
}
