using System.Numerics;

namespace Boltwork.Engine.Rendering;

public enum SurfaceType { Opaque = 0, Transparent = 1 }

/// <summary>
/// How a mesh, sprite or particle is shaded: a shader, a base colour, a texture, a surface
/// type and a render queue, plus named properties for whatever else a material carries.
/// The base colour answers to both "_BaseColor" and "_Color", and the texture to both
/// "_BaseMap" and "_MainTex", so code written for either naming drives the same value.
///
/// Opaque materials write depth and draw first; see-through ones (<see cref="Surface"/>
/// Transparent, "_Surface" 1) blend by alpha, do not write depth and draw after every opaque
/// one. The render queue defaults to 2000 for opaque and 3000 for see-through; a material
/// set to a queue above 2500 draws in the later, sorted pass even when opaque (it still
/// writes depth), which is how a flying screw is lifted above the interface.
/// </summary>
public sealed class Material
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;
    /// <summary>Queues above this draw in the sorted pass, after every opaque one.</summary>
    public const int LastOpaqueQueue = 2500;

    public const string BaseColorName = "_BaseColor";
    public const string ColorName = "_Color";
    public const string BaseMapName = "_BaseMap";
    public const string MainTexName = "_MainTex";
    public const string SurfaceName = "_Surface";
    public const string ZWriteName = "_ZWrite";
    public const string SmoothnessName = "_Smoothness";
    public const string MetallicName = "_Metallic";

    private readonly Dictionary<string, Color> m_Colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> m_Textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_TextureST = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Keywords = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_DisabledPasses = new(StringComparer.Ordinal);
    private int? m_RenderQueue;

    public Material(Shader shader, string name = "Material")
    {
        Shader = shader ?? Shader.Lit;
        Name = name;
        m_Colors[BaseColorName] = Color.White;
        m_Floats[SurfaceName] = 0;
        m_Floats[SmoothnessName] = 0;
        m_Floats[MetallicName] = 0;
    }

    /// <summary>A copy of every setting of <paramref name="source"/>, under the same name.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        foreach (var kv in source.m_Colors) m_Colors[kv.Key] = kv.Value;
        foreach (var kv in source.m_Floats) m_Floats[kv.Key] = kv.Value;
        foreach (var kv in source.m_Textures) m_Textures[kv.Key] = kv.Value;
        foreach (var kv in source.m_TextureST) m_TextureST[kv.Key] = kv.Value;
        m_Keywords.UnionWith(source.m_Keywords);
        m_DisabledPasses.UnionWith(source.m_DisabledPasses);
        m_RenderQueue = source.m_RenderQueue;
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    /// <summary>The base colour ("_BaseColor", also read and written as "_Color").</summary>
    public Color Color
    {
        get => m_Colors[BaseColorName];
        set => m_Colors[BaseColorName] = value;
    }

    /// <summary>The base texture ("_BaseMap", also "_MainTex"); none samples white.</summary>
    public Texture2D? MainTexture
    {
        get => m_Textures.GetValueOrDefault(BaseMapName);
        set => m_Textures[BaseMapName] = value;
    }

    public Vector2 MainTextureScale
    {
        get { var st = GetTextureST(BaseMapName); return new Vector2(st.X, st.Y); }
        set { var st = GetTextureST(BaseMapName); m_TextureST[BaseMapName] = new Vector4(value.X, value.Y, st.Z, st.W); }
    }

    public Vector2 MainTextureOffset
    {
        get { var st = GetTextureST(BaseMapName); return new Vector2(st.Z, st.W); }
        set { var st = GetTextureST(BaseMapName); m_TextureST[BaseMapName] = new Vector4(st.X, st.Y, value.X, value.Y); }
    }

    public SurfaceType Surface
    {
        get => m_Floats[SurfaceName] >= 0.5f ? SurfaceType.Transparent : SurfaceType.Opaque;
        set => m_Floats[SurfaceName] = value == SurfaceType.Transparent ? 1 : 0;
    }

    public bool IsTransparent => Surface == SurfaceType.Transparent;

    /// <summary>Whether drawing writes depth: "_ZWrite" when set, else opaque surfaces only.</summary>
    public bool ZWrite => m_Floats.TryGetValue(ZWriteName, out var z) ? z >= 0.5f : !IsTransparent;

    /// <summary>Highlight strength and tightness, 0 (matte) to 1 (glossy).</summary>
    public float Smoothness
    {
        get => m_Floats[SmoothnessName];
        set => m_Floats[SmoothnessName] = value;
    }

    /// <summary>The render queue: set explicitly, or 2000 opaque / 3000 see-through.</summary>
    public int RenderQueue
    {
        get => m_RenderQueue ?? (IsTransparent ? TransparentQueue : OpaqueQueue);
        set => m_RenderQueue = value < 0 ? null : value;
    }

    /// <summary>Drawn in the sorted pass (queue above 2500), after every opaque-queue draw.</summary>
    public bool DrawsInSortedPass => RenderQueue > LastOpaqueQueue;

    /// <summary>Whether any property of this name has been set on the material.</summary>
    public bool HasProperty(string name)
    {
        name = Canonical(name);
        return m_Colors.ContainsKey(name) || m_Floats.ContainsKey(name) || m_Textures.ContainsKey(name);
    }

    public Color GetColor(string name)
    {
        if (m_Colors.TryGetValue(Canonical(name), out var c)) return c;
        return Color.Clear;
    }

    public void SetColor(string name, Color value) => m_Colors[Canonical(name)] = value;

    public float GetFloat(string name) => m_Floats.GetValueOrDefault(Canonical(name));

    public void SetFloat(string name, float value) => m_Floats[Canonical(name)] = value;

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public Texture2D? GetTexture(string name) => m_Textures.GetValueOrDefault(Canonical(name));

    public void SetTexture(string name, Texture2D? value) => m_Textures[Canonical(name)] = value;

    /// <summary>Texture scale (x, y) and offset (z, w); (1, 1, 0, 0) when unset.</summary>
    public Vector4 GetTextureST(string name) => m_TextureST.TryGetValue(Canonical(name), out var st) ? st : new Vector4(1, 1, 0, 0);

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetTextureST(name);
        m_TextureST[Canonical(name)] = new Vector4(scale.X, scale.Y, st.Z, st.W);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetTextureST(name);
        m_TextureST[Canonical(name)] = new Vector4(st.X, st.Y, offset.X, offset.Y);
    }

    public void EnableKeyword(string keyword) => m_Keywords.Add(keyword);
    public void DisableKeyword(string keyword) => m_Keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => m_Keywords.Contains(keyword);

    /// <summary>Switches a named pass on or off (the renderer has no shadow pass; kept as asked).</summary>
    public void SetShaderPassEnabled(string pass, bool enabled)
    {
        if (enabled) m_DisabledPasses.Remove(pass); else m_DisabledPasses.Add(pass);
    }

    public bool GetShaderPassEnabled(string pass) => !m_DisabledPasses.Contains(pass);

    // Every property as set, for whatever copies a material whole (the bundle writer).
    public IReadOnlyDictionary<string, float> FloatProperties => m_Floats;
    public IReadOnlyDictionary<string, Color> ColorProperties => m_Colors;
    /// <summary>Texture slots as set (a slot may hold none).</summary>
    public IReadOnlyDictionary<string, Texture2D?> TextureProperties => m_Textures;
    /// <summary>Texture scale and offset as set, by slot.</summary>
    public IReadOnlyDictionary<string, Vector4> TextureTransforms => m_TextureST;
    public IReadOnlyCollection<string> EnabledKeywords => m_Keywords;
    public IReadOnlyCollection<string> DisabledPasses => m_DisabledPasses;
    /// <summary>True when the render queue was set explicitly rather than following the surface.</summary>
    public bool HasExplicitRenderQueue => m_RenderQueue.HasValue;

    /// <summary>Sets a texture's scale (x, y) and offset (z, w) together.</summary>
    public void SetTextureST(string name, Vector4 scaleOffset) => m_TextureST[Canonical(name)] = scaleOffset;

    private static string Canonical(string name) => name switch
    {
        ColorName => BaseColorName,
        MainTexName => BaseMapName,
        _ => name ?? "",
    };

    public override string ToString() => Name;
}
