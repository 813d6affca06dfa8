using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The one palette of the level's pieces: the twelve screw colours (a body tone for the head and
/// the box, a rim tone 35 % darker for the thread and the box lid), the neutral grey a screw shows
/// when its colour is none of the twelve, the pastel block tints, the board paints and the key's
/// gold. The material finder, the level screen and the demo scenes all read it from here.
/// </summary>
public static class ScrewPalette
{
    public const int ColorCount = 12;

    /// <summary>The rim against the body: 35 % darker.</summary>
    public const float RimShade = 0.65f;

    /// <summary>The highlight of screws (glossy) and of blocks and boards (nearly matte).</summary>
    public const float ScrewSmoothness = 0.78f;
    public const float BlockSmoothness = 0.12f;
    public const float BoardSmoothness = 0.08f;

    /// <summary>Red, blue, yellow, green, purple, orange, pink, cyan, brown, lime, navy, white.</summary>
    public static readonly IReadOnlyList<Color> Bodies = new[]
    {
        Color.Hex("#E5484D"), Color.Hex("#3E7BFA"), Color.Hex("#FFD23F"), Color.Hex("#2FBF71"),
        Color.Hex("#8E5BD9"), Color.Hex("#FF8A3D"), Color.Hex("#FF7EB6"), Color.Hex("#3CCFE0"),
        Color.Hex("#9C6B43"), Color.Hex("#A8E04A"), Color.Hex("#2B3A8C"), Color.Hex("#F2F2F2"),
    };

    public static readonly IReadOnlyList<string> Names = new[]
    {
        "Red", "Blue", "Yellow", "Green", "Purple", "Orange", "Pink", "Cyan", "Brown", "Lime", "Navy", "White",
    };

    /// <summary>A screw whose colour is none of the twelve: a plain mid grey that matches no box.</summary>
    public static readonly Color NeutralBody = Color.Hex("#9AA0A6");

    /// <summary>Muted pastels for blocks: peach, mint, sky, lilac, butter, rose.</summary>
    public static readonly IReadOnlyList<Color> BlockTints = new[]
    {
        Color.Hex("#F6C6A3"), Color.Hex("#C6E5B5"), Color.Hex("#B9D7EA"),
        Color.Hex("#E1D2F2"), Color.Hex("#FBE3A1"), Color.Hex("#F7C9D4"),
    };

    /// <summary>Boards: two woods and two paints, each apart from every block tint.</summary>
    public static readonly IReadOnlyList<(string Name, Color Tint)> BoardPaints = new[]
    {
        ("BoardMaple", Color.Hex("#E6BF8E")), ("BoardWalnut", Color.Hex("#B98455")),
        ("BoardChalk", Color.Hex("#F4EEE4")), ("BoardSlate", Color.Hex("#93A5BD")),
    };

    public static readonly Color KeyGold = Color.Hex("#F5BE2E");

    /// <summary>The rim tone of a body colour.</summary>
    public static Color Rim(Color body) => body.Shade(RimShade);

    /// <summary>The body of colour <paramref name="index"/> (0–11), or the neutral grey for any other.</summary>
    public static Color Body(int index) => index >= 0 && index < ColorCount ? Bodies[index] : NeutralBody;

    /// <summary>A screw's head material: the body tone, glossy.</summary>
    public static Material HeadMaterial(string name, Color body) => new(Shader.Lit, name) { Color = body, Smoothness = ScrewSmoothness };

    /// <summary>A screw's thread material: the rim tone, a little less glossy.</summary>
    public static Material ThreadMaterial(string name, Color body) => new(Shader.Lit, name) { Color = Rim(body), Smoothness = ScrewSmoothness * 0.8f };
}
