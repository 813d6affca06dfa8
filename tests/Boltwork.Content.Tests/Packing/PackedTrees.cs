using Boltwork.Content.Packing;
using Boltwork.Content.Tests.Levels;
using Boltwork.Engine;

namespace Boltwork.Content.Tests.Packing;

/// <summary>
/// Packs the committed sources into a temporary folder: a shipped root and a server tree for
/// 1.6.2, with the pictures of the committed tree (no display needed). <see cref="Pack"/> packs
/// again with other options into a folder of its own. Each run of the tool has a context of its
/// own, as the tool's process would: tests run side by side.
/// </summary>
public sealed class PackedTrees : IDisposable
{
    private readonly TempFolder m_Temp = new();

    public PackedTrees()
    {
        var output = Pack(Shipped, Server, "--app-version", "1.6.2");
        Assert.True(output.Code == 0, output.Text);
    }

    public string Shipped => Path.Combine(m_Temp.Path, "shipped");
    public string Server => Path.Combine(m_Temp.Path, "server");
    public string ServerTree => Path.Combine(Server, "Android", "v162");
    public string ShippedTree => Path.Combine(Shipped, "AssetBundles", "leveldatas");

    /// <summary>A new folder for a test of its own, removed with the fixture.</summary>
    public string NewFolder(string name)
    {
        var folder = Path.Combine(m_Temp.Path, name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>`content pack` of the committed levels with pictures of the committed tree; shipped and server roots may be none.</summary>
    public static (int Code, string Text) Pack(string? shipped, string? server, params string[] options)
    {
        var args = new List<string> { "pack", "--levels", RepoPaths.Levels, "--audio", RepoPaths.AudioSources, "--previews-from", RepoPaths.Assets };
        if (shipped != null) args.AddRange(new[] { "--shipped", shipped });
        if (server != null) args.AddRange(new[] { "--server", server });
        args.AddRange(options);
        return Run(args);
    }

    public static (int Code, string Text) Verify(string tree) => Run(new[] { "verify", tree });

    public static (int Code, string Text) Run(IReadOnlyList<string> args)
    {
        using var scope = EngineContext.Enter(new EngineContext());
        var output = new StringWriter();
        int code = ContentConsole.Run(args, output);
        return (code, output.ToString());
    }

    public static ContentTree Read(string folder) => ContentTree.ReadFolder(folder, out string error) ?? throw new InvalidOperationException(error);

    public void Dispose() => m_Temp.Dispose();
}

/// <summary>The tests that share one packed pair of trees.</summary>
[CollectionDefinition(Name)]
public sealed class PackedTreesCollection : ICollectionFixture<PackedTrees>
{
    public const string Name = "Packed trees";
}
