/*
 * Hands the arguments to ContentConsole and returns its result as exit code.
 */
namespace Boltwork.Content;

public static class Program
{
    public static int Main(string[] args) => ContentConsole.Run(args, Console.Out);
}
