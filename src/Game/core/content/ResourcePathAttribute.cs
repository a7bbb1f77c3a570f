namespace CouchMonsters;

/// <summary>Names a resource path that loads as <paramref name="type"/> (a registered template, a file under resources/).</summary>
public sealed class ResourcePathAttribute(Type type) : ContentNameAttribute
{
    public Type Type { get; } = type;

    public override string Describe() => "resource of type " + Type.Name;
}
