using System.Reflection;
using Boltwork.Dev;

namespace Boltwork;

public static class Program
{
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "dev")
            return DevConsole.Run(args.Skip(1).ToArray(), Console.Out);

        if (args.Length > 0 && args[0] is "--version")
        {
            Console.WriteLine($"boltwork {Version}");
            return 0;
        }

        PrintHelp(Console.Out);
        return 0;
    }

    public static void PrintHelp(TextWriter output)
    {
        output.WriteLine($"boltwork {Version} - a screw puzzle");
        output.WriteLine();
        output.WriteLine("usage:");
        output.WriteLine("  boltwork [options]        run the game");
        output.WriteLine("  boltwork --version        print the version");
        output.WriteLine("  boltwork dev NAME ...     developer console");
        output.WriteLine();
        DevConsole.PrintHelp(output);
    }
}
