using Boltwork.Engine.Hosting;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Platform;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev lang [KEY …]`: the language the game chooses for the device's language (the system's, or
/// the program's --lang), its font set and its face, and the texts of the given keys (all keys without any).
/// </summary>
public sealed class LangCommand : IDevCommand
{
    public string Name => "lang";
    public string Summary => "the language chosen for this device (or --lang CODE), its font set and the texts of the KEYs (all without any)";
    public CommandOptions Options { get; } = new("[KEY …]");

    public int Run(CommandArgs args, TextWriter output)
    {
        string code = SystemLocale.Current.LanguageCode;
        using var host = new HeadlessHost();
        if (code.Length > 0) SystemLocale.Current.OverrideLanguageCode(code);
        var controller = LanguageController.Instance;
        output.WriteLine($"code         \"{code}\"");
        output.WriteLine($"system       {controller.GetSystemLanguage()}");
        output.WriteLine($"chosen       {controller.GetLanguageType()}");
        int set = controller.GetFontIndex();
        output.WriteLine($"playing in   {controller.CurrentLanguage} (table \"{LocalizationTable.Current.CurrentLanguage}\", font set {set}: {LanguageFonts.Current.GetFont(set).Name})");

        var keys = args.Positionals.Count > 0 ? args.Positionals : Enum.GetNames<LanguageKey>().Skip(1).ToList();
        int unknown = 0;
        foreach (var name in keys)
        {
            if (!Enum.TryParse<LanguageKey>(name, out var key) || !Enum.IsDefined(key) || int.TryParse(name, out _))
            {
                output.WriteLine($"{name}: not a text key");
                unknown++;
                continue;
            }
            output.WriteLine($"{name,-24} {controller.GetTranslate(key)}");
        }
        return unknown == 0 ? 0 : 2;
    }
}
