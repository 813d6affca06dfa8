/*
 * Pins down how CommandOptions declares, reads, takes out and documents command-line options. Most
 * cases run through Fixture, which declares the different kinds of option and flattens a parse
 * into one line, so that a table row is just arguments and expected text. Declaring an option
 * returns a handle, and that handle is later the key for asking the parse result for its value.
 * The remaining tests cover required options, TryTake on a shared argument list, the generated
 * help and refused declarations.
 */
using Boltwork.Engine.Hosting;

namespace Boltwork.Engine.Tests;

public class CommandOptionsTests
{
    /// <summary>A command of every kind of option, and what it read as one line of text.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// The usage text for positional arguments also lets the command accept them. Options built
        /// without it refuse the first one, as a test below shows.
        /// </summary>
        public readonly CommandOptions Options = new("[NAME …]");
        public readonly CommandOption<int> Seed;
        public readonly CommandOption<int> Count;
        public readonly CommandOption<string?> File;
        /// <summary>
        /// Nullable because no default is declared: a size that was not given prints as nothing,
        /// not as (0, 0).
        /// </summary>
        public readonly CommandOption<(int Width, int Height)?> Size;
        public readonly CommandOption<bool> Quiet;
        public readonly CommandOption<string?> Model;
        public readonly CommandOption<string?> Pref;

        public Fixture()
        {
            Seed = Options.Int("--seed", "S", "the seed");
            // Default 1, then the lowest and highest value allowed, both included: the rows with 0
            // and 11 are refused.
            Count = Options.Int("--count", "N", "how many", 1, 1, 10);
            // The last argument is the wording for refusals, as in "option --file needs a file
            // name".
            File = Options.Path("--file", "FILE", "a file", "a file name");
            // The bounds hold for each side on its own, so 63x100 is refused for its width alone.
            Size = Options.Size("--size", "WxH", "the size", 64, 8192);
            Quiet = Options.Flag("--quiet", "say less");
            // Accepts "--model" with nothing after it, yet "--model=" is still refused, because
            // the equals sign promises a value. No wording is given for the value, so the refusal
            // says just "a value".
            Model = Options.Path("--model", "FILE", "a model table, or alone: a model").ValueOptional();
            // Keeps every value in the order given, to be read with GetAll. Without this, a second
            // value is refused even when it equals the first.
            Pref = Options.Text("--pref", "K=V", "a saved value").Repeatable();
        }

