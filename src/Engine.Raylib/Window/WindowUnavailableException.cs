namespace CouchMonsters.Engine.Raylib;

/// <summary>The window cannot open here: there is no display to put it on.</summary>
public sealed class WindowUnavailableException(string reason) : Exception(reason);
