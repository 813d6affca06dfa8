using System.Globalization;
using System.Text.Json.Nodes;
using Boltwork.Engine.Hosting;
using Boltwork.Window;
using Vrinsoft.Standins;

namespace Boltwork.Dev;

/// <summary>
/// `dev services …`: the stand-in outside services. `status` prints each service's settings and
/// state; `defaults` prints the settings file with every default; `tail STREAM` prints (and with
/// --follow keeps printing) a record file; `net 0|1|2` writes the network into the settings file,
/// which a running game polls.
/// </summary>
public sealed class ServicesCommand : IDevCommand
{
    private readonly CommandOption<string?> m_Services;
    private readonly CommandOption<int> m_Lines;
    private readonly CommandOption<bool> m_Follow;
    private readonly CommandOption<double> m_FollowSeconds;

    /// <summary>
    /// The options are shared by all actions, and each action reads the ones it needs. Where null
    /// stands for "not given", the fallback is chosen at the point of use, such as the banner's
    /// title in Run.
    /// </summary>
    public ServicesCommand()
    {
        m_Services = Options.Path("--services", "FILE", "the settings file (default: services.json in the data folder)", "a file name");
        m_Lines = Options.Int("--lines", "N", "tail: the last N lines", 20, 1, 10_000);
        m_Follow = Options.Flag("--follow", "tail: keep printing new lines (until --for seconds have passed, or Ctrl-C)");
        // The default 0 stands for no limit; Tail tests for it with `limit <= 0`.
        m_FollowSeconds = Options.Number("--for", "S", "tail --follow: stop after S seconds (default: never)", 0, 0, 86_400);
        m_From = Options.Text("--from", "SENDER", "push: the message's sender", "a text");
        m_Screenshot = Options.Path("--screenshot", "FILE.png", "consent, notify, open: draw --frames frames, write the last as a PNG and exit", "a file name");
        m_Frames = Options.Int("--frames", "N", "with --screenshot: frames drawn (default 30)", 30, 1, 10_000);
        m_Title = Options.Text("--title", "TEXT", "notify: the banner's title", "a text");
        // The 0 is a placeholder that AbSet does not write: it asks whether the option was given.
        // It is hidden from the help because the real fallback is the key's vid so far.
        m_Vid = Options.Int("--vid", "N", "ab set: the experiment's vid (default: the key's vid so far, else none)", 0, int.MinValue, int.MaxValue).HideDefault();
    }

    private readonly CommandOption<int> m_Vid;

    private readonly CommandOption<string?> m_From;
    private readonly CommandOption<string?> m_Screenshot;
    private readonly CommandOption<int> m_Frames;
    private readonly CommandOption<string?> m_Title;

    public string Name => "services";
    public string Summary => "the stand-in outside services: status, the default settings, a record file, the network, " +
                             "a served remote value, an A/B value, a push message, and the consent dialog, a notification banner and the link opener in a window";
    public CommandOptions Options { get; } = new("status|defaults|tail STREAM|net 0|1|2|remote set KEY VALUE|ab set KEY VALUE|push KEY=VALUE...|consent|notify|open URL", Examples);

    private const string Examples =
        "e.g. boltwork --data-dir /tmp/bw dev services status\n" +
        "     boltwork dev services defaults > services.json\n" +
        "     boltwork --data-dir /tmp/bw dev services tail analytics --follow\n" +
        "     boltwork --data-dir /tmp/bw dev services net 0\n" +
        "     boltwork --data-dir /tmp/bw dev services remote set banner_enable false\n" +
        "     boltwork --data-dir /tmp/bw dev services ab set exp_k 7 [--vid 12]\n" +
        "     boltwork --data-dir /tmp/bw dev services push offer=super_deal --from shop\n" +
        "     boltwork dev services consent [--screenshot consent.png]\n" +
        "     boltwork dev services notify --title \"Hearts are full\" [--screenshot banner.png]\n" +
        "     boltwork dev services open https://boltwork.example/privacy";

