namespace CouchMonsters;

/// <summary>
/// Marks the type that a data table under resources/ is read into (<paramref name="path"/>, such as
/// "Data/Species"), so the content lint reads the table and checks every marked name in its rows.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DataTableAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
