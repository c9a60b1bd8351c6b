using BenchmarkDotNet.Running;

namespace DinoCare.Benchmarks;

/// <summary>Runs the engine and game benchmarks: `dotnet run -c Release --project bench/DinoCare.Benchmarks -- --filter *`.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
