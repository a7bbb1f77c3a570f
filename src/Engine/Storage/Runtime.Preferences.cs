namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    private PreferencesStore? _preferences;

    /// <summary>The preferences this runtime reads and writes; an in-memory store until the application sets one backed by a file.</summary>
    public PreferencesStore Preferences
    {
        get => _preferences ??= new PreferencesStore();
        set => _preferences = value;
    }
}
