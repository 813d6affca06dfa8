/*
 * Exercises the game's download path for a single file outside the game. KindOf first derives the
 * content kind from the plain name, since the kind decides how ServerManager fetches the file and
 * where it is stored. Run then prepares the data folder, settings, host, reachability and content
 * folders, in that order, before starting the download. The download answers through a callback,
 * so Run steps the headless engine until the answer arrives and prints the log, result and save
 * path from it.
 */
using System.Net.NetworkInformation;
using System.Text.RegularExpressions;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev fetch NAME [--host URL]`: one download of a content file by its plain name, as the game
/// makes it (host list, "Caches", its folder in the data folder of --data-dir, or a temporary
/// one), printing the content log, the result code and the digest. The kind of file follows from
/// the name: "version_manifest.txt", "model_manifest_N.txt", "preview_manifest_N.txt",
/// "levelconfig_N", "preview_group_G_N", or a model "NAME_N".
/// </summary>
public sealed partial class FetchCommand : IDevCommand
{
    private readonly CommandOption<string?> m_Host;

    public FetchCommand()
    {
        m_Host = Options.Text("--host", "URL", "the content host for this download (default: the built-in one of the content settings)", "a URL");
    }

    public string Name => "fetch";
    public string Summary => "downloads one content file by its plain name as the game does and prints the result code and digest";
    public CommandOptions Options { get; } = new("NAME", "e.g. boltwork dev fetch version_manifest.txt --host http://127.0.0.1:8731");

    public int Run(CommandArgs args, TextWriter output)
    {
        if (args.Positionals.Count != 1) return args.Refuse(output, "dev fetch: give one plain file name");
        string name = args.Positionals[0];
        // The name is checked before any engine or folder is set up; Printable is applied because
        // the refused text is echoed to the console.
        if (KindOf(name) is not { } kind) return args.Refuse(output, $"dev fetch: \"{ServerManager.Printable(name)}\" is not the plain name of a content file");
        string? host = args.Get(m_Host);
        string? dataDir = EngineContext.Current.GetService<Program.RunOptions>().DataDir;

        using var run = new HeadlessHost();
        // Selected before the settings check and InitFolder, so both work on the folder given.
        if (dataDir != null) DataFolder.Use(dataDir);
        if (!EncryptTools.CheckSettings(out string settingsError))
        {
            output.WriteLine(settingsError);
            return 2;
        }
        if (host != null && !ServerSettings.TryUseHost(host, out string hostError)) return args.Refuse(output, "dev fetch: --host " + hostError);
        // The headless run takes its reachability from the real machine, so being offline shows up
        // in the download as it would in the game.
        run.Reachability = NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        LevelAssetManager.InitFolder();

        var server = ServerManager.Instance;
        // Only a model download needs a level, and just its table name is filled in: "chair_12"
        // gives "chair". The other fields stay 0.
        var level = kind == ContentFileKind.Model ? new GameLevel(0, 0, GameMode.ModelType, 0, ModelNameOf(name), 0, 0, 0) : null;
        (bool Stored, int Result, string? Md5)? answer = null;
        server.Download(kind, name, level, (stored, result, md5) => answer = (stored, result, md5));
        // The callback is reached by stepping frames; the real wait of 20 ms per frame gives the
        // network time to work between them.
        run.StepNetworkUntil(() => answer != null, maxFrames: 1_000_000, realWaitPerFrame: TimeSpan.FromMilliseconds(20));

        foreach (var line in run.Log.Lines.Where(l => l.StartsWith("ServerLog-", StringComparison.Ordinal))) output.WriteLine(line);
        var (ok, code, digest) = answer!.Value;
        output.WriteLine($"{kind} {name}: result {code} ({Meaning(code)})");
        if (ok) output.WriteLine($"stored at {SavePathOf(kind, name)}");
        output.WriteLine(digest != null ? $"md5 {digest}" : "no digest" + (IsManifest(kind) ? " (manifests have none)" : ""));
        if (DataFolder.TryGetCurrent(out _) == false) output.WriteLine("(no --data-dir: the file went to a temporary folder, removed as the command ends)");
        // The exit code follows the stored flag, not the result code.
        return ok ? 0 : 1;
    }

    private static bool IsManifest(ContentFileKind kind) => kind is ContentFileKind.VersionManifest or ContentFileKind.ModelManifest or ContentFileKind.PreviewManifest;

    /// <summary>The kind of content file a plain name names; none for a name that is none of them.</summary>
    internal static ContentFileKind? KindOf(string name)
    {
        // The order matters: the model pattern is broad enough to match "levelconfig_5" and
        // "preview_group_1_2" as well, so the specific names are tested first. A model name must
        // also pass the level validator's table name rule, otherwise the name has no kind.
        if (name == FilePath.VersionManifestName) return ContentFileKind.VersionManifest;
        if (ModelManifest().IsMatch(name)) return ContentFileKind.ModelManifest;
        if (PreviewManifest().IsMatch(name)) return ContentFileKind.PreviewManifest;
        if (Levels().IsMatch(name)) return ContentFileKind.Level;
        if (PreviewGroup().IsMatch(name)) return ContentFileKind.Preview;
        if (Model().IsMatch(name) && LevelValidator.IsValidTableName(ModelNameOf(name), out _)) return ContentFileKind.Model;
        return null;
    }

    /// <summary>
    /// Cuts at the last underscore, so "oak_chair_12" gives "oak_chair" and "chair_-3" gives
    /// "chair". The name must contain an underscore, or the range would throw; callers make sure of
    /// it by matching the Model pattern first.
    /// </summary>
    private static string ModelNameOf(string name) => name[..name.LastIndexOf('_')];

    private static string SavePathOf(ContentFileKind kind, string name)
    {
        // Files lie under their enciphered names, so the path is built from the stored name and
        // depends on the settings in use.
        string stored = EncryptTools.EncryptText(name);
        return kind switch
        {
            ContentFileKind.VersionManifest => FilePath.GetPersistentPath_VersionManifest(stored),
            ContentFileKind.ModelManifest => FilePath.GetPersistentPath_ModelManifest(stored),
            ContentFileKind.PreviewManifest => FilePath.GetPersistentPath_PreviewManifest(stored),
            ContentFileKind.Level => FilePath.GetPersistentPath_Levels(stored),
            ContentFileKind.Model => FilePath.GetPersistentPath_Models(stored),
            _ => FilePath.GetPersistentPath_Previews(stored),
        };
    }

    /// <summary>
    /// Puts the result code of the download callback into words; a code without an arm prints as
    /// "unknown" beside its number.
    /// </summary>
    private static string Meaning(int code) => code switch
    {
        ServerManager.ResultSuccess => "stored",
        ServerManager.ResultNoUrl => "no host to ask, or no network",
        2 => "connection error",
        3 => "HTTP error status",
        ServerManager.ResultDataError => "data error: too long, empty or refused",
        ServerManager.ResultFileLock => "the old cache file cannot be deleted",
        ServerManager.ResultFileLost => "the cache file was lost",
        ServerManager.ResultMoveFailed => "the cache file could not be moved into place",
        _ => "unknown",
    };

    /// <summary>
    /// The number may be negative but not absent: "model_manifest_-1.txt" matches and
    /// "model_manifest_.txt" does not. The anchors keep longer names that merely contain the
    /// pattern out.
    /// </summary>
    [GeneratedRegex(@"^model_manifest_-?\d+\.txt$")] private static partial Regex ModelManifest();
    [GeneratedRegex(@"^preview_manifest_-?\d+\.txt$")] private static partial Regex PreviewManifest();
    [GeneratedRegex(@"^levelconfig_-?\d+$")] private static partial Regex Levels();
    /// <summary>
    /// Two numbers, the group first. Only the second may carry a minus sign.
    /// </summary>
    [GeneratedRegex(@"^preview_group_\d+_-?\d+$")] private static partial Regex PreviewGroup();
    /// <summary>
    /// Anything followed by an underscore and a number, so a match alone does not prove a model;
    /// KindOf adds the table name check.
    /// </summary>
    [GeneratedRegex(@"^.+_-?\d+$")] private static partial Regex Model();
}
