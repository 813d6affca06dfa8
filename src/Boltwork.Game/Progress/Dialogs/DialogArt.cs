/*
 * Draws the sprites for the settings switches and notices and hands them out by name. The first
 * Get creates the atlas through Lazy, which runs Build once; later calls only look up. Glyph
 * helpers such as Speaker, Note and Phone return distance fields, negative inside the shape, and
 * the drawing methods paint those onto a canvas. Paint order matters throughout, since each fill
 * covers what was painted before it. Coordinates are pixels with y running down.
 */
using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;
using Field = Boltwork.Engine.Rendering.PixelCanvas.DistanceField;

namespace Boltwork.Game;

/// <summary>
/// The pictures of the settings and the notices, drawn in code once per process: the round
/// sound, music and vibration switches in their on (blue) and off (grey, struck through) looks,
/// the sliding switch's track and knob with its two marks, and the failed download's cloud.
/// Same stroke weight and darker lower rim as <see cref="IconArt"/>.
/// </summary>
public static class DialogArt
{
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string MusicOn = "music_on";
    public const string MusicOff = "music_off";
    public const string VibrateOn = "vibrate_on";
    public const string VibrateOff = "vibrate_off";
    public const string TrackOn = "track_on";
    public const string TrackOff = "track_off";
    public const string Knob = "knob";
    public const string MarkOn = "mark_on";
    public const string MarkOff = "mark_off";
    public const string CloudFail = "cloud_fail";

    public const int SwitchSize = 150;
    /// <summary>
    /// The height of 96 is an 88 px pill plus the 8 px by which its darker copy is lowered; Track
    /// repeats these numbers as literals, so change them together.
    /// </summary>
    public static readonly Vector2 TrackSize = new(200, 96);
    public const int KnobSize = 84;

    private static readonly Color On = PopupArt.Neutral;
    private static readonly Color Off = PopupArt.Disabled;
    private static readonly Color Shine = new(1f, 1f, 1f, 0.4f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.2f);

    /// <summary>
    /// Build runs at first use, after the static colours above have been set. Lazy also keeps an
    /// exception thrown by Build and throws it again on later access.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    /// <summary>
    /// The "!" checks nothing at run time, so the name must be one that Build adds.
    /// </summary>
    public static Sprite Get(string name) => Atlas.Get(name)!;

    private static SpriteAtlas Build()
    {
        // A new name constant needs its own Add here before Get can find it.
        var b = new SpriteAtlas.Builder("dialogs");
        b.Add(SoundOn, Switch(true, Speaker(true)));
        b.Add(SoundOff, Switch(false, Speaker(false)));
        // Music and vibration use the same glyph for on and off, leaving the colour and slash to
        // tell them apart; the speaker also loses its waves.
        b.Add(MusicOn, Switch(true, Note()));
        b.Add(MusicOff, Switch(false, Note()));
        b.Add(VibrateOn, Switch(true, Phone()));
        b.Add(VibrateOff, Switch(false, Phone()));
        b.Add(TrackOn, Track(PopupArt.Go));
        b.Add(TrackOff, Track(Off));
        b.Add(Knob, DrawKnob());
        b.Add(MarkOn, Mark(true));
        b.Add(MarkOff, Mark(false));
        b.Add(CloudFail, Cloud());
        return b.Build();
    }

    /// <summary>A round switch face with its darker lower rim and the glyph in white; off is grey and struck through.</summary>
    private static PixelCanvas Switch(bool on, Field glyph)
    {
        var face = on ? On : Off;
        var c = new PixelCanvas(SwitchSize, SwitchSize);
        c.Shadow(PixelCanvas.Circle(75, 80, 64), Shade, 8);
        // Two discs of equal radius, the dark one 8 px lower, so only a crescent of it shows as
        // the rim.
        c.Fill(PixelCanvas.Circle(75, 78, 66), Color.Lerp(face, Color.Black, 0.3f));
        c.Fill(PixelCanvas.Circle(75, 70, 66), face);
        // Cutting away everything from y = 62 down leaves just the upper arc of the ring as a
        // highlight.
        c.Fill(PixelCanvas.Subtract(PixelCanvas.Ring(75, 70, 56, 6), PixelCanvas.RoundedRect(0, 62, 150, 150, 0)), Shine, 2f);
        c.Fill(glyph, Color.White);
        if (!on)
        {
            // The wide stroke in the face colour comes first and wipes out the glyph along the
            // diagonal; the white stroke, half as wide, then lies in that gap and stays readable
            // against the white glyph.
            var slash = PixelCanvas.Capsule(new Vector2(40, 36), new Vector2(110, 106), 18);
            c.Fill(slash, face);
            c.Fill(PixelCanvas.Capsule(new Vector2(42, 38), new Vector2(108, 104), 9), Color.White);
        }
        return c;
    }

