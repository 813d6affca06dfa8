/*
 * Turns a bundle file into a readable listing, to check its content without starting the game. Run
 * reads the whole file, deciphers it in memory if asked, and hands the bytes to BundleReader,
 * whose entries and decoded assets are then matched by kind and name. Describe condenses each
 * decoded asset into one phrase. The exit code is 2 when the cipher settings fail their check, 1
 * when the file cannot be read, deciphered or parsed, and 0 after a full listing.
 */
using System.Globalization;
using Boltwork.Engine.Audio;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev bundle list FILE [--decrypt]`: what the bundle reader makes of a file: its names, every
/// entry with its kind and size and what it decoded to, or the reason it refuses the file.
/// </summary>
public sealed class BundleCommand : IDevCommand
{
    private readonly CommandOption<bool> m_Decrypt;

    public BundleCommand()
    {
        m_Decrypt = Options.Flag("--decrypt", "FILE is enciphered, as level content is: decipher it first");
    }

    public string Name => "bundle";
    public string Summary => "what the bundle reader makes of a file: every entry with its kind, size and what it decoded to, or why it is refused";
    public CommandOptions Options { get; } = new("list FILE", "e.g. boltwork dev bundle list FILE [--decrypt]");

    public int Run(CommandArgs args, TextWriter output)
    {
        bool decrypt = args.Get(m_Decrypt);
        var rest = args.Positionals;
        // The count is tested first, so rest[0] is not touched when no argument was given.
        if (rest.Count != 2 || rest[0] != "list")
            return args.Refuse(output, $"dev bundle: bad arguments \"{string.Join(' ', rest)}\"");
        string path = rest[1];
        if (!DevFiles.TryReadBytes(path, output, out var bytes)) return 1;
        if (decrypt)
        {
            // Must come before CheckSettings, so that the settings checked and then used for
            // deciphering are those of the data folder given.
            Program.UseGivenDataFolder();
            if (!EncryptTools.CheckSettings(out string settingsError))
            {
                output.WriteLine(settingsError);
                return 2;
            }
            var plain = EncryptTools.DecryptBytes(bytes);
            if (plain == null)
            {
                output.WriteLine($"{path} does not decipher (its length is not whole blocks, or it was enciphered with other settings)");
                return 1;
            }
            // From here on the plain bytes replace the file's, so the size printed below is the
            // deciphered one.
            bytes = plain;
        }
        if (!BundleReader.TryRead(bytes, out var contents, out string error))
        {
            output.WriteLine($"refused: {error}");
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bundle {contents!.Name} (base {contents.BaseName}), format {BundleFormat.Version}, {contents.Entries.Count} entries, {bytes.Length} bytes"));
        // The key is the pair of kind and name, so a texture and a material may share a name.
        // ToDictionary throws if the same pair occurs twice.
        var decoded = contents.Assets.ToDictionary(a => (a.Kind, a.Name), a => a.Asset);
        foreach (var entry in contents.Entries)
        {
            // An unknown kind has no enum name to show, so its byte value is printed, such as
            // "kind 200".
            string kind = entry.IsKnownKind ? entry.Kind.ToString() : $"kind {(byte)entry.Kind}";
            // Entries and decoded assets are separate lists; an entry with no asset under its kind
            // and name is still listed, as skipped.
            string what = decoded.TryGetValue((entry.Kind, entry.Name), out var asset) ? Describe(asset) : "skipped: not a kind this reader knows";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kind,-12} {entry.Name,-28} {entry.Length,10} bytes  {what}"));
        }
        // Warnings do not alter the exit code: a bundle that was read with warnings still returns
        // 0.
        foreach (var warning in contents.Warnings) output.WriteLine("warning: " + warning);
        return 0;
    }

    /// <summary>
    /// Lines are counted by newline characters, so "a\nb\n" is 4 characters and 2 lines. Triangles
    /// are the index counts of all sub-meshes added up and divided by three: 36 and 12 indices make
    /// 16. An asset type without an arm of its own shows its type name.
    /// </summary>
    private static string Describe(object asset) => asset switch
    {
        TextAsset t => string.Create(CultureInfo.InvariantCulture, $"{t.Text.Length} characters, {t.Text.Count(c => c == '\n')} lines"),
        Texture2D t => $"{t.Width}x{t.Height} {t.FilterMode}{(t.MipMaps ? ", mipmaps" : "")}",
        Mesh m => string.Create(CultureInfo.InvariantCulture, $"{m.VertexCount} vertices, {Enumerable.Range(0, m.SubMeshCount).Sum(s => m.GetTriangles(s).Length) / 3} triangles in {m.SubMeshCount} sub-meshes"),
        Material m => $"{m.Shader.Name}, queue {m.RenderQueue}, colour {m.Color}{(m.MainTexture != null ? ", texture " + m.MainTexture.Name : "")}",
        ObjectGraph g => string.Create(CultureInfo.InvariantCulture, $"{g.Nodes.Count} nodes, {g.Nodes.Count(n => n.Mesh != null)} drawn, {g.Nodes.Sum(n => n.Colliders.Count)} colliders"),
        SpriteAtlas a => string.Create(CultureInfo.InvariantCulture, $"tag {a.Tag}, texture {a.Texture.Name} {a.Texture.Width}x{a.Texture.Height}, {a.Names.Count} sprites"),
        AudioClip c => string.Create(CultureInfo.InvariantCulture, $"{c.Length:0.###} s at {c.SampleRate} Hz"),
        _ => asset.GetType().Name,
    };
}
