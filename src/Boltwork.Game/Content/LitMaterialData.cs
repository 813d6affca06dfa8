/*
 * Carries a material's settings across a shader change by holding them in plain properties between
 * a read and a write. ReadProperty pulls floats, keywords, textures, colors, the render queue and
 * the base map's tiling and offset out of one material; WriteProperty pushes the same set into the
 * material it is given. Both go through the small static Get and Set helpers, which turn an
 * enumeration member into the material's property name through name arrays built once per type. An
 * instance keeps only the last read, so a read has to come before the write that relies on it, and
 * a second read replaces the first.
 */
using System.Numerics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// A snapshot of a lit material's settings, so a material can be moved onto the renderer's
/// standard lit shader without losing them: <see cref="ReadProperty"/>, change the shader,
/// <see cref="WriteProperty"/> (which also switches the shadow pass off; the renderer draws no
/// shadows). Each property is reached by the name of its enumeration member.
/// </summary>
public sealed class LitMaterialData
{
    public const string ShadowCasterPass = "ShadowCaster";

    /// <summary>
    /// The member name is itself the string given to the material, so renaming a member makes the
    /// helpers address another property. The number is the index into the name array, so the values
    /// must run from 0 without gaps or repeats.
    /// </summary>
    public enum FloatType
    {
        _WorkflowMode = 0, _Surface = 1, _Blend = 2, _Cull = 3, _SrcBlend = 4, _DstBlend = 5, _SrcBlendAlpha = 6,
        _DstBlendAlpha = 7, _ZWrite = 8, _BlendModePreserveSpecular = 9, _AlphaClip = 10, _ReceiveShadows = 11,
        _Metallic = 12, _Smoothness = 13,
    }

    /// <summary>
    /// These are switched on or off on the material rather than holding a value, hence the bool
    /// properties and the separate helper pair.
    /// </summary>
    public enum KeywordType { _ALPHATEST_ON = 0, _ALPHABLEND_ON = 1, _ALPHAPREMULTIPLY_ON = 2, _EMISSION = 3 }

    public enum TextureType { _BaseMap = 0, _EmissionMap = 1 }

    public enum ColorType { _BaseColor = 0, _SpecColor = 1, _EmissionColor = 2 }

    /// <summary>No integer property is carried.</summary>
    public enum IntType { }

    /// <summary>
    /// Until ReadProperty has run, the values are the type defaults (0, false, null), and
    /// WriteProperty would write exactly those.
    /// </summary>
    public float WorkflowMode { get; set; }
    public float Surface { get; set; }
    public float Blend { get; set; }
    public float Cull { get; set; }
    public float SrcBlend { get; set; }
    public float DstBlend { get; set; }
    public float SrcBlendAlpha { get; set; }
    public float DstBlendAlpha { get; set; }
    public float ZWrite { get; set; }
    /// <summary>
    /// Goes with _BlendModePreserveSpecular; the property name is shorter than the member it is
    /// read from.
    /// </summary>
    public float PreserveSpecular { get; set; }
    public float AlphaClip { get; set; }
    public float ReceiveShadows { get; set; }
    /// <summary>
    /// Held apart from the AlphaClip float: the keyword and the number are each copied as found,
    /// and neither is worked out from the other.
    /// </summary>
    public bool IsAlphaTestOn { get; set; }
    public bool IsAlphaBlendOn { get; set; }
    public bool IsAlphaPremultiplyOn { get; set; }
    public int RenderQueue { get; set; }
    /// <summary>
    /// Only a reference to the material's texture is held; this class never unloads it.
    /// </summary>
    public Texture2D? BaseMap { get; set; }
    public Color BaseColor { get; set; }
    public float Metallic { get; set; }
    public Color SpecColor { get; set; }
    public float Smoothness { get; set; }
    public bool IsEmission { get; set; }
    public Texture2D? EmissionMap { get; set; }
    public Color EmissionColor { get; set; }
    /// <summary>
    /// Tiling and Offset belong to _BaseMap alone.
    /// </summary>
    public Vector2 Tiling { get; set; }
    public Vector2 Offset { get; set; }

    // The names as the material knows them, made once.
    private static readonly string[] s_FloatNames = Enum.GetNames<FloatType>();
    /// <summary>
    /// Enum.GetNames orders names by value, which is what lets a member's number serve as its
    /// index: _EMISSION is 3, so s_KeywordNames[3] is "_EMISSION".
    /// </summary>
    private static readonly string[] s_KeywordNames = Enum.GetNames<KeywordType>();
    private static readonly string[] s_TextureNames = Enum.GetNames<TextureType>();
    private static readonly string[] s_ColorNames = Enum.GetNames<ColorType>();

