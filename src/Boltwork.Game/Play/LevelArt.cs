using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The level screen's pictures, drawn in code once per process: a box body (white, tinted with
/// its colour; the darker band at its foot is the lid's edge), its glossy shine and the lock of a
/// locked box. Sliced sprites, so any box size keeps its corners.
/// </summary>
public static class LevelArt
{
    public const string Box = "box";
    public const string BoxShine = "box_shine";
    public const string Lock = "lock";

    private static readonly Lazy<SpriteAtlas> s_Atlas = new(() =>
    {
        var b = new SpriteAtlas.Builder("level");
        var box = new PixelCanvas(160, 160);
        box.Fill(PixelCanvas.RoundedRect(0, 0, 160, 160, 30), new Color(0.72f, 0.72f, 0.72f));
        box.Fill(PixelCanvas.RoundedRect(0, 0, 160, 146, 30), Color.White);
        b.Add(Box, box, new Vector4(40, 44, 40, 40));

        var shine = new PixelCanvas(96, 48);
        shine.Fill(PixelCanvas.RoundedRect(0, 0, 96, 48, 22), Color.White);
        b.Add(BoxShine, shine, new Vector4(24));

        var lk = new PixelCanvas(84, 96);
        lk.Fill(PixelCanvas.Subtract(PixelCanvas.RoundedRect(16, 4, 52, 64, 26), PixelCanvas.RoundedRect(28, 16, 28, 52, 14)), Color.White);
        lk.Fill(PixelCanvas.Subtract(PixelCanvas.RoundedRect(6, 40, 72, 54, 12), PixelCanvas.Circle(42, 64, 8)), Color.White);
        b.Add(Lock, lk);
        return b.Build();
    });

    public static SpriteAtlas Atlas => s_Atlas.Value;
}
