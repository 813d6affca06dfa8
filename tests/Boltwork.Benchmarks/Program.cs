using BenchmarkDotNet.Running;

namespace Boltwork.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project tests/Boltwork.Benchmarks -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