    /// <summary>A loudspeaker; on, two sound waves before it.</summary>
    private static Field Speaker(bool waves)
    {
        // The box reaches x = 56 and the cone starts at 52, so they overlap and no seam shows.
        var body = PixelCanvas.Union(PixelCanvas.RoundedRect(36, 56, 20, 30, 4),
            PixelCanvas.Polygon(new[] { new Vector2(52, 56), new Vector2(76, 38), new Vector2(76, 104), new Vector2(52, 86) }));
        if (!waves) return body;
        // Covers everything left of x = 84. Subtracting it from the two rings leaves only their
        // right-hand arcs, clear of the cone's edge at 76.
        var front = PixelCanvas.RoundedRect(0, 0, 84, 150, 0);
        var near = PixelCanvas.Subtract(PixelCanvas.Ring(80, 71, 14, 8), front);
        var far = PixelCanvas.Subtract(PixelCanvas.Ring(80, 71, 30, 8), front);
        return PixelCanvas.Union(body, PixelCanvas.Union(near, far));
    }

    /// <summary>Two quavers under one beam.</summary>
    private static Field Note()
    {
        // The right note is the left one moved by 42 across and 8 up. Each stem stands 11 right of
        // its head's centre, and its top ends inside the slanted beam, which hides the round cap.
        var heads = PixelCanvas.Union(Ellipse(56, 96, 14, 11), Ellipse(98, 88, 14, 11));
        var stems = PixelCanvas.Union(PixelCanvas.Capsule(new Vector2(67, 96), new Vector2(67, 48), 8), PixelCanvas.Capsule(new Vector2(109, 88), new Vector2(109, 40), 8));
        var beam = PixelCanvas.Polygon(new[] { new Vector2(63, 44), new Vector2(113, 34), new Vector2(113, 50), new Vector2(63, 60) });
        return PixelCanvas.Union(heads, PixelCanvas.Union(stems, beam));
    }

    /// <summary>A phone buzzing: its outline and a short wave at each side.</summary>
    private static Field Phone()
    {
        // A smaller rectangle cut from the body leaves a frame 6 px wide at the sides, 8 at the
        // top and 12 at the bottom.
        var phone = PixelCanvas.Subtract(PixelCanvas.RoundedRect(56, 36, 38, 68, 9), PixelCanvas.RoundedRect(62, 44, 26, 48, 3));
        var left = PixelCanvas.Union(PixelCanvas.Capsule(new Vector2(44, 58), new Vector2(44, 82), 7), PixelCanvas.Capsule(new Vector2(32, 64), new Vector2(32, 76), 7));
        // Mirrors the left waves about the middle, x = 75: 44 becomes 106 and 32 becomes 118.
        var right = PixelCanvas.Union(PixelCanvas.Capsule(new Vector2(106, 58), new Vector2(106, 82), 7), PixelCanvas.Capsule(new Vector2(118, 64), new Vector2(118, 76), 7));
        return PixelCanvas.Union(phone, PixelCanvas.Union(left, right));
    }

    /// <summary>
    /// Scales the point so the ellipse becomes a unit circle, then multiplies by the smaller radius
    /// to return to pixels. The edge is exact, other distances approximate: with radii 14 and 11, a
    /// point 21 to the right gives (1.5 - 1) * 11 = 5.5, though it is 7 away.
    /// </summary>
    private static Field Ellipse(float cx, float cy, float rx, float ry)
        => p => (new Vector2((p.X - cx) / rx, (p.Y - cy) / ry).Length() - 1f) * MathF.Min(rx, ry);

