namespace CouchMonsters.Platform.Tests;

/// <summary>
/// Tests that run the demo run one at a time: its scene moves with real time, and demos running side by side
/// (a headless one takes a whole core) slow a window down enough to move what its screenshot shows.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