    /// <summary>
    /// The number of words is part of each case, so a missing or extra word ends in the refusal at
    /// the bottom. Settings, values and messages are handled by the methods below, and the window
    /// actions pass a callback that ServicesShowcase runs.
    /// </summary>
    public int Run(CommandArgs args, TextWriter output)
    {
        var words = args.Positionals;
        string action = words.Count > 0 ? words[0] : "";
        switch (action)
        {
            case "status" when words.Count == 1: return Status(args, output);
            case "defaults" when words.Count == 1:
                output.Write(ServiceSettingsTable.DefaultFileText());
                return 0;
            case "tail" when words.Count == 2: return Tail(args, words[1], output);
            // The pattern lets through just these three words, so the parse on the next line
            // cannot fail.
            case "net" when words.Count == 2 && words[1] is "0" or "1" or "2":
                return SetSetting(args, "device", "reachability", int.Parse(words[1], CultureInfo.InvariantCulture), output);
            case "remote" when words.Count == 4 && words[1] == "set": return RemoteSet(args, words[2], words[3], output);
            case "ab" when words.Count == 4 && words[1] == "set": return AbSet(args, words[2], words[3], output);
            // Each word after `push` is one KEY=VALUE pair, so there is no upper count.
            case "push" when words.Count >= 2: return Push(args, words.Skip(1).ToArray(), output);
            case "consent" when words.Count == 1:
                return ServicesShowcase.Run(o => ConsentStandin.Current.ShowDialog(() => o.WriteLine($"answered: {ConsentStandin.Current.Answered}")),
                    args.Get(m_Screenshot), args.Get(m_Frames), output);
            case "notify" when words.Count == 1:
                string title = args.Get(m_Title) ?? "Your hearts are full";
                return ServicesShowcase.Run(_ => NotificationStandin.Current.Arrive(new PhoneNotification(0, title, "Come back and beat the next level!", "", "vrinsoft_channel", 0, 0, "icon_0", "icon_1")),
                    args.Get(m_Screenshot), args.Get(m_Frames), output);
            case "open" when words.Count == 2:
                return ServicesShowcase.Run(o => ShowOpened(words[1], o), args.Get(m_Screenshot), args.Get(m_Frames), output);
            default:
                return args.Refuse(output, $"dev services: bad arguments \"{string.Join(' ', words)}\"");
        }
    }

    /// <summary>The data folder of this run (--data-dir, else the default one).</summary>
    internal static string? DataFolder() => GameRoad.DataFolderOf(Program.UsePreferences());

    /// <summary>
    /// --services wins over the data folder. The result is null when neither is there: Status then
    /// shows the defaults, and SetSetting refuses.
    /// </summary>
    internal string? SettingsPath(CommandArgs args)
        => args.Get(m_Services) ?? (DataFolder() is { } folder ? Path.Combine(folder, ServicesSettings.FileName) : null);

    /// <summary>
    /// Opens a host over the saved data and points the services at the folder and the settings
    /// file, then prints section by section. Each section lists its settings first and the
    /// service's state after them, the state lines marked with a dot.
    /// </summary>
    private int Status(CommandArgs args, TextWriter output)
    {
        var store = Program.UsePreferences();
        using var host = new HeadlessHost(preferences: store);
        var folder = GameRoad.DataFolderOf(store);
        ServicesLayer.Current.UseDataFolder(folder);
        var settings = ServicesSettings.Current;
        // Comes after UseDataFolder so that a file named with --services is the one in use when
        // the values are read.
        settings.UseFile(SettingsPath(args));
        output.WriteLine($"settings     {settings.ReadFrom ?? "(defaults)"}");
        output.WriteLine($"records      {(folder != null ? Path.Combine(folder, ServicesLayer.StandinJournalFolder) : "(memory)")}");
        foreach (var section in ServiceSettingsTable.Sections)
        {
            output.WriteLine();
            output.WriteLine($"[{section}]");
            var part = settings.Section(section);
            foreach (var setting in ServiceSettingsTable.Of(section))
                output.WriteLine($"  {setting.Key,-28} {ValueOf(part, setting)}");
            foreach (var (name, value) in StandinStatus.Of(section))
                output.WriteLine($"  {"· " + name,-28} {value}");
        }
        return 0;
    }

