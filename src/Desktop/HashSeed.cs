using System.Runtime.CompilerServices;
using CouchMonsters.Engine;

namespace CouchMonsters.Desktop;

/// <summary>Pins the process's hash seed before anything else runs, so that a replayed session plays the same in every process.</summary>
internal static class HashSeed
{
    [ModuleInitializer]
    internal static void Fix()
    {
        if (!ProcessHashSeed.Fix()) Console.Error.WriteLine("This runtime's hash seed cannot be pinned: a replay may part from its recording after a while.");
    }
}
