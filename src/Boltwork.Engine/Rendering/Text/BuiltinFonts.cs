using System.Collections.Concurrent;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// The fonts that ship inside the engine, loaded from the assembly's resources: DejaVu Sans and
/// DejaVu Sans Bold (Bitstream Vera licence, Fonts/LICENSE-DejaVu.txt), and the faces of the
/// scripts DejaVu does not draw, cut to the characters the game's texts use (their licences
/// beside them in Fonts/). Each file is read once per process.
/// </summary>
public static class BuiltinFonts
{
    public const string SansName = "DejaVuSans";
    public const string SansBoldName = "DejaVuSans-Bold";

    private static readonly ConcurrentDictionary<string, Lazy<FontFace?>> s_Faces = new(StringComparer.Ordinal);

    public static FontFace? Sans => Find(SansName) ?? Missing(SansName);
    public static FontFace? SansBold => Find(SansBoldName) ?? Missing(SansBoldName);

    /// <summary>The built-in face of that name (its file name without the extension), or none.</summary>
    public static FontFace? Find(string name)
        => string.IsNullOrEmpty(name) ? null : s_Faces.GetOrAdd(name, n => new Lazy<FontFace?>(() => Load(n))).Value;

    private static FontFace? Missing(string name)
    {
        Log.Error($"Built-in font {name} is missing from the engine");
        return null;
    }

    private static FontFace? Load(string name)
    {
        var asm = typeof(BuiltinFonts).Assembly;
        foreach (var extension in new[] { ".ttf", ".otf" })
        {
            using var stream = asm.GetManifestResourceStream($"Boltwork.Engine.Fonts.{name}{extension}");
            if (stream == null) continue;
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            return new FontFace(name, ms.ToArray());
        }
        return null;
    }
}
