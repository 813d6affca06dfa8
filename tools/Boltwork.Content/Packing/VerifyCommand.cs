/*
 * Checks a content tree named on the command line and turns the outcome into printed lines and an
 * exit code. Run settles the cipher first, then locates the manifests, reads the tree, has
 * TreeVerifier fill a report and, for a shipped root, passes that report on to ShippedExtras.
 * Faults are printed before notes, and only faults decide the result.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Content.Packing;

/// <summary>`content verify TREE`: every check of <see cref="TreeVerifier"/> on a shipped root, a manifest folder or a server tree; exit 1 on any fault.</summary>
public sealed class VerifyCommand : IContentCommand
{
    private readonly CommandOption<string?> m_Cipher;

    public VerifyCommand()
    {
        m_Cipher = Options.Path("--cipher", "FILE", "the cipher settings (default the shipped Settings/ContentCipher.json)");
    }

    public string Name => "verify";
    public string Summary => "checks a packed tree: manifests, files, digests, bundles, the level tables, every model level's model and preview, the names";
    public CommandOptions Options { get; } = new("TREE");

    public int Run(CommandArgs args, TextWriter output)
    {
        if (args.Positionals.Count != 1) return args.Refuse(output);
        if (args.Get(m_Cipher) is { } cipher)
        {
            // The cipher must be settled before TreeLocation.Find, which already enciphers the
            // version manifest's name to look for it in the folder.
            if (!CipherSettings.TryLoad(cipher, out var settings, out string why)) { output.WriteLine(why); return 1; }
            EncryptTools.UseSettings(settings!);
        }
        else if (!EncryptTools.CheckSettings(out string why)) { output.WriteLine(why); return 1; }
        string path = args.Positionals[0];
        var location = TreeLocation.Find(path, out string error);
        // One error variable serves both steps: with no location, Find's message stays in it,
        // otherwise ReadFolder sets it.
        var tree = location == null ? null : ContentTree.ReadFolder(location.ManifestFolder, out error);
        if (tree == null) { output.WriteLine(error); return 1; }
        var report = TreeVerifier.Verify(tree);
        // A tree was read, so location is not null here. ShippedRoot is null for a bare manifest
        // folder, which skips this check.
        if (location!.ShippedRoot != null) ShippedExtras.Check(location.ShippedRoot, report);
        foreach (var fault in report.Faults) output.WriteLine(fault);
        foreach (var note in report.Notes) output.WriteLine("note: " + note);
        output.WriteLine(report.IsValid ? $"{path}: valid ({tree.Files.Count} files, {tree.TotalBytes:N0} bytes)" : $"{path}: {report.Faults.Count} faults");
        return report.IsValid ? 0 : 1;
    }
}