    /// <summary>
    /// Gives the text for one setting: the file's value if the key is there, else the default
    /// marked "(default)". Rule keys are handled apart, because one rule is made of several
    /// optional parts.
    /// </summary>
    private static string ValueOf(SettingsSection part, ServiceSetting setting)
    {
        if (setting.Key.StartsWith(ServiceSettingsTable.RulesKey + ".", StringComparison.Ordinal))
        {
            // The slice drops the prefix and its dot, which leaves the rule's own name.
            var rule = part.Rule(setting.Key[(ServiceSettingsTable.RulesKey.Length + 1)..]);
            // Collects the parts that are set. The tests are for null, not for zero, so a delay of
            // 0 is still listed. A rule with a delay of 2.5 and failFirst 3 prints "delay 2.5,
            // failFirst 3".
            var set = new List<string>();
            if (rule.Delay is { } d) set.Add(string.Create(CultureInfo.InvariantCulture, $"delay {d}"));
            if (rule.FailFirst is { } f) set.Add($"failFirst {f}");
            if (rule.FailChance is { } c) set.Add(string.Create(CultureInfo.InvariantCulture, $"failChance {c}"));
            if (rule.FailReason is { } r) set.Add($"failReason {r}");
            if (rule.NeverAnswers is { } n) set.Add($"neverAnswers {n}");
            return set.Count > 0 ? string.Join(", ", set) : setting.Default + " (default)";
        }
        return part.Has(setting.Key) ? RawValue(part, setting) : setting.Default + " (default)";
    }

