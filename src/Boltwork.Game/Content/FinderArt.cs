/*
 * Draws finder pictures as vector-like shapes and packs them into one sprite atlas that is built
 * on first use and then shared. The build step lists each picture's name with a draw function,
 * runs the functions in parallel on separate canvases, and adds the results in list order. Shapes
 * are distance fields, functions from a point to a distance that is negative inside the outline,
 * so they can be turned, cut and scaled before being filled. Fills are laid one over another, so
 * their order within a drawing decides what stays visible. FinderTemplates fetches the sprites by
 * the names composed here.
 */
using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;
using Field = Boltwork.Engine.Rendering.PixelCanvas.DistanceField;

namespace Boltwork.Game;

/// <summary>
/// The sprite finder's pictures, drawn in code once per process into one atlas: the block-level
/// preview, the default avatar and
/// eight avatars, four avatar frames, and each key picture in its shown, grey and small forms.
/// The prop icons are <see cref="IconArt"/>'s, the one source of them.
/// One stroke weight and corner radius across the icons, flat colours with a darker lower part
/// and a soft highlight, as on the level screen.
/// </summary>
public static class FinderArt
{
    public const int IconSize = 160;
    /// <summary>
    /// The avatar drawings use fixed coordinates centred on 64, so a change of this size alone
    /// would not scale them. Only the keys are drawn on a grid that follows their size.
    /// </summary>
    public const int AvatarSize = 128;
    public const int FrameSize = 160;
    public const int KeySize = 96;
    public const int SmallKeySize = 48;
    public const int PreviewSize = 256;

    public const string BlockPreviewName = "BlockPreview";
    public const string AvatarDefaultName = "avatar_default";

    public static string AvatarName(int i) => $"avatar_{i}";
    public static string FrameName(int i) => $"frame_{i}";
    /// <summary>
    /// The form is a plain string, "show", "grey" or "small", that must be spelled alike in Build
    /// and in FinderTemplates; KeyName(3, "grey") gives "key_grey_3".
    /// </summary>
    public static string KeyName(int i, string form) => $"key_{form}_{i}";

    /// <summary>
    /// Each avatar index needs a row in s_AvatarColors, so a higher count without a new row makes
    /// the build throw. FrameCount is tied to s_FrameColors in the same way.
    /// </summary>
    public const int AvatarCount = 8;
    public const int FrameCount = 4;

    private static readonly Color Slate = Color.Hex("#2E3440");
    private static readonly Color Shine = new(1f, 1f, 1f, 0.45f);

    /// <summary>
    /// Building must stay deferred: static fields are set in textual order, and the colour tables
    /// further down are still null at this point. Callers that arrive together wait for the one
    /// build.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    /// <summary>Draws the atlas now (the start-up's warm-up does this off the main thread).</summary>
    public static void Warm() => _ = s_Atlas.Value;

    // Each picture is drawn on its own canvas, all at once on the thread pool, then packed in order.
    private static SpriteAtlas Build()
    {
        var pictures = new List<(string Name, Func<PixelCanvas> Draw)>();
        pictures.Add((BlockPreviewName, BlockPreview));
        pictures.Add((AvatarDefaultName, DefaultAvatar));
        // The draw function runs only after the loops have ended, so it needs its own copy of the
        // index. Capturing i itself would hand AvatarCount to every avatar and run past the colour
        // table.
        for (int i = 0; i < AvatarCount; i++) { int k = i; pictures.Add((AvatarName(k), () => Avatar(k))); }
        for (int i = 0; i < FrameCount; i++) { int k = i; pictures.Add((FrameName(k), () => Frame(k))); }
        for (int i = 0; i < CollectKeyArt.KeyCount; i++)
        {
            // Declared inside the loop body, so each key's functions capture their own metal; the
            // names are composed at once and can use i directly.
            var metal = CollectKeyArt.KeyMetals[i].Tint;
            pictures.Add((KeyName(i, "show"), () => Key(KeySize, metal)));
            pictures.Add((KeyName(i, "grey"), () => Key(KeySize, Color.Hex("#B9BEC6"))));
            pictures.Add((KeyName(i, "small"), () => Key(SmallKeySize, metal)));
        }
        var canvases = new PixelCanvas[pictures.Count];
        // Each run writes only its own slot, so no lock is needed as long as the draw functions
        // change no shared state. An exception in one of them surfaces as an AggregateException.
        Parallel.For(0, pictures.Count, i => canvases[i] = pictures[i].Draw());
        var b = new SpriteAtlas.Builder("finder");
        for (int i = 0; i < pictures.Count; i++) b.Add(pictures[i].Name, canvases[i]);
        return b.Build();
    }

