namespace CouchMonsters;

/// <summary>
/// Names a row of one of the resource catalogue's named tables: <paramref name="table"/> is the table's field
/// on <see cref="ResourcesManager"/> (<c>nameof(ResourcesManager.FX)</c>, "templates", "arena", "colosseum", "icons").
/// </summary>
public sealed class TemplateNameAttribute(string table) : ContentNameAttribute
{
    public string Table { get; } = table;

    public override string Describe() => "row of the catalogue's " + Table;
}
