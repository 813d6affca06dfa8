/*
 * Shows how the game writes one number, by passing it through the text helpers of ExtensionMethod
 * and printing each result on a labelled line. The constructor declares the options, and Run reads
 * them after parsing the single positional. Numbers are read in the invariant culture, so the
 * machine's locale does not change what is accepted.
 */
using System.Globalization;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev formats NUMBER [--k] [--symbol] [--total N]`: the on-screen texts of a number.</summary>
public sealed class FormatsCommand : IDevCommand
{
    private readonly CommandOption<bool> m_K;
    private readonly CommandOption<bool> m_Symbol;
    /// <summary>
    /// Nullable so that an absent --total (null) differs from a total of 0, which still prints a
    /// progress line.
    /// </summary>
    private readonly CommandOption<long?> m_Total;

    public FormatsCommand()
    {
        m_K = Options.Flag("--k", "only the amount in thousands (\"12.3K\")");
        m_Symbol = Options.Flag("--symbol", "\"+\" before a positive number");
        m_Total = Options.Value<long?>("--total", "N", "also the progress \"NUMBER/N\"", "an integer", ReadLong, null);
    }

    public string Name => "formats";
    public string Summary => "the on-screen texts of a NUMBER";
    public CommandOptions Options { get; } = new("NUMBER");

    /// <summary>
    /// Leaves null in value when the text is not a long; "1,000" fails, since NumberStyles.Integer
    /// takes no thousands separators.
    /// </summary>
    private static bool ReadLong(string text, out long? value)
    {
        bool ok = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n);
        value = ok ? n : null;
        return ok;
    }

    public int Run(CommandArgs args, TextWriter output)
    {
        if (args.Positionals.Count != 1 || !long.TryParse(args.Positionals[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long num))
            return args.Refuse(output);
        bool symbol = args.Get(m_Symbol);
        // Prints the bare text with no label and stops, so --total has no effect together with
        // --k, while --symbol still applies.
        if (args.Get(m_K))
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
        // Both variants of the progress text go on one line, the false form first.
        if (args.Get(m_Total) is { } total)
            output.WriteLine($"progress:   {ExtensionMethod.GetProgressText(num, total, false)} {ExtensionMethod.GetProgressText(num, total, true)}");
        return 0;
    }
}