    /// <summary>
    /// Called for keys the file holds. The type to read is taken from the default, which is itself
    /// JSON text: a default of true reads a flag, 1.5 a number, a quoted text a text. A default
    /// that is none of these, such as null, is read as a number with NaN as the fallback.
    /// </summary>
    private static string RawValue(SettingsSection part, ServiceSetting setting)
    {
        var fallback = JsonNode.Parse(setting.Default);
        return fallback switch
        {
            JsonValue v when v.TryGetValue<bool>(out var b) => part.Flag(setting.Key, b) ? "true" : "false",
            JsonValue v when v.TryGetValue<double>(out var d) => part.Number(setting.Key, d, double.MinValue, double.MaxValue).ToString(CultureInfo.InvariantCulture),
            JsonValue v when v.TryGetValue<string>(out var s) => "\"" + part.Text(setting.Key, s) + "\"",
            _ => part.Number(setting.Key, double.NaN, double.MinValue, double.MaxValue).ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// Prints the end of a record file, then with --follow polls it for additions. The byte offset
    /// carries the position from one poll to the next.
    /// </summary>
    private int Tail(CommandArgs args, string stream, TextWriter output)
    {
        var folder = DataFolder();
        if (folder == null) return args.Refuse(output, "dev services tail: no data folder (give --data-dir)");
        // The name becomes part of a path, so it is held to lower-case letters, digits and
        // underscores; a separator or a dot is refused.
        if (!stream.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_'))
            return args.Refuse(output, $"dev services tail: \"{stream}\" is not a stream name");
        string path = Path.Combine(folder, ServicesLayer.StandinJournalFolder, stream + StandinJournal.FileExtension);
        long offset = 0;
        if (File.Exists(path))
        {
            var lines = File.ReadAllLines(path);
            // With 50 lines and the default of 20, the first 30 are skipped; a file of 5 lines
            // gives a negative number, which Max turns into 0, so all 5 are printed.
            foreach (var line in lines.Skip(Math.Max(0, lines.Length - args.Get(m_Lines)))) output.WriteLine(line);
            // Following goes on from the end of the file. If there was no file, the offset stays 0
            // and a file that appears later is printed from its top.
            offset = new FileInfo(path).Length;
        }
        else output.WriteLine($"(no {path} yet)");
        if (!args.Get(m_Follow)) return 0;
        double limit = args.Get(m_FollowSeconds);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The time is checked before each wait, so a run can pass its limit by about one wait of a
        // quarter second.
        while (limit <= 0 || clock.Elapsed.TotalSeconds < limit)
        {
            Thread.Sleep(250);
            offset = PrintNew(path, offset, output);
        }
        return 0;
    }

    /// <summary>Prints what was added to a record file since <paramref name="offset"/>; a file that moved aside starts again from its top.</summary>
    internal static long PrintNew(string path, long offset, TextWriter output)
    {
        // Starting again at 0 means that a file created after this is read from its beginning.
        if (!File.Exists(path)) return 0;
        // The sharing flags let the game go on appending to the file, or rename or delete it,
        // while it is open here.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // A file shorter than the position cannot be the one read before: with an offset of 900
        // and a length of 120, reading starts at 0.
        if (stream.Length < offset) offset = 0;
        stream.Seek(offset, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        string text = reader.ReadToEnd();
        // Whole lines are printed and a last line still being written is left for the next call.
        // From offset 100, the new text "ab", a line break and "cd" prints "ab" and returns 103,
        // so the next call begins at "cd".
        int end = text.LastIndexOf('\n');
        if (end < 0) return offset;
        foreach (var line in text[..end].Split('\n')) output.WriteLine(line);
        // Shows the lines at once even when the output is buffered, as it may be when piped.
        output.Flush();
        // Counts UTF-8 bytes, not characters, because the offset is a position in the file: "é" is
        // one character but two bytes.
        return offset + System.Text.Encoding.UTF8.GetByteCount(text[..(end + 1)]);
    }

    /// <summary>Writes one served value into the values file, which a running game polls (one real-time update).</summary>
    private int RemoteSet(CommandArgs args, string key, string text, TextWriter output)
    {
        // The folder and the key are checked before the host is opened, so a refused call leaves
        // the files as they were.
        var folder = DataFolder();
        if (folder == null) return args.Refuse(output, "dev services remote set: no data folder (give --data-dir)");
        if (key.Length is 0 or > 256) return args.Refuse(output, "dev services remote set: the key must be 1 to 256 characters");
        using var host = new HeadlessHost(preferences: Program.UsePreferences());
        ServicesLayer.Current.UseDataFolder(folder);
        var path = RemoteConfigStandin.Current.ValuesFilePath!;
        // Used as it is when there is no values file yet, so the first `remote set` creates one
        // with a single key.
        var root = new JsonObject();
        if (File.Exists(path))
        {
            // Stops without writing if the file cannot be read within the size limit or its top
            // level is not an object, since writing on would replace its contents.
            if (!StandinFiles.TryReadText(path, RemoteConfigStandin.MaxValuesFileBytes, out var existing, out var error)
                || JsonNode.Parse(existing, documentOptions: StandinFiles.ReadOptions) is not JsonObject parsed)
            {
                output.WriteLine($"dev services: {path} is not a values object; left as it is");
                return 1;
            }
            root = parsed;
        }
        // A number, true or false is served as such; anything else as text.
        JsonNode value = DevValues.Parse(text) switch
        {
            bool flag => JsonValue.Create(flag),
            long whole => JsonValue.Create(whole),
            double number => JsonValue.Create(number),
            _ => JsonValue.Create(text),
        };
        // Adds the key or replaces its value; the other keys of the file are kept.
        root[key] = value;
        if (!StandinFiles.TryWrite(path, root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n", "the values file")) return 1;
        output.WriteLine($"{key} = {value.ToJsonString()} served from {path} (a running game gets one update with this key)");
        return 0;
    }

    /// <summary>Writes one A/B value (and its vid) into the A/B file, which the A/B SDK reads at its start and at every pull.</summary>
    private int AbSet(CommandArgs args, string key, string text, TextWriter output)
    {
        var folder = DataFolder();
        if (folder == null) return args.Refuse(output, "dev services ab set: no data folder (give --data-dir)");
        if (key.Length is 0 or > 256) return args.Refuse(output, "dev services ab set: the key must be 1 to 256 characters");
        using var host = new HeadlessHost(preferences: Program.UsePreferences());
        ServicesLayer.Current.UseDataFolder(folder);
        // RemoteSet has no such step: here the settings file is also put in use before the path of
        // the A/B file is asked for.
        ServicesSettings.Current.UseFile(SettingsPath(args));
        var path = AbAnalyticsStandin.Current.AbFilePath!;
        var root = new JsonObject();
        if (File.Exists(path))
        {
            if (!StandinFiles.TryReadText(path, AbAnalyticsStandin.MaxAbFileBytes, out var existing, out _)
                || JsonNode.Parse(existing, documentOptions: StandinFiles.ReadOptions) is not JsonObject parsed)
            {
                output.WriteLine($"dev services: {path} is not an A/B object; left as it is");
                return 1;
            }
            root = parsed;
        }
        // The SDK hands every A/B value over as text.
        var entry = new JsonObject { ["value"] = text };
        // Has tells `--vid 0` apart from no option, so an explicit 0 is written. Without the
        // option the old vid is carried over: an entry with value 7 and vid 12, set to 8, keeps
        // vid 12. It is cloned because a JSON node can have only one parent and the old one still
        // belongs to the previous entry.
        if (args.Has(m_Vid)) entry["vid"] = args.Get(m_Vid);
        else if (root[key] is JsonObject before && before["vid"] is { } vid) entry["vid"] = vid.DeepClone();
        // Replaces the whole entry, so members of the old one other than its vid are not kept.
        root[key] = entry;
        if (!StandinFiles.TryWrite(path, root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n", "the A/B file")) return 1;
        output.WriteLine($"{key} = {entry.ToJsonString()} in {path} (a running game reads it at its next A/B pull)");
        return 0;
    }

    /// <summary>Adds one message to the push inbox, which a running game takes at its next poll.</summary>
    private int Push(CommandArgs args, string[] pairs, TextWriter output)
    {
        var folder = DataFolder();
        if (folder == null) return args.Refuse(output, "dev services push: no data folder (give --data-dir)");
        // The pairs are collected before the inbox is opened, so one bad pair refuses the whole
        // message. A key given twice keeps its last value.
        var data = new JsonObject();
        foreach (var pair in pairs)
        {
            // Splits at the first equals sign, so "a=b=c" gives the key "a" and the value "b=c".
            // No sign gives -1 and a leading sign gives 0, and both are refused; "a=" is accepted
            // with an empty value.
            int eq = pair.IndexOf('=');
            if (eq <= 0) return args.Refuse(output, $"dev services push: \"{pair}\" is not KEY=VALUE");
            data[pair[..eq]] = pair[(eq + 1)..];
        }
        using var host = new HeadlessHost(preferences: Program.UsePreferences());
        ServicesLayer.Current.UseDataFolder(folder);
        var path = PushStandin.Current.InboxPath!;
        var message = new JsonObject { ["from"] = args.Get(m_From) ?? "dev", ["to"] = "boltwork", ["data"] = data };
        try
        {
            // Each message takes one line, as the JSON is written without line breaks. Appending
            // leaves messages still waiting in the inbox in place and creates the file if it is
            // missing.
            File.AppendAllText(path, message.ToJsonString() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"dev services: {path} could not be written ({e.Message})");
            return 1;
        }
        output.WriteLine($"message queued in {path}: {message.ToJsonString()}");
        return 0;
    }

    /// <summary>Opens an address through the address opener and shows what it did on the screen.</summary>
    private static void ShowOpened(string address, TextWriter output)
    {
        // The opener decides whether the address may open; its answer picks the text, which goes
        // both to the output and to a banner in the window.
        bool opened = LinkStandin.Open(address, "dev services open");
        string message = opened ? $"Opened {address}" : $"Refused {address}: only http, https and mailto addresses open";
        output.WriteLine(message);
        StandinBanner.Show(opened ? "Link opened" : "Link refused", message, 600);
    }

    /// <summary>
    /// Writes one setting into the settings file without opening a host. `net 0` arrives here as
    /// section "device", key "reachability" and the number 0.
    /// </summary>
    private int SetSetting(CommandArgs args, string section, string key, JsonNode? value, TextWriter output)
    {
        var path = SettingsPath(args);
        if (path == null) return args.Refuse(output, "dev services: no data folder for services.json (give --data-dir or --services)");
        // A failed write is reported with the reason given and exit code 1, unlike the missing
        // path above, which counts as a refusal of the arguments.
        if (!ServicesSettings.TrySetValue(path, section, key, value, out var error))
        {
            output.WriteLine($"dev services: {error}");
            return 1;
        }
        output.WriteLine($"{section}.{key} = {value?.ToJsonString() ?? "null"} in {path} (a running game picks it up within a second)");
        return 0;
    }
}