    /// <summary>Fills every property from the material, in the order of the table.</summary>
    public void ReadProperty(Material material)
    {
        WorkflowMode = GetFloat(material, FloatType._WorkflowMode);
        Surface = GetFloat(material, FloatType._Surface);
        Blend = GetFloat(material, FloatType._Blend);
        Cull = GetFloat(material, FloatType._Cull);
        SrcBlend = GetFloat(material, FloatType._SrcBlend);
        DstBlend = GetFloat(material, FloatType._DstBlend);
        SrcBlendAlpha = GetFloat(material, FloatType._SrcBlendAlpha);
        DstBlendAlpha = GetFloat(material, FloatType._DstBlendAlpha);
        // A material that never set "_ZWrite" writes depth when opaque; reading the missing value
        // as 0 and writing it back would make every opaque part draw without depth.
        ZWrite = material.HasProperty(Material.ZWriteName) ? GetFloat(material, FloatType._ZWrite) : material.ZWrite ? 1f : 0f;
        PreserveSpecular = GetFloat(material, FloatType._BlendModePreserveSpecular);
        AlphaClip = GetFloat(material, FloatType._AlphaClip);
        ReceiveShadows = GetFloat(material, FloatType._ReceiveShadows);
        // The queue is a member of the material itself, so it needs no name lookup.
        RenderQueue = material.RenderQueue;
        IsAlphaTestOn = GetKeyword(material, KeywordType._ALPHATEST_ON);
        IsAlphaBlendOn = GetKeyword(material, KeywordType._ALPHABLEND_ON);
        IsAlphaPremultiplyOn = GetKeyword(material, KeywordType._ALPHAPREMULTIPLY_ON);
        BaseMap = GetTexture(material, TextureType._BaseMap);
        BaseColor = GetColor(material, ColorType._BaseColor);
        Metallic = GetFloat(material, FloatType._Metallic);
        SpecColor = GetColor(material, ColorType._SpecColor);
        Smoothness = GetFloat(material, FloatType._Smoothness);
        IsEmission = GetKeyword(material, KeywordType._EMISSION);
        EmissionMap = GetTexture(material, TextureType._EmissionMap);
        EmissionColor = GetColor(material, ColorType._EmissionColor);
        // One four-part value packs both settings: X and Y are the scale, Z and W the offset. For
        // example (2, 3, 0.5, 0) gives Tiling (2, 3) and Offset (0.5, 0).
        var st = material.GetTextureST(s_TextureNames[(int)TextureType._BaseMap]);
        Tiling = new Vector2(st.X, st.Y);
        Offset = new Vector2(st.Z, st.W);
    }

    /// <summary>Writes every property back in the same order, then switches the shadow pass off.</summary>
    public void WriteProperty(Material material)
    {
        SetFloat(material, FloatType._WorkflowMode, WorkflowMode);
        SetFloat(material, FloatType._Surface, Surface);
        SetFloat(material, FloatType._Blend, Blend);
        SetFloat(material, FloatType._Cull, Cull);
        SetFloat(material, FloatType._SrcBlend, SrcBlend);
        SetFloat(material, FloatType._DstBlend, DstBlend);
        SetFloat(material, FloatType._SrcBlendAlpha, SrcBlendAlpha);
        SetFloat(material, FloatType._DstBlendAlpha, DstBlendAlpha);
        // Written even when the material read had no such property: one that wrote depth without
        // it was read as 1, so it now gets an explicit "_ZWrite" of 1.
        SetFloat(material, FloatType._ZWrite, ZWrite);
        SetFloat(material, FloatType._BlendModePreserveSpecular, PreserveSpecular);
        SetFloat(material, FloatType._AlphaClip, AlphaClip);
        SetFloat(material, FloatType._ReceiveShadows, ReceiveShadows);
        material.RenderQueue = RenderQueue;
        SetKeyword(material, KeywordType._ALPHATEST_ON, IsAlphaTestOn);
        SetKeyword(material, KeywordType._ALPHABLEND_ON, IsAlphaBlendOn);
        SetKeyword(material, KeywordType._ALPHAPREMULTIPLY_ON, IsAlphaPremultiplyOn);
        SetTexture(material, TextureType._BaseMap, BaseMap);
        SetColor(material, ColorType._BaseColor, BaseColor);
        SetFloat(material, FloatType._Metallic, Metallic);
        SetColor(material, ColorType._SpecColor, SpecColor);
        SetFloat(material, FloatType._Smoothness, Smoothness);
        SetKeyword(material, KeywordType._EMISSION, IsEmission);
        SetTexture(material, TextureType._EmissionMap, EmissionMap);
        SetColor(material, ColorType._EmissionColor, EmissionColor);
        material.SetTextureScale(s_TextureNames[(int)TextureType._BaseMap], Tiling);
        material.SetTextureOffset(s_TextureNames[(int)TextureType._BaseMap], Offset);
        // The pass state is not part of the snapshot, so reading and writing again does not bring
        // back what it was before.
        material.SetShaderPassEnabled(ShadowCasterPass, false);
    }

    public static float GetFloat(Material material, FloatType key) => material.GetFloat(s_FloatNames[(int)key]);
    public static void SetFloat(Material material, FloatType key, float value) => material.SetFloat(s_FloatNames[(int)key], value);

    public static bool GetKeyword(Material material, KeywordType key) => material.IsKeywordEnabled(s_KeywordNames[(int)key]);

    /// <summary>
    /// An off value disables the keyword instead of being skipped, so one already enabled on the
    /// target material does not survive the write.
    /// </summary>
    public static void SetKeyword(Material material, KeywordType key, bool isEnable)
    {
        if (isEnable) material.EnableKeyword(s_KeywordNames[(int)key]);
        else material.DisableKeyword(s_KeywordNames[(int)key]);
    }

    /// <summary>
    /// Null is carried in both directions: a slot that gave no texture is written back with null,
    /// not left out.
    /// </summary>
    public static Texture2D? GetTexture(Material material, TextureType key) => material.GetTexture(s_TextureNames[(int)key]);
    public static void SetTexture(Material material, TextureType key, Texture2D? texture) => material.SetTexture(s_TextureNames[(int)key], texture);

    public static Color GetColor(Material material, ColorType key) => material.GetColor(s_ColorNames[(int)key]);
    public static void SetColor(Material material, ColorType key, Color color) => material.SetColor(s_ColorNames[(int)key], color);

    /// <summary>
    /// Integer names have no cached array; the name is made from the key by ToString on each call.
    /// </summary>
    public static int GetInt(Material material, IntType key) => material.GetInt(key.ToString());
    public static void SetInt(Material material, IntType key, int value) => material.SetInt(key.ToString(), value);
}
