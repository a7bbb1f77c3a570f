using System.Runtime.CompilerServices;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// The tests' process pins its hash seed as the game's executable does, when the test assembly first runs, so that a
/// seeded run (the monkey's, the bot's, a recording here) plays the same in this process as in any other, and a
/// recording made here replays the same in the executable.
/// </summary>
internal static class HashSeed
{
    [ModuleInitializer]
    internal static void Fix() => ProcessHashSeed.Fix();
}
