/*
 * Converts a ModelAsset to JSON text and back. Writing builds the text by hand through small
 * formatting helpers, so key order and layout are fixed. Reading goes from TryRead through
 * ReadPart to ReadPrimitive, and the helpers below them throw a FormatException that says where
 * the bad value sits. TryRead catches it and turns its message into the error text, so the helpers
 * carry no failure results of their own. Both directions must agree on keys and shape names, so a
 * new field needs a change on each side.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Boltwork.Game;

/// <summary>
/// The model file: JSON of our own, one object per model.
/// <code>
/// { "format": 1, "name": "Robot",
///   "parts": [ { "name": "Torso", "tint": "#7A9CC6", "position": [0, 2, 0], "colliders": false,
///                "primitives": [ { "shape": "box", "center": [0, 0, 0], "size": [2, 2.4, 1.4],
///                                  "rotation": [0, 0, 0], "bevel": 0.12, "taper": 1 } ] } ] }
/// </code>
/// Vectors are [x, y, z] in the engine's frame, rotations Euler degrees (Z, then X, then Y),
/// shapes "box", "cylinder", "wedge", "plate". Names are letters and digits only, since they
/// become keys, file names and level-text fields. The reader checks sizes and numbers and
/// refuses the whole file with a reason rather than load half a model.
/// </summary>
public static class ModelAssetFile
{
    /// <summary>
    /// Written into each file and compared for equality on reading, so raising it makes TryRead
    /// refuse files that carry the old number.
    /// </summary>
    public const int Format = 1;
    public const int MaxBytes = 1 << 20;
    public const int MaxParts = 64;
    public const int MaxPrimitives = 32;
    /// <summary>
    /// The largest size a primitive may have along one axis, itself allowed. Positions and centers
    /// have their own, wider limit in Vector.
    /// </summary>
    public const float MaxExtent = 1000f;

    /// <summary>
    /// Keeps the decimal point a point. A culture that writes 0.5 as "0,5" would turn one vector
    /// component into two.
    /// </summary>
    private static readonly CultureInfo s_Inv = CultureInfo.InvariantCulture;

    /// <summary>Letters and digits, 1 to 40 of them.</summary>
    public static bool IsValidName(string? name)
        => !string.IsNullOrEmpty(name) && name.Length <= 40 && name.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// Checks nothing itself: names, sizes and counts are only tested by TryRead, so the caller
    /// must pass a model within those bounds for the text to load again.
    /// </summary>
    public static string ToJson(ModelAsset asset)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"format\": ").Append(Format).Append(",\n  \"name\": ").Append(Quote(asset.Name)).Append(",\n  \"parts\": [\n");
        for (int i = 0; i < asset.Parts.Count; i++)
        {
            var part = asset.Parts[i];
            sb.Append("    { \"name\": ").Append(Quote(part.Name))
              .Append(", \"tint\": ").Append(Quote(part.Tint.ToHex()))
              .Append(", \"position\": ").Append(Vec(part.Position))
              .Append(", \"colliders\": ").Append(part.HasColliders ? "true" : "false")
              .Append(",\n      \"primitives\": [\n");
            // The comma goes after each primitive but the last, as with the parts, because the
            // parser in TryRead does not accept trailing commas by default.
            for (int j = 0; j < part.Primitives.Count; j++)
            {
                var p = part.Primitives[j];
                sb.Append("        { \"shape\": ").Append(Quote(ShapeName(p.Shape)))
                  .Append(", \"center\": ").Append(Vec(p.Center))
                  .Append(", \"size\": ").Append(Vec(p.Size))
                  .Append(", \"rotation\": ").Append(Vec(p.Rotation))
                  .Append(", \"bevel\": ").Append(Num(p.Bevel))
                  .Append(", \"taper\": ").Append(Num(p.Taper)).Append(" }")
                  .Append(j + 1 < part.Primitives.Count ? ",\n" : "\n");
            }
            sb.Append("      ] }").Append(i + 1 < asset.Parts.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Reads a model file; false with the reason when anything in it is out of bounds.</summary>
    public static bool TryRead(string? json, out ModelAsset? asset, out string error)
    {
        asset = null;
        error = "";
        if (string.IsNullOrEmpty(json)) { error = "empty file"; return false; }
        // Measured in UTF-8 bytes rather than characters, and before parsing, so an oversized text
        // never reaches the parser.
        if (Encoding.UTF8.GetByteCount(json) > MaxBytes) { error = $"file is larger than {MaxBytes} bytes"; return false; }
        try
        {
            // A valid file nests six deep (root, parts, part, primitives, primitive, vector); the
            // rest of the 16 leaves room for unknown keys, which are passed over.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not an object");
            // GetInt32 throws a FormatException for a number such as 1.5, which the catch below
            // turns into an ordinary refusal.
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.Number || f.GetInt32() != Format)
                throw new FormatException($"format is not {Format}");
            string name = Name(root, "model");
            var partsEl = Array(root, "parts", "model", 1, MaxParts);
            var parts = new List<ModelPart>();
            // parts.Count is read before the Add, so it is the zero-based index of the part being
            // read, and errors call the first one "part 0".
            foreach (var p in partsEl.EnumerateArray()) parts.Add(ReadPart(p, parts.Count));
            // Assigned only once every part has been read, so asset stays null on each failing
            // path.
            asset = new ModelAsset(name, parts);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            error = e.Message;
            return false;
        }
    }

    private static ModelPart ReadPart(JsonElement p, int index)
    {
        string where = $"part {index}";
        if (p.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
        string name = Name(p, where);
        if (!p.TryGetProperty("tint", out var t) || t.ValueKind != JsonValueKind.String || !ModelTint.TryParse(t.GetString(), out var tint))
            throw new FormatException($"{where}: tint is not #RRGGBB");
        var position = Vector(p, "position", where);
        // Optional and lenient: a missing key, or any value but the literal true (even the text
        // "true"), means no colliders of its own.
        bool colliders = p.TryGetProperty("colliders", out var c) && c.ValueKind == JsonValueKind.True;
        var prims = new List<ModelPrimitive>();
        foreach (var q in Array(p, "primitives", where, 1, MaxPrimitives).EnumerateArray())
            prims.Add(ReadPrimitive(q, $"{where} primitive {prims.Count}"));
        return new ModelPart(name, tint, position, colliders, prims);
    }

    private static ModelPrimitive ReadPrimitive(JsonElement q, string where)
    {
        if (q.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
        if (!q.TryGetProperty("shape", out var s) || s.ValueKind != JsonValueKind.String || !TryShape(s.GetString(), out var shape))
            throw new FormatException($"{where}: shape is not box, cylinder, wedge or plate");
        var center = Vector(q, "center", where);
        var size = Vector(q, "size", where);
        // Zero is refused, the maximum accepted. This runs before the bevel limit is derived, so
        // that limit is always positive.
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0 || size.X > MaxExtent || size.Y > MaxExtent || size.Z > MaxExtent)
            throw new FormatException($"{where}: size {size} is not between 0 and {MaxExtent}");
        // May be left out, but when present it must be a full valid vector; a malformed one is
        // refused rather than replaced by zero.
        var rotation = q.TryGetProperty("rotation", out _) ? Vector(q, "rotation", where) : Vector3.Zero;
        float bevel = Number(q, "bevel", where, 0f);
        float taper = Number(q, "taper", where, 1f);
        // Half the smallest side, the point where bevels from two opposite faces would meet. Size
        // [2, 2.4, 1.4] gives 0.7, so a bevel of 0.12 passes and 0.8 is refused.
        float limit = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f;
        if (bevel < 0 || bevel > limit) throw new FormatException($"{where}: bevel {bevel} is not between 0 and half the smallest side");
        if (taper < 0 || taper > 4) throw new FormatException($"{where}: taper {taper} is not between 0 and 4");
        return new ModelPrimitive(shape, center, size, rotation, bevel, taper);
    }

    private static string Name(JsonElement e, string where)
    {
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || !IsValidName(n.GetString()))
            throw new FormatException($"{where}: name is not 1 to 40 letters and digits");
        return n.GetString()!;
    }

    /// <summary>
    /// Returns the list itself after checking its length, both ends inclusive. The element belongs
    /// to the JsonDocument, so it must be used up before TryRead disposes that.
    /// </summary>
    private static JsonElement Array(JsonElement e, string key, string where, int min, int max)
    {
        if (!e.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: {key} is not a list");
        int n = a.GetArrayLength();
        if (n < min || n > max) throw new FormatException($"{where}: {n} {key}, expected {min} to {max}");
        return a;
    }

    private static Vector3 Vector(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 3)
            throw new FormatException($"{where}: {key} is not [x, y, z]");
        var v = new float[3];
        for (int i = 0; i < 3; i++)
        {
            var x = a[i];
            // The finite test is needed besides TryGetSingle, which can report success with
            // infinity for a number too large for a float, such as 1e39. Exactly 100000 either way
            // still passes.
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out v[i]) || !float.IsFinite(v[i]) || MathF.Abs(v[i]) > 1e5f)
                throw new FormatException($"{where}: {key} holds a number out of range");
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// The fallback stands in only for a missing key; a null or a text is an error. Ranges are left
    /// to the caller.
    /// </summary>
    private static float Number(JsonElement e, string key, string where, float fallback)
    {
        if (!e.TryGetProperty(key, out var x)) return fallback;
        if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out float v) || !float.IsFinite(v))
            throw new FormatException($"{where}: {key} is not a number");
        return v;
    }

    private static bool TryShape(string? text, out ModelPrimitiveShape shape)
    {
        // Unknown text maps to -1 because 0 is already Box, so a default value would pass for a
        // real shape. Matching is case-sensitive: "Box" is refused.
        shape = text switch { "box" => ModelPrimitiveShape.Box, "cylinder" => ModelPrimitiveShape.Cylinder, "wedge" => ModelPrimitiveShape.Wedge, "plate" => ModelPrimitiveShape.Plate, _ => (ModelPrimitiveShape)(-1) };
        return shape >= 0;
    }

    /// <summary>
    /// The inverse of TryShape, so the two must change together. A shape without a case here is
    /// written as "box" and would silently read back as one.
    /// </summary>
    private static string ShapeName(ModelPrimitiveShape shape) => shape switch
    {
        ModelPrimitiveShape.Cylinder => "cylinder",
        ModelPrimitiveShape.Wedge => "wedge",
        ModelPrimitiveShape.Plate => "plate",
        _ => "box",
    };

    /// <summary>
    /// The serializer adds the surrounding quotes and escapes what JSON needs escaped.
    /// </summary>
    private static string Quote(string s) => JsonSerializer.Serialize(s);
    /// <summary>
    /// Seven significant digits keep values short (0.12 stays "0.12"), but a float that needs more
    /// comes back slightly different. Large or tiny values get an exponent, such as 1E-05, which
    /// JSON allows.
    /// </summary>
    private static string Num(float f) => f.ToString("G7", s_Inv);
    private static string Vec(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";
}
