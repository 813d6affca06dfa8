namespace Boltwork.Engine.Rendering;

/// <summary>The bytes of a TrueType font file, named. Loaded from memory, never from a path at draw time.</summary>
public sealed class FontFace
{
    private const int MaxFontBytes = 32 * 1024 * 1024;

    public FontFace(string name, byte[] data)
    {
        Name = name;
        Data = data ?? Array.Empty<byte>();
    }

    public string Name { get; }
    public byte[] Data { get; }

    /// <summary>True when the bytes start like a TrueType or OpenType file.</summary>
    public bool LooksValid => Data.Length > 12 &&
        ((Data[0] == 0 && Data[1] == 1 && Data[2] == 0 && Data[3] == 0) || (Data[0] == 'O' && Data[1] == 'T' && Data[2] == 'T' && Data[3] == 'O') ||
         (Data[0] == 't' && Data[1] == 'r' && Data[2] == 'u' && Data[3] == 'e'));

    /// <summary>Reads a font file; none (with a warning) when it is missing, too large or not a font.</summary>
    public static FontFace? TryLoad(string path, string? name = null)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { Log.Warning($"Font file not found: {path}"); return null; }
            if (info.Length > MaxFontBytes) { Log.Warning($"Font file too large: {path}"); return null; }
            var face = new FontFace(name ?? Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
            if (!face.LooksValid) { Log.Warning($"Not a TrueType font: {path}"); return null; }
            return face;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font file unreadable: {path}: {e.Message}");
            return null;
        }
    }
}
