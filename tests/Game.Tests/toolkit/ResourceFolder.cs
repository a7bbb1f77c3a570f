namespace CouchMonsters.Tests;

/// <summary>
/// A resource folder of its own for one test: chosen catalogue files copied from the packaged resources (or
/// written by the test), the flag images linked; deleted on dispose. Sounds are left out (none are played).
/// </summary>
public sealed class ResourceFolder : IDisposable
{
    public static string Packaged => Path.Combine(AppContext.BaseDirectory, "resources");

    public ResourceFolder(params string[] languages)
    {
        Root = Path.Combine(Path.GetTempPath(), "cm-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "I18n"));
        Directory.CreateDirectory(Path.Combine(Root, "Sprites"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "Sprites", "I18n"), Path.Combine(Packaged, "Sprites", "I18n"));
        foreach (var code in languages)
            File.Copy(Path.Combine(Packaged, "I18n", code + ".json"), Path.Combine(Root, "I18n", code + ".json"));
    }

    public string Root { get; }

    public void Write(string relative, string content)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
