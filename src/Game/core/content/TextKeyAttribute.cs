namespace CouchMonsters;

/// <summary>Names a text of the catalogue ("I18n"), as <see cref="Brenvik.Kelstra.I18nManager.GetString(string)"/> takes it: the key must be in every language.</summary>
public sealed class TextKeyAttribute : ContentNameAttribute
{
    public override string Describe() => "text key";
}
