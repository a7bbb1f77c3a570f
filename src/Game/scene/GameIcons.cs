using System.Diagnostics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Fills the catalogue's icon table from resources/Sprites/Icons: one row per picture, named after its file
/// ("Candy", "Fight", "ButtonHome"...), the names the quests, pickups and buttons ask for.
/// </summary>
public static class GameIcons
{
    public const string FOLDER = "Sprites/Icons";

    public static void Fill(ResourcesManager catalogue)
    {
        long started = Stopwatch.GetTimestamp();
        var found = Resources.LoadAll<Sprite>(FOLDER);
        var rows = new DictionaryIcon[found.Count];
        // Copied into the UI atlas, so a button's face, rim and icon are drawn in one call.
        for (int i = 0; i < found.Count; i++) rows[i] = new DictionaryIcon(found[i].Name, found[i].Value is { } sprite ? UISprites.Pack(sprite, found[i].Name) : null);
        catalogue.icons = rows;
        if (rows.Length == 0) Log.Error($"[ICONS] no icons under {FOLDER}: buttons and quests show none.");
        else Log.Debug($"[ICONS] {rows.Length} icons in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms.");
    }

    /// <summary>The icon named <paramref name="name"/>, or null (with the catalogue's error line) when there is none.</summary>
    public static Sprite? Get(string name) => BVBehaviour.resourcesManager.GetIcon(name);
}
