/*
 * Turns the `content pack` command line into one PackRequest and prints what Packer makes of it.
 * The constructor declares the options and Run reads them back, checks how they combine, puts the
 * cipher settings in force, and only then runs the packer, since stored names and bytes go through
 * EncryptTools. Run returns 0 after a finished pack and 1 when the settings fail, the packer
 * refuses or a write fails; wrong usage goes through args.Refuse.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>
/// `content pack --levels DIR [--shipped ROOT] [--server OUT --app-version V] …`: the shipped tree,
/// the audio bundles and the built-in previews under ROOT, and a server tree under OUT, checked as
/// `verify` checks them before anything is written.
/// </summary>
public sealed class PackCommand : IContentCommand
{
    private readonly CommandOption<string?> m_Levels, m_Audio, m_Shipped, m_Server, m_AppVersion, m_Cipher, m_PreviewsFrom, m_Dump, m_ServerLevels, m_Mark, m_DropPart, m_ColliderPart;
    private readonly CommandOption<bool> m_NoAudio, m_ExtraGroup, m_TestGroups;
    private readonly CommandOption<int> m_ServerVersion;
    private readonly CommandOption<string?> m_ChangedModel;

    /// <summary>
    /// Options has its initial value before this body runs, so each call can register its option
    /// there; the handle it returns is what Run later reads the value with.
    /// </summary>
    public PackCommand()
    {
        m_Levels = Options.Path("--levels", "DIR", "the level folder packed (default assets/levels)");
        m_Audio = Options.Path("--audio", "DIR", $"the sounds packed into the audio bundles (default {AudioBundles.DefaultSource})");
        m_NoAudio = Options.Flag("--no-audio", "writes no audio bundles");
        m_Shipped = Options.Path("--shipped", "ROOT", "the assets root that gets the shipped tree (AssetBundles/leveldatas), the audio bundles and the built-in previews");
        m_Server = Options.Path("--server", "OUT", "the root that gets a server tree, Android/{version folder}");
        m_AppVersion = Options.Text("--app-version", "V", "the application version whose folder the server tree is (1.6.2: v162)");
        m_Cipher = Options.Path("--cipher", "FILE", "the cipher settings (default the shipped Settings/ContentCipher.json)");
        m_PreviewsFrom = Options.Path("--previews-from", "TREE", "takes the preview pictures of a packed tree instead of drawing them (no display needed)");
        m_Dump = Options.Path("--dump", "DIR", "writes each preview atlas as a PNG");
        // The fallback 0 never reaches the packer as a version: Run asks Has first and passes null
        // when the option is absent, so a typed 0 stays distinct from no answer.
        m_ServerVersion = Options.Int("--server-version", "N", "the server version manifest's own version (default: the shipped one's, one more when anything changed)", fallback: 0, min: 0).HideDefault();
        m_ServerLevels = Options.Path("--server-levels", "DIR", "level tables of the server tree other than the shipped ones");
        m_ChangedModel = Options.Text("--changed-model", "NAME", "the server tree's model NAME has a new look (and so a new version)").Repeatable();
        m_ExtraGroup = Options.Flag("--extra-preview-group", "the server tree has one preview group more, showing every model");
        // Run maps the two words to their characters; an absent option leaves the mark empty.
        m_Mark = Options.Choice("--manifest-mark", "bom|zwsp", "fixture: every manifest starts with U+FEFF or U+200B", "", "bom", "zwsp")!;
        m_TestGroups = Options.Flag("--test-groups", "fixture: the shipped tree also holds the test groups _group_1 and _group_2, every bundle at version 0");
        m_DropPart = Options.Text("--drop-part", "MODEL", "fixture: the graph of MODEL lacks its last part node (verify then fails)");
        m_ColliderPart = Options.Text("--collider-part", "MODEL:PART", "fixture: that part gets colliders of its own and is no spin part on the model's levels");
    }

    public string Name => "pack";
    public string Summary => "packs level tables, models, previews and audio into the shipped tree and a server tree, enciphered, with their manifests";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        // The application version picks the folder below the server root, so an empty one is
        // refused before any file is read.
        if (args.Has(m_Server) && string.IsNullOrEmpty(args.Get(m_AppVersion))) return args.Refuse(output, "--server needs --app-version");
        (string, string)? colliderPart = null;
        if (args.Get(m_ColliderPart) is { } cp)
        {
            // "cube:lid" gives two names; "cube", ":lid" and "a:b:c" are refused, so neither name
            // can hold a colon. Whether the model has such a part is checked later, in
            // Packer.Source.
            var parts = cp.Split(':');
            if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0) return args.Refuse(output, "--collider-part takes MODEL:PART");
            colliderPart = (parts[0], parts[1]);
        }
        if (args.Get(m_Cipher) is { } cipher)
        {
            // A given file replaces the settings EncryptTools works with; without one, the
            // settings already in place are only checked.
            if (!CipherSettings.TryLoad(cipher, out var settings, out string why)) { output.WriteLine(why); return 1; }
            EncryptTools.UseSettings(settings!);
        }
        else if (!EncryptTools.CheckSettings(out string why)) { output.WriteLine(why); return 1; }

        // A null Shipped or Server means that tree is not wanted; the packer itself refuses when
        // both are null.
        var request = new PackRequest
        {
            Levels = args.Get(m_Levels) ?? "assets/levels",
            Audio = args.Get(m_Audio) ?? AudioBundles.DefaultSource,
            NoAudio = args.Get(m_NoAudio),
            Shipped = args.Get(m_Shipped),
            Server = args.Get(m_Server),
            AppVersion = args.Get(m_AppVersion) ?? "",
            PreviewsFrom = args.Get(m_PreviewsFrom),
            Dump = args.Get(m_Dump),
            ServerVersion = args.Has(m_ServerVersion) ? args.Get(m_ServerVersion) : null,
            ServerLevels = args.Get(m_ServerLevels),
            ChangedModels = args.GetAll(m_ChangedModel).OfType<string>().ToList(),
            ExtraPreviewGroup = args.Get(m_ExtraGroup),
            Fixture = new FixtureOptions
            {
                ManifestMark = args.Get(m_Mark) switch { "bom" => "\uFEFF", "zwsp" => "\u200B", _ => "" },
                TestGroups = args.Get(m_TestGroups),
                DropPartOf = args.Get(m_DropPart),
                ColliderPart = colliderPart,
            },
        };
        try
        {
            // The using releases the renderer the packer may have opened, also when Run throws.
            using var packer = new Packer(request);
            foreach (var line in packer.Run().Lines) output.WriteLine(line);
            return 0;
        }
        catch (PackRefused refused)
        {
            foreach (var reason in refused.Reasons) output.WriteLine(reason);
            output.WriteLine($"pack refused: {refused.Reasons.Count} faults; nothing written");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // ContentTree.WriteTo empties its folder before filling it, so an error here can leave
            // a tree partly written; the next run clears that folder again.
            output.WriteLine($"pack failed while writing: {e.Message}");
            return 1;
        }
    }
}
