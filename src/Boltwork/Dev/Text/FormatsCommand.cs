using System.Globalization;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev formats NUMBER [--k] [--symbol] [--total N]`: the on-screen texts of a number.</summary>
public sealed class FormatsCommand : IDevCommand
{
    public string Name => "formats";
    public string Help => "formats NUMBER [--k] [--symbol] [--total N]   the on-screen texts of a number";

    private const string Usage = """
        usage: dev formats NUMBER [--k] [--symbol] [--total N]
          --k        only the amount in thousands ("12.3K")
          --symbol   "+" before a positive number
          --total N  also the progress "NUMBER/N"
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count < 1 || !long.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long num))
        {
            output.WriteLine(Usage);
            return 2;
        }
        bool symbol = DevArgs.Has(args, "--symbol");
        if (DevArgs.Has(args, "--k"))
        {
            output.WriteLine(ExtensionMethod.GetCurrencyText(num, hasK: true, symbol));
            return 0;
        }
        output.WriteLine($"currency:   {ExtensionMethod.GetCurrencyText(num, symbol)}");
        output.WriteLine($"k:          {ExtensionMethod.GetCurrencyText(num, hasK: true, symbol)}");
        output.WriteLine($"spaced:     {ExtensionMethod.GetSpacedCurrencyText(num)}");
        output.WriteLine($"num:        {ExtensionMethod.GetNumText(num, symbol)}");
        output.WriteLine($"common:     {ExtensionMethod.GetCommonNumText(num)}");
        output.WriteLine($"multiple:   {ExtensionMethod.GetMultipleNumText(num)}");
        output.WriteLine($"hour:       {ExtensionMethod.GetHourNumText(num)}");
        output.WriteLine($"minute:     {ExtensionMethod.GetMinuteNumText(num)}");
        output.WriteLine($"percentage: {ExtensionMethod.GetPercentageNumText(num)}");
        if (DevArgs.Value(args, "--total") is { } totalText)
        {
            if (!long.TryParse(totalText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long total))
            {
                output.WriteLine("--total needs an integer");
                return 2;
            }
            output.WriteLine($"progress:   {ExtensionMethod.GetProgressText(num, total, false)} {ExtensionMethod.GetProgressText(num, total, true)}");
        }
        return 0;
    }
}