        /// <summary>
        /// The checks go in this order because values are only worth reading after a successful
        /// parse that did not ask for help. "--sed --help" comes out as "help" although --sed is
        /// unknown, so a help request counts as a successful parse.
        /// </summary>
        public string Read(string[] args)
        {
            if (!Options.TryParse(args, "dev thing", out var read, out string error)) return "refused: " + error;
            if (read.HelpAsked) return "help";
            // Tells three states apart: "-" when the option is absent, "alone" when it is present
            // with a null value, and otherwise the value. Get by itself could not separate the
            // first two.
            string model = !read.Has(Model) ? "-" : read.Get(Model) ?? "alone";
            // A null prints as empty text, and a size prints in tuple form, such as (1080, 1920).
            return $"seed={read.Get(Seed)} count={read.Get(Count)} file={read.Get(File)} size={read.Get(Size)} quiet={read.Get(Quiet)} " +
                   $"model={model} pref={string.Join(",", read.GetAll(Pref))} args={string.Join(",", read.Positionals)}";
        }
    }

    /// <summary>
    /// What an empty command line reads as: an Int declared without a default gives 0, and --count
    /// gives its declared 1.
    /// </summary>
    private const string Defaults = "seed=0 count=1 file= size= quiet=False model=- pref= args=";

    // Columns: the command line, then what it read (as Fixture.Read prints it) or the refusal.
    public static TheoryData<string[], string> Cases => new()
    {
        { [], Defaults },
        { ["--seed", "4"], "seed=4 count=1 file= size= quiet=False model=- pref= args=" },
        { ["--seed=4"], "seed=4 count=1 file= size= quiet=False model=- pref= args=" },
        { ["--seed", "-3"], "seed=-3 count=1 file= size= quiet=False model=- pref= args=" },
        { ["--size", "1080X1920", "--file=a b.png"], "seed=0 count=1 file=a b.png size=(1080, 1920) quiet=False model=- pref= args=" },
        { ["a", "--quiet", "-5", "--", "--seed", "b"], "seed=0 count=1 file= size= quiet=True model=- pref= args=a,-5,--seed,b" },
        // Unknown, in both forms: named without its value.
        { ["--sed", "4"], "refused: unknown option: --sed" },
        { ["--sed=4"], "refused: unknown option: --sed" },
        { ["-"], "seed=0 count=1 file= size= quiet=False model=- pref= args=-" },
        // Without its value: at the end, before another option, or an empty "=".
        { ["--seed"], "refused: option --seed needs an integer" },
        { ["--seed", "--quiet"], "refused: option --seed needs an integer" },
        { ["--seed="], "refused: option --seed needs an integer" },
        { ["--file", "--"], "refused: option --file needs a file name" },
        // Values that do not read.
        { ["--seed", "four"], "refused: option --seed needs an integer, not \"four\"" },
        { ["--seed", "4.5"], "refused: option --seed needs an integer, not \"4.5\"" },
        { ["--count", "11"], "refused: option --count needs a whole number from 1 to 10, not \"11\"" },
        { ["--count", "0"], "refused: option --count needs a whole number from 1 to 10, not \"0\"" },
        { ["--size", "1080"], "refused: option --size needs WIDTHxHEIGHT, each 64 to 8192 (e.g. 1080x1920), not \"1080\"" },
        { ["--size", "63x100"], "refused: option --size needs WIDTHxHEIGHT, each 64 to 8192 (e.g. 1080x1920), not \"63x100\"" },
        { ["--file", " "], "refused: option --file needs a file name, not \" \"" },
        { ["--file", "a\0b"], "refused: option --file needs a file name, not \"a\0b\"" },
        { ["--quiet=yes"], "refused: option --quiet takes no value" },
        // Repeated: refused unless the option keeps every value; a flag twice is still the flag.
        { ["--seed", "1", "--seed", "2"], "refused: option --seed is given twice" },
        { ["--seed=1", "--seed", "1"], "refused: option --seed is given twice" },
        { ["--pref", "a=1", "--pref=b=2"], "seed=0 count=1 file= size= quiet=False model=- pref=a=1,b=2 args=" },
        { ["--quiet", "--quiet"], "seed=0 count=1 file= size= quiet=True model=- pref= args=" },
        // A value-optional option alone, before another option, or with its value.
        { ["--model"], "seed=0 count=1 file= size= quiet=False model=alone pref= args=" },
        { ["--model", "--quiet"], "seed=0 count=1 file= size= quiet=True model=alone pref= args=" },
        { ["--model", "m.txt"], "seed=0 count=1 file= size= quiet=False model=m.txt pref= args=" },
        { ["--model="], "refused: option --model needs a value" },
        // --help wins over everything else before "--".
        { ["--sed", "--help"], "help" },
        { ["--", "--help"], "seed=0 count=1 file= size= quiet=False model=- pref= args=--help" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReadsOrRefusesWithOneLineNamingTheOption(string[] args, string expected)
    {
        // Every row gets its own Fixture. For "a --quiet -5 -- --seed b" the result is
        // args=a,-5,--seed,b: a single dash does not make an option, and "--" ends the options
        // without being kept itself.
        Assert.Equal(expected, new Fixture().Read(args));
    }

    [Fact]
    public void ACommandWithoutArgumentsRefusesThemAndARequiredOptionMustBeGiven()
    {
        var options = new CommandOptions();
        var block = options.Path("--block", "FILE", "the table").Required();
        // Two things are wrong here, the stray argument and the missing --block. The argument is
        // the one reported, so the check for required options comes later.
        Assert.False(options.TryParse(["table.txt"], "dev play", out _, out string error));
        Assert.Equal("unexpected argument: table.txt", error);
        Assert.False(options.TryParse([], "dev play", out _, out error));
        Assert.Equal("option --block is needed", error);
        Assert.True(options.TryParse(["--block", "t.txt"], "dev play", out var read, out _));
        Assert.Equal("t.txt", read.Get(block));
        // Help succeeds even though the required option is missing, so a command must look at
        // HelpAsked before it relies on a required value.
        Assert.True(options.TryParse(["--help"], "dev play", out read, out _));
        Assert.True(read.HelpAsked);
    }

    // Columns: the arguments, the value taken (none when absent), what is left for the command.
    [Theory]
    [InlineData(new[] { "--lang", "de", "dev" }, "de", new[] { "dev" })]
    [InlineData(new[] { "dev", "--lang=pt-BR" }, "pt-BR", new[] { "dev" })]
    [InlineData(new[] { "dev" }, null, new[] { "dev" })]
    [InlineData(new[] { "dev", "play", "--seed", "4", "--lang", "de", "--help" }, "de", new[] { "dev", "play", "--seed", "4", "--help" })]
    [InlineData(new[] { "dev", "codec", "--", "--lang", "fr" }, null, new[] { "dev", "codec", "--", "--lang", "fr" })]
    public void TakingLeavesEverythingElseInPlace(string[] given, string? value, string[] left)
    {
        var options = new CommandOptions();
        var lang = options.Text("--lang", "CODE", "the language", "a language code");
        // TryTake edits the list it is given, hence a copy as a List rather than the array itself.
        var args = given.ToList();
        // Takes out just the declared option with its value and lets unknown ones such as --seed
        // or --help pass, for the command to parse later. It stops at "--": in the last row
        // "--lang fr" comes after it, so it stays in the list and the value is null.
        Assert.True(options.TryTake(args, "boltwork", out var taken, out _));
        Assert.Equal(value, taken.Get(lang));
        Assert.Equal(left, args);
    }

    [Theory]
    [InlineData("--lang")]
    [InlineData("--lang=")]
    public void TakingAnOptionWithoutItsValueIsRefused(string option)
    {
        var options = new CommandOptions();
        options.Text("--lang", "CODE", "the language", "a language code");
        // The following option must not be swallowed as the language, so "--lang" before
        // "--data-dir" counts as having no value.
        var args = new List<string> { option, "--data-dir" };
        Assert.False(options.TryTake(args, "boltwork", out _, out string error));
        Assert.Equal("option --lang needs a language code", error);
        // A refused take leaves the list as it was, with not even the faulty option removed.
        Assert.Equal([option, "--data-dir"], args);
    }

    [Fact]
    public void TheUsageAndHelpAreWrittenFromTheDeclarations()
    {
        // The second argument is a closing line, which the help prints below the options.
        var options = new CommandOptions("FILE", "actions: N, box");
        options.Int("--id", "N", "the level's id").Required();
        options.Int("--seed", "S", "the seed", 42);
        options.Flag("--quiet", "warnings only");
        options.Path("--model", "FILE", "a model table").ValueOptional();
        options.Text("--pref", "K=V", "a saved value").Repeatable();
        // Brackets mark what may be left out: none around a required option, an inner pair around
        // an optional value, and a trailing ellipsis for an option that may be repeated.
        Assert.Equal("FILE --id N [--seed S] [--quiet] [--model [FILE]] [--pref K=V]…", options.UsageText);

        // Fixes the line ending, which would otherwise follow the platform and break the
        // comparison.
        var help = new StringWriter { NewLine = "\n" };
        options.WriteHelp(help, "dev play", "plays a level");
        // The descriptions line up two spaces after the longest form, "--model [FILE]". The blank
        // line before the closing quotes stands for the line break after the last help line.
        Assert.Equal("""
            usage: dev play FILE --id N [--seed S] [--quiet] [--model [FILE]] [--pref K=V]…
              plays a level
            options:
              --id N          the level's id (needed)
              --seed S        the seed (default 42)
              --quiet         warnings only
              --model [FILE]  a model table
              --pref K=V      a saved value (may be given more than once)
            actions: N, box

            """, help.ToString());
    }

    [Fact]
    public void AnOptionIsDeclaredOnceWithADoubleDashName()
    {
        var options = new CommandOptions();
        options.Flag("--quiet", "");
        // Refused in turn: a name already declared, the built-in --help, a single dash, and a name
        // with "=", which would clash with the "--name=value" form.
        Assert.Throws<ArgumentException>(() => options.Flag("--quiet", ""));
        Assert.Throws<ArgumentException>(() => options.Flag("--help", ""));
        Assert.Throws<ArgumentException>(() => options.Flag("-q", ""));
        Assert.Throws<ArgumentException>(() => options.Int("--seed=1", "S", ""));
    }
}