    // ---- shapes ---------------------------------------------------------------------------

    /// <summary>A rounded rectangle turned by <paramref name="degrees"/> about its centre.</summary>
    private static Field Turned(float cx, float cy, float w, float h, float degrees, float r)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        // The rectangle is centred on the origin, so that turning the point about the origin turns
        // the shape about its own centre.
        var rect = PixelCanvas.RoundedRect(-w / 2, -h / 2, w, h, r);
        return p =>
        {
            var d = p - new Vector2(cx, cy);
            // The point is turned backwards instead of the shape forwards. At 90 degrees a point
            // 10 below the centre is looked up 10 to the right of it, so positive angles turn the
            // shape clockwise, with y growing downwards.
            return rect(new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c));
        };
    }

    private static Field Ellipse(float cx, float cy, float rx, float ry)
        => p =>
        {
            // Exact only for a circle. Otherwise the sign is right but the distance is too short
            // along the longer axis: with radii 38 and 34, a point 3.8 beyond the side gives 0.1 *
            // 34 = 3.4. Neither radius may be zero.
            var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
            return (q.Length() - 1f) * MathF.Min(rx, ry);
        };

    /// <summary>
    /// The larger distance is negative only where both are, which leaves the area common to both
    /// shapes.
    /// </summary>
    private static Field Intersect(Field a, Field b) => p => MathF.Max(a(p), b(p));

    // ---- the block preview ------------------------------------------------------------------

    private static PixelCanvas BlockPreview()
    {
        var c = new PixelCanvas(PreviewSize, PreviewSize);
        c.Fill(PixelCanvas.RoundedRect(0, 0, PreviewSize, PreviewSize, 40), (_, y) => Color.Lerp(Color.Hex("#FDF1E4"), Color.Hex("#FDD3BC"), y / PreviewSize));
        // Blocks are 56 wide on a step of 64, leaving gaps of 8; the upper row is shifted by half
        // a step, 32, to straddle the lower one. Tint indexes ScrewPalette.BlockTints.
        var blocks = new (float X, float Y, int Tint)[] { (40, 136, 0), (104, 136, 1), (168, 136, 2), (72, 72, 3), (136, 72, 4) };
        foreach (var (x, y, tint) in blocks)
        {
            var color = ScrewPalette.BlockTints[tint];
            // The darker copy goes first and 6 lower, so only a strip of it shows under the block
            // as its side.
            c.Fill(PixelCanvas.RoundedRect(x, y + 6, 56, 56, 12), color.Shade(0.8f));
            c.Fill(PixelCanvas.RoundedRect(x, y, 56, 56, 12), color);
            c.Fill(PixelCanvas.RoundedRect(x + 8, y + 6, 40, 10, 5), Shine);
        }
        // A board across the top row with its screws.
        c.Fill(PixelCanvas.RoundedRect(60, 52, 136, 30, 14), ScrewPalette.BoardPaints[0].Tint.Shade(0.8f));
        c.Fill(PixelCanvas.RoundedRect(60, 48, 136, 30, 14), ScrewPalette.BoardPaints[0].Tint);
        // Centres fall at 80, 128 and 176, evenly about the middle of the board; the inner array
        // picks the body colours.
        for (int i = 0; i < 3; i++) Screw(c, 80 + i * 48, 63, 10, ScrewPalette.Bodies[new[] { 0, 3, 1 }[i]]);
        // This screw and the next sit at the centres of the outer lower blocks: 40 + 28 = 68 and
        // 168 + 28 = 196 across, 136 + 28 = 164 down.
        Screw(c, 68, 164, 9, ScrewPalette.Bodies[2]);
        Screw(c, 196, 164, 9, ScrewPalette.Bodies[4]);
        return c;
    }

    /// <summary>
    /// The rim is 1.5 larger and 1.5 lower than the face, so the two meet at the top and the rim
    /// shows 3 pixels at the bottom, whatever the radius.
    /// </summary>
    private static void Screw(PixelCanvas c, float x, float y, float r, Color body)
    {
        c.Fill(PixelCanvas.Circle(x, y + 1.5f, r), ScrewPalette.Rim(body));
        c.Fill(PixelCanvas.Circle(x, y, r - 1.5f), body);
        var slot = ScrewPalette.Rim(body).Shade(0.7f);
        float a = r * 0.5f;
        c.Fill(PixelCanvas.Capsule(new Vector2(x - a, y - a), new Vector2(x + a, y + a), r * 0.28f), slot);
        c.Fill(PixelCanvas.Capsule(new Vector2(x - a, y + a), new Vector2(x + a, y - a), r * 0.28f), slot);
    }

    // ---- avatars ----------------------------------------------------------------------------

    private static readonly (Color Back, Color Face)[] s_AvatarColors =
    {
        (Color.Hex("#FFD8B8"), Color.Hex("#FF9F4A")), (Color.Hex("#E6D3C2"), Color.Hex("#A8764F")),
        (Color.Hex("#F9D3E3"), Color.Hex("#FFFFFF")), (Color.Hex("#D3F1DC"), Color.Hex("#5CC77E")),
        (Color.Hex("#DDE3EC"), Color.Hex("#FFFFFF")), (Color.Hex("#FFF1C2"), Color.Hex("#FFD23F")),
        (Color.Hex("#D6E6FF"), Color.Hex("#A9B7C8")), (Color.Hex("#E6DAF7"), Color.Hex("#9C73D9")),
    };

    private static PixelCanvas DefaultAvatar()
    {
        var c = new PixelCanvas(AvatarSize, AvatarSize);
        c.Fill(PixelCanvas.Circle(64, 64, 62), Color.Hex("#DCE1E8"));
        var person = Color.Hex("#A7B0BD");
        c.Fill(PixelCanvas.Circle(64, 50, 22), person);
        // The shoulders reach down to 146, past the disc's lower edge at 126, so they are cut to
        // the disc.
        c.Fill(Intersect(Ellipse(64, 112, 42, 34), PixelCanvas.Circle(64, 64, 62)), person);
        return c;
    }

    private static PixelCanvas Avatar(int i)
    {
        // The row and the switch case below share the index, so reordering one means reordering
        // the other. An index outside the table throws here and never reaches the default case,
        // which therefore draws only avatar 7.
        var (back, face) = s_AvatarColors[i];
        var c = new PixelCanvas(AvatarSize, AvatarSize);
        c.Fill(PixelCanvas.Circle(64, 64, 62), back);
        var dark = Slate;
        switch (i)
        {
            case 0: // cat
                c.Fill(PixelCanvas.Polygon(new[] { new Vector2(30, 50), new Vector2(38, 18), new Vector2(58, 40) }), face);
                c.Fill(PixelCanvas.Polygon(new[] { new Vector2(98, 50), new Vector2(90, 18), new Vector2(70, 40) }), face);
                // Filled after the ears so that the head covers their bases; the other animals
                // keep the same order.
                c.Fill(Ellipse(64, 70, 38, 34), face);
                break;
            case 1: // bear
                c.Fill(PixelCanvas.Circle(34, 40, 14), face);
                c.Fill(PixelCanvas.Circle(94, 40, 14), face);
                c.Fill(Ellipse(64, 70, 38, 35), face);
                c.Fill(Ellipse(64, 84, 16, 12), Color.Hex("#E9C9A8"));
                break;
            case 2: // bunny
                c.Fill(PixelCanvas.Capsule(new Vector2(48, 16), new Vector2(50, 50), 16), face);
                c.Fill(PixelCanvas.Capsule(new Vector2(80, 16), new Vector2(78, 50), 16), face);
                c.Fill(PixelCanvas.Capsule(new Vector2(48, 22), new Vector2(50, 46), 7), Color.Hex("#FFB8CF"));
                c.Fill(PixelCanvas.Capsule(new Vector2(80, 22), new Vector2(78, 46), 7), Color.Hex("#FFB8CF"));
                c.Fill(Ellipse(64, 76, 36, 32), face);
                break;
            case 3: // frog
                c.Fill(PixelCanvas.Circle(42, 46, 16), face);
                c.Fill(PixelCanvas.Circle(86, 46, 16), face);
                c.Fill(Ellipse(64, 76, 42, 30), face);
                break;
            case 4: // panda
                c.Fill(PixelCanvas.Circle(34, 42, 13), dark);
                c.Fill(PixelCanvas.Circle(94, 42, 13), dark);
                c.Fill(Ellipse(64, 72, 38, 34), face);
                // The opposite angles mirror the patches, their tops leaning towards each other.
                // They lie under the eyes drawn later at x 48 and 80.
                c.Fill(Turned(48, 68, 18, 24, 25, 9), dark);
                c.Fill(Turned(80, 68, 18, 24, -25, 9), dark);
                break;
            case 5: // chick
                c.Fill(PixelCanvas.Capsule(new Vector2(64, 22), new Vector2(58, 34), 8), face);
                c.Fill(PixelCanvas.Circle(64, 72, 38), face);
                c.Fill(PixelCanvas.Polygon(new[] { new Vector2(54, 82), new Vector2(74, 82), new Vector2(64, 96) }), Color.Hex("#FF8A3D"));
                break;
            case 6: // robot
                c.Fill(PixelCanvas.Capsule(new Vector2(64, 18), new Vector2(64, 34), 5), face.Shade(0.8f));
                c.Fill(PixelCanvas.Circle(64, 16, 7), ScrewPalette.Bodies[0]);
                c.Fill(PixelCanvas.RoundedRect(28, 34, 72, 68, 16), face);
                c.Fill(PixelCanvas.RoundedRect(38, 54, 52, 26, 10), Color.Hex("#3A4A5E"));
                break;
            default: // owl
                c.Fill(PixelCanvas.Polygon(new[] { new Vector2(30, 44), new Vector2(36, 20), new Vector2(56, 36) }), face);
                c.Fill(PixelCanvas.Polygon(new[] { new Vector2(98, 44), new Vector2(92, 20), new Vector2(72, 36) }), face);
                c.Fill(Ellipse(64, 72, 38, 36), face);
                c.Fill(PixelCanvas.Circle(48, 64, 15), Color.White);
                c.Fill(PixelCanvas.Circle(80, 64, 15), Color.White);
                break;
        }
        // Eyes and a smile, the same on every face.
        float eyeY = i == 6 ? 67 : 66;
        // The robot's eyes are light because they lie on its dark visor, and at 67 they are at its
        // mid-height, 54 + 13.
        var eye = i == 6 ? Color.Hex("#7FE3F0") : dark;
        c.Fill(PixelCanvas.Circle(48, eyeY, 6), eye);
        c.Fill(PixelCanvas.Circle(80, eyeY, 6), eye);
        // The chick has a beak and the robot a visor instead of a mouth. For the rest, a ring
        // centred at y 80 is cut to what lies below 82, leaving its lower arc as the smile.
        if (i != 5 && i != 6)
            c.Fill(Intersect(PixelCanvas.Ring(64, 80, 10, 4), PixelCanvas.RoundedRect(40, 82, 48, 20, 0)), dark);
        return c;
    }

    // ---- frames -----------------------------------------------------------------------------

    private static readonly (Color Ring, Color Gem)[] s_FrameColors =
    {
        (Color.Hex("#C48A5A"), Color.Hex("#2FBF71")), (Color.Hex("#C9D3DD"), Color.Hex("#3E7BFA")),
        (Color.Hex("#F5BE2E"), Color.Hex("#E5484D")), (Color.Hex("#8E5BD9"), Color.Hex("#FF7EB6")),
    };

    private static PixelCanvas Frame(int i)
    {
        const float c = FrameSize / 2f, r = 62f;
        var (ring, gem) = s_FrameColors[i];
        var canvas = new PixelCanvas(FrameSize, FrameSize);
        canvas.Fill(PixelCanvas.Ring(c, c + 2, r, 14), ring.Shade(0.75f));
        canvas.Fill(PixelCanvas.Ring(c, c, r, 11), ring);
        // Cut to the top 60 rows, so the highlight stays on the upper part of the ring.
        canvas.Fill(Intersect(PixelCanvas.Ring(c, c, r + 3, 3), PixelCanvas.RoundedRect(0, 0, FrameSize, 60, 0)), Shine);
        int gems = i + 1;
        for (int g = 0; g < gems; g++)
        {
            // Angle -π/2 is the top of the ring, and the gems spread evenly to both sides of it:
            // two gems sit at -0.21 and +0.21 radians. A step of 0.42 at radius 62 is about 26
            // pixels, which keeps gems 20 wide apart.
            float a = -MathF.PI / 2 + (g - (gems - 1) / 2f) * 0.42f;
            float x = c + MathF.Cos(a) * r, y = c + MathF.Sin(a) * r;
            canvas.Fill(PixelCanvas.Circle(x, y, 10), gem.Shade(0.75f));
            canvas.Fill(PixelCanvas.Circle(x, y - 1, 8), gem);
            canvas.Fill(PixelCanvas.Circle(x - 3, y - 4, 2.5f), Shine);
        }
        // Only the last two frames carry a star, at the bottom of the ring opposite the gems.
        if (i >= 2) canvas.Fill(PixelCanvas.Star(c, c + r, 13, 6f), i == 2 ? Color.White : ScrewPalette.KeyGold);
        return canvas;
    }

    // ---- keys -------------------------------------------------------------------------------

    /// <summary>A key on its side: the bow at the left with its hole, the blade to the right with two teeth.</summary>
    private static PixelCanvas Key(int size, Color metal)
    {
        var c = new PixelCanvas(size, size);
        // The key is laid out on a grid of 96, so the small form at 48 has u = 0.5 and needs no
        // coordinates of its own.
        float u = size / 96f;
        // The point goes from canvas to grid, and the distance back to canvas pixels. At u = 0.5
        // the canvas point (14, 24) reads the grid at (28, 48), and a grid distance of 2 becomes 1
        // pixel; without the second step, distances would be in the wrong unit.
        Field S(Field f) => p => f(p / u) * u;
        var bow = PixelCanvas.Subtract(PixelCanvas.Circle(28, 48, 20), PixelCanvas.Circle(28, 48, 8));
        // Starts at 44, inside the bow's edge at 48 but clear of the hole's edge at 36, so the
        // union has no gap. The teeth overlap the blade by 2 likewise.
        var blade = PixelCanvas.RoundedRect(44, 42, 44, 12, 4);
        var teeth = PixelCanvas.Union(PixelCanvas.RoundedRect(72, 52, 9, 16, 3), PixelCanvas.RoundedRect(58, 52, 8, 12, 3));
        var key = S(PixelCanvas.Union(bow, PixelCanvas.Union(blade, teeth)));
        // The key field already takes canvas pixels, so the offset has to be scaled here: 2.5 down
        // at full size, 1.25 for the small form.
        c.Fill(p => key(p - new Vector2(0, 2.5f * u)), metal.Shade(0.7f));
        c.Fill(key, metal);
        c.Fill(S(Intersect(PixelCanvas.Ring(28, 48, 14, 4), PixelCanvas.RoundedRect(0, 0, 96, 44, 0))), Shine);
        c.Fill(S(PixelCanvas.RoundedRect(48, 44, 34, 3, 1.5f)), Shine);
        return c;
    }
}