    /// <summary>The sliding switch's track: a pill with a darker lower rim.</summary>
    private static PixelCanvas Track(Color face)
    {
        var c = new PixelCanvas((int)TrackSize.X, (int)TrackSize.Y);
        // A corner radius of 44 is half the height of 88, which makes the ends full half circles.
        c.Fill(PixelCanvas.RoundedRect(0, 8, 200, 88, 44), Color.Lerp(face, Color.Black, 0.3f));
        c.Fill(PixelCanvas.RoundedRect(0, 0, 200, 88, 44), face);
        c.Fill(PixelCanvas.RoundedRect(16, 10, 120, 14, 7), Shine, 2f);
        return c;
    }

    private static PixelCanvas DrawKnob()
    {
        var c = new PixelCanvas(KnobSize, KnobSize);
        c.Shadow(PixelCanvas.Circle(42, 46, 34), Shade, 6);
        // The grey disc lies 4 px below the white one of the same size and shows as its lower
        // edge.
        c.Fill(PixelCanvas.Circle(42, 44, 36), Color.Hex("#D5DAE1"));
        c.Fill(PixelCanvas.Circle(42, 40, 36), Color.White);
        return c;
    }

    /// <summary>The mark on the track beside the knob: a tick when on, a cross when off.</summary>
    private static PixelCanvas Mark(bool on)
    {
        var c = new PixelCanvas(48, 48);
        // The tick's two strokes share the point (20, 35), so their round ends merge into one
        // corner; the cross's strokes meet at the canvas centre, (24, 24).
        Field mark = on
            ? PixelCanvas.Union(PixelCanvas.Capsule(new Vector2(10, 25), new Vector2(20, 35), 8), PixelCanvas.Capsule(new Vector2(20, 35), new Vector2(38, 13), 8))
            : PixelCanvas.Union(PixelCanvas.Capsule(new Vector2(12, 12), new Vector2(36, 36), 8), PixelCanvas.Capsule(new Vector2(36, 12), new Vector2(12, 36), 8));
        c.Fill(mark, Color.White);
        return c;
    }

    /// <summary>A cloud with a download arrow and a red "!" badge: the download failed.</summary>
    private static PixelCanvas Cloud()
    {
        var c = new PixelCanvas(220, 180);
        // One outline drawn at two heights: 8 lower for the shadow and dark rim, then at 0 for the
        // face, so the rim follows the cloud's shape.
        Field Puff(float dy) => PixelCanvas.Union(PixelCanvas.RoundedRect(26, 78 + dy, 168, 62, 31),
            PixelCanvas.Union(PixelCanvas.Circle(78, 78 + dy, 40), PixelCanvas.Circle(130, 66 + dy, 50)));
        c.Shadow(Puff(8), Shade, 10);
        c.Fill(Puff(8), Color.Hex("#AFC4DE"));
        c.Fill(Puff(0), Color.Hex("#EEF4FB"));
        // The shaft runs to y = 104, past the head's base at 96, so the two join without a gap.
        var arrow = PixelCanvas.Union(PixelCanvas.Capsule(new Vector2(110, 56), new Vector2(110, 104), 16),
            PixelCanvas.Polygon(new[] { new Vector2(84, 96), new Vector2(136, 96), new Vector2(110, 126) }));
        c.Fill(arrow, PopupArt.Neutral);
        var red = Color.Hex("#E5484D");
        // Painted after the cloud and arrow so that the badge lies over the cloud's lower right
        // edge; its rim is the same disc lowered by 4.
        c.Fill(PixelCanvas.Circle(178, 136, 34), Color.Lerp(red, Color.Black, 0.3f));
        c.Fill(PixelCanvas.Circle(178, 132, 34), red);
        c.Fill(PixelCanvas.Capsule(new Vector2(178, 114), new Vector2(178, 136), 10), Color.White);
        c.Fill(PixelCanvas.Circle(178, 150, 6), Color.White);
        return c;
    }
}
