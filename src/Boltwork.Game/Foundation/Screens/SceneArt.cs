using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The pictures of the three screens, drawn in code once per process: the scene backgrounds
/// (vertical two-tone gradients), the loading screen's screw emblem and its progress bar. Buttons,
/// panels and texts come from the popup kit (<see cref="PopupArt"/>).
/// </summary>
public static class SceneArt
{
    public const string ScrewEmblem = "screw_emblem";
    public const string BarTrack = "bar_track";
    public const string BarFill = "bar_fill";

    /// <summary>The progress bar's size in reference units.</summary>
    public static readonly Vector2 BarSize = new(760f, 72f);

    private static readonly Lazy<SpriteAtlas> s_Atlas = new(BuildAtlas);
    private static readonly Lazy<Sprite> s_LoadBG = new(() => Gradient("LoadBackground", Color.Hex("#A9DBFF"), Color.Hex("#E4F8EE")));
    private static readonly Lazy<Sprite> s_HomeBG = new(() => Gradient("HomeBackground", Color.Hex("#BFE6FF"), Color.Hex("#DDF7EA")));
    private static readonly Lazy<Sprite> s_GameBG = new(() => Gradient("GameBackground", Color.Hex("#FDF1E4"), Color.Hex("#FDD3BC")));
    private static readonly Lazy<Sprite> s_SuperHardBG = new(() => Gradient("SuperHardBackground", Color.Hex("#4B3C7A"), Color.Hex("#B08BC6")));

    public static SpriteAtlas Atlas => s_Atlas.Value;

    public static Sprite Background(GameScene scene) => scene switch
    {
        GameScene.Home => s_HomeBG.Value,
        GameScene.Game => s_GameBG.Value,
        _ => s_LoadBG.Value,
    };

    /// <summary>The level background of super-hard levels: dusk purple.</summary>
    public static Sprite SuperHardBackground => s_SuperHardBG.Value;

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
        fill.Fill(PixelCanvas.RoundedRect(0, 0, fw, fh - 8, fh / 2f), PopupArt.Go);
        fill.Fill(PixelCanvas.RoundedRect(fh / 2f, 7, fw - fh, 10, 5), new Color(1f, 1f, 1f, 0.45f));
        b.Add(BarFill, fill);

        return b.Build();
    }

    /// <summary>
    /// A glossy red screw standing on its tip, seen from a little above: the domed head with its
    /// cross slot, the threaded shank in the darker rim tone, a soft shadow.
    /// </summary>
    private static PixelCanvas DrawScrewEmblem(int size)
    {
        var canvas = new PixelCanvas(size, size);
        float c = size / 2f, u = size / 320f;
        var body = Color.Hex("#E5484D");
        var rim = Color.Lerp(body, Color.Black, 0.35f);
        var deep = Color.Lerp(body, Color.Black, 0.55f);

        // Shank and tip below the head, with slanted thread ridges.
        float shankW = 64 * u, top = 120 * u, bottom = 262 * u;
        canvas.Shadow(PixelCanvas.RoundedRect(c - 120 * u, 286 * u, 240 * u, 22 * u, 11 * u), new Color(0f, 0f, 0f, 0.22f), 14 * u);
        canvas.Fill(PixelCanvas.RoundedRect(c - shankW / 2, top, shankW, bottom - top, 10 * u), rim);
        canvas.Fill(PixelCanvas.Polygon(new[] { new Vector2(c - shankW / 2, bottom - 4 * u), new Vector2(c + shankW / 2, bottom - 4 * u), new Vector2(c, 300 * u) }), rim);
        for (float y = top + 34 * u; y < bottom; y += 26 * u)
            canvas.Fill(PixelCanvas.Capsule(new Vector2(c - shankW / 2 - 4 * u, y + 8 * u), new Vector2(c + shankW / 2 + 4 * u, y - 8 * u), 9 * u), deep);

        // The head: its side band, then the domed top face.
        float rx = 118 * u, ry = 40 * u, faceY = 92 * u, depth = 30 * u;
        canvas.Fill(PixelCanvas.Union(Ellipse(c, faceY + depth, rx, ry), PixelCanvas.RoundedRect(c - rx, faceY, rx * 2, depth, 0)), rim);
        canvas.Fill(Ellipse(c, faceY, rx, ry), body);
        canvas.Fill(Ellipse(c - 38 * u, faceY - 14 * u, 46 * u, 13 * u), new Color(1f, 1f, 1f, 0.4f), 10 * u);

        // The cross slot, foreshortened like the face.
        canvas.Fill(PixelCanvas.Union(
            PixelCanvas.Capsule(new Vector2(c - 62 * u, faceY), new Vector2(c + 62 * u, faceY), 17 * u),
            PixelCanvas.Capsule(new Vector2(c, faceY - 21 * u), new Vector2(c, faceY + 21 * u), 15 * u)), deep);
        return canvas;
    }

    /// <summary>An axis-aligned ellipse; the distance is approximate, which is enough for its soft edge.</summary>
    private static PixelCanvas.DistanceField Ellipse(float cx, float cy, float rx, float ry)
        => p =>
        {
            var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
            return (q.Length() - 1f) * MathF.Min(rx, ry);
        };
}
