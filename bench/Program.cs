using BenchmarkDotNet.Running;

namespace CouchMonsters.Bench;

/// <summary>Runs the suites: <c>dotnet run -c Release --project bench -- --filter '*'</c> (or a suite's name).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
