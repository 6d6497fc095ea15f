using BenchmarkDotNet.Running;

namespace Kelvaro.Bench;

/// <summary>Entry point: <c>dotnet run -c Release --project bench -- --filter '*'</c> runs every benchmark class in this assembly.</summary>
public static class Program
{
    /// <summary>Runs the benchmarks the command line selects.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
