namespace Boltwork.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("content - the Boltwork content tool");
        Console.WriteLine("usage: content COMMAND ...");
        return 0;
    }
}
