using System.Numerics;

namespace Boltwork.Game.Tests.Content;

public class ModelAssetFileTests
{
    private static ModelAsset Sample() => new("Robot", new[]
    {
        new ModelPart("Torso", new ModelTint(0x8F, 0xB3, 0xD9), new Vector3(0, 0.3f, 0), false, new[]
        {
            new ModelPrimitive(ModelPrimitiveShape.Box, Vector3.Zero, new Vector3(2, 2, 1.3f), Vector3.Zero, 0.1f),
            new ModelPrimitive(ModelPrimitiveShape.Cylinder, new Vector3(0, 1.08f, 0), new Vector3(0.5f, 0.16f, 0.5f), new Vector3(90, 0, 0), 0.05f, 0.5f),
        }),
        new ModelPart("Blade", new ModelTint(0xD7, 0xCC, 0xC8), new Vector3(-1.25f, 2, -1), true, new[]
        {
            new ModelPrimitive(ModelPrimitiveShape.Plate, Vector3.Zero, new Vector3(0.55f, 1.9f, 0.1f), new Vector3(0, 0, 45), 0.04f),
            new ModelPrimitive(ModelPrimitiveShape.Wedge, new Vector3(0, 1, 0), new Vector3(0.2f, 1, 0.7f), new Vector3(0, 90, 0)),
        }),
    });

    [Fact]
    public void AModelReadsBackAsWritten()
    {
        var asset = Sample();
        Assert.True(ModelAssetFile.TryRead(ModelAssetFile.ToJson(asset), out var back, out string error), error);
        Assert.Equal(asset.Name, back!.Name);
        Assert.Equal(asset.Parts.Count, back.Parts.Count);
        for (int i = 0; i < asset.Parts.Count; i++)
        {
            var (a, b) = (asset.Parts[i], back.Parts[i]);
            Assert.Equal((a.Name, a.Tint, a.Position, a.HasColliders), (b.Name, b.Tint, b.Position, b.HasColliders));
            Assert.Equal(a.Primitives, b.Primitives);
        }
        Assert.Equal(ModelAssetFile.ToJson(asset), ModelAssetFile.ToJson(back));
        Assert.Equal("Robot-Torso", back.Parts[0].MaterialName(back.Name));
    }

    public static TheoryData<string, string, string> Refusals => new()
    {
        { "format", "\"format\": 1", "\"format\": 2" },
        { "model name", "\"name\": \"Robot\"", "\"name\": \"Ro_bot\"" },
        { "part name", "\"name\": \"Torso\"", "\"name\": \"\"" },
        { "tint", "\"#8FB3D9\"", "\"#8FB3\"" },
        { "shape", "\"shape\": \"wedge\"", "\"shape\": \"sphere\"" },
        { "size", "\"size\": [2, 2, 1.3]", "\"size\": [2, 0, 1.3]" },
        { "vector", "\"center\": [0, 0, 0]", "\"center\": [0, 0]" },
        { "bevel", "\"bevel\": 0.1,", "\"bevel\": 5," },
        { "taper", "\"taper\": 0.5", "\"taper\": -1" },
        { "number", "\"position\": [0, 0.3, 0]", "\"position\": [0, 1e30, 0]" },
        { "not json", "{", "[" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AFileOutOfBoundsIsRefusedWholeWithAReason(string what, string from, string to)
    {
        string json = ModelAssetFile.ToJson(Sample());
        Assert.Contains(from, json);
        string broken = ReplaceFirst(json, from, to);
        Assert.False(ModelAssetFile.TryRead(broken, out var asset, out string error), what);
        Assert.Null(asset);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void EmptyHugeAndPartlessFilesAreRefused()
    {
        Assert.False(ModelAssetFile.TryRead("", out _, out _));
        Assert.False(ModelAssetFile.TryRead(null, out _, out _));
        Assert.False(ModelAssetFile.TryRead(new string(' ', ModelAssetFile.MaxBytes + 1), out _, out string big));
        Assert.Contains("larger", big);
        Assert.False(ModelAssetFile.TryRead("{\"format\": 1, \"name\": \"A\", \"parts\": []}", out _, out _));
    }

    private static string ReplaceFirst(string s, string from, string to)
    {
        int at = s.IndexOf(from, StringComparison.Ordinal);
        return s[..at] + to + s[(at + from.Length)..];
    }
}
