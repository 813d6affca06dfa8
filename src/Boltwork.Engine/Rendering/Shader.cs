namespace Boltwork.Engine.Rendering;

/// <summary>
/// A shading model of the renderer, found by name. The backend owns the GPU programs; this is
/// the name a material carries. Three are built in:
/// <list type="bullet">
/// <item>"Boltwork/Lit": directional key light, ambient fill and soft specular (meshes);</item>
/// <item>"Boltwork/Unlit": colour times texture, no light (meshes that glow or are flat);</item>
/// <item>"Boltwork/Sprite": textured, vertex-coloured quads (sprites, text, particles).</item>
/// </list>
/// </summary>
public sealed class Shader
{
    public const string LitName = "Boltwork/Lit";
    public const string UnlitName = "Boltwork/Unlit";
    public const string SpriteName = "Boltwork/Sprite";

    private static readonly Dictionary<string, Shader> s_ByName = new(StringComparer.Ordinal)
    {
        [LitName] = new Shader(LitName, ShaderKind.Lit),
        [UnlitName] = new Shader(UnlitName, ShaderKind.Unlit),
        [SpriteName] = new Shader(SpriteName, ShaderKind.Sprite),
    };

    private Shader(string name, ShaderKind kind) { Name = name; Kind = kind; }

    public string Name { get; }
    internal ShaderKind Kind { get; }

    public static Shader Lit => s_ByName[LitName];
    public static Shader Unlit => s_ByName[UnlitName];
    public static Shader Sprite => s_ByName[SpriteName];

    /// <summary>The shader of that name, or none (with a warning) for a name the renderer lacks.</summary>
    public static Shader? Find(string name)
    {
        if (name != null && s_ByName.TryGetValue(name, out var s)) return s;
        Log.Warning($"Shader \"{name}\" not found");
        return null;
    }

    public override string ToString() => Name;
}

internal enum ShaderKind { Lit, Unlit, Sprite }
