using System.Globalization;
using System.Numerics;

namespace Boltwork.Game;

/// <summary>The solid a model part is built from.</summary>
public enum ModelPrimitiveShape
{
    /// <summary>A box of full extents Size.</summary>
    Box,
    /// <summary>A round column along local y: diameters Size.X and Size.Z, height Size.Y; Taper scales the top (0 makes a cone).</summary>
    Cylinder,
    /// <summary>A ramp: the bottom (−y) and back (+z) faces full, the slope running from the top back edge down to the bottom front edge.</summary>
    Wedge,
    /// <summary>A flat slab of full extents Size whose corners in plan are rounded by Bevel.</summary>
    Plate,
}

/// <summary>One solid of a part, placed in the part's frame (its pivot at the origin).</summary>
public sealed record ModelPrimitive(ModelPrimitiveShape Shape, Vector3 Center, Vector3 Size, Vector3 Rotation, float Bevel = 0f, float Taper = 1f);

/// <summary>A part's colour: one tint, red, green, blue 0–255.</summary>
public readonly record struct ModelTint(byte R, byte G, byte B)
{
    public string ToHex() => $"#{R:X2}{G:X2}{B:X2}";

    public static bool TryParse(string? text, out ModelTint tint)
    {
        tint = default;
        if (text is not { Length: 7 } || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb)) return false;
        tint = new ModelTint((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }
}

/// <summary>
/// One part of a model: a leaf node right under the model's top node, at <see cref="Position"/>
/// in the model's frame and unturned, drawn with one tint. <see cref="HasColliders"/> gives the
/// part colliders of its own (one convex hull per primitive); without them the view gives it a
/// mesh collider of its whole surface.
/// </summary>
public sealed record ModelPart(string Name, ModelTint Tint, Vector3 Position, bool HasColliders, IReadOnlyList<ModelPrimitive> Primitives)
{
    /// <summary>The material of the part: the model's name and the part's, joined by "-".</summary>
    public string MaterialName(string modelName) => modelName + "-" + Name;
}

/// <summary>
/// A model as the game loads it: its name (the key of the level lines that show it) and its
/// parts in the order of those lines' part lists, so part i is node i + 1 of a depth-first
/// listing that starts with the top node. Coordinates are the engine's left-handed frame.
/// </summary>
public sealed record ModelAsset(string Name, IReadOnlyList<ModelPart> Parts);
