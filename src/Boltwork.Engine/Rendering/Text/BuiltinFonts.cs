using System.Reflection;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// The fonts that ship inside the engine: DejaVu Sans and DejaVu Sans Bold (Bitstream Vera
/// licence, see Fonts/LICENSE-DejaVu.txt), loaded from the assembly's resources.
/// </summary>
public static class BuiltinFonts
{
    public const string SansName = "DejaVuSans";
    public const string SansBoldName = "DejaVuSans-Bold";

    private static readonly Lazy<FontFace?> s_Sans = new(() => Load(SansName));
    private static readonly Lazy<FontFace?> s_SansBold = new(() => Load(SansBoldName));

    public static FontFace? Sans => s_Sans.Value;
    public static FontFace? SansBold => s_SansBold.Value;

    private static FontFace? Load(string name)
    {
        var asm = typeof(BuiltinFonts).Assembly;
        using var stream = asm.GetManifestResourceStream($"Boltwork.Engine.Fonts.{name}.ttf");
        if (stream == null)
        {
            Log.Error($"Built-in font {name} is missing from the engine");
            return null;
        }
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return new FontFace(name, ms.ToArray());
    }
}
