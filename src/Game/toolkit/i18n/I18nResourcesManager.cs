using System.Text.Json;
using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The text catalogue: one JSON object of text key to text per language, from the files of the resource folder
/// "I18n" named by language code ("I18n/FR"), each completed by the optional "I18nBase/" file of the same code
/// for the keys it lacks; and the flag images "Sprites/I18n/" + code. Loaded once when created. A file that is
/// not such an object is left out with one error line naming it, so its language is not offered.
/// </summary>
public class I18nResourcesManager : AResourcesManager
{
    public const string PATH_I18N = "I18n";
    public const string PATH_I18N_BASE = "I18nBase/";
    public const string PATH_SPRITES = "Sprites/I18n/";

    /// <summary>Language code to (text key to text).</summary>
    public Dictionary<string, Dictionary<string, string>> i18ns = new(StringComparer.Ordinal);

    private readonly List<string> _languages = new();
    private readonly HashSet<string> _damaged = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    /// <summary>The catalogue's language codes in the order the files were loaded (by name).</summary>
    public IReadOnlyList<string> Languages => _languages;

    /// <summary>Whether the language's file was there but could not be read (its error is already logged).</summary>
    public bool IsDamaged(string code) => _damaged.Contains(code);

    protected override void Awake()
    {
        base.Awake();
        var files = Resources.LoadAll<string>(PATH_I18N);
        for (int i = 0; i < files.Count; i++)
        {
            string code = files[i].Name;
            var strings = Parse(files[i].Value, files[i].Path);
            if (strings is null)
            {
                _damaged.Add(code);
                continue;
            }
            string basePath = PATH_I18N_BASE + code;
            if (Resources.Exists<string>(basePath) && Parse(Resources.LoadText(basePath), basePath) is { } fill)
            {
                foreach (var (key, text) in fill) strings.TryAdd(key, text);
            }
            if (!i18ns.ContainsKey(code)) _languages.Add(code);
            i18ns[code] = strings;
        }
        DebugLog("[" + PATH_I18N + "] : " + _languages.Count + " languages load !");
    }

    /// <summary>The dictionary of that language, or null.</summary>
    public Dictionary<string, string>? GetStrings(string code)
        => code is not null && i18ns.TryGetValue(code, out var strings) ? strings : null;

    /// <summary>The text under <paramref name="key"/> in that language; the key itself when the language or the key is missing.</summary>
    public string GetString([TextKey] string key, string code)
        => GetStrings(code) is { } strings && strings.TryGetValue(key, out var text) ? text : key;

    /// <summary>The flag image of that language ("Sprites/I18n/" + code), or null when there is none; loaded once.</summary>
    public Sprite? GetSprite(string code)
    {
        if (_sprites.TryGetValue(code, out var sprite)) return sprite;
        string path = PATH_SPRITES + code;
        sprite = Resources.Exists<Sprite>(path) ? Resources.Load<Sprite>(path) : null;
        if (sprite is null) Log.Warn("[I18N] no flag image for " + code + " (" + path + ")");
        _sprites[code] = sprite;
        return sprite;
    }

    // One JSON object of texts; anything else gives one error line and null.
    private static Dictionary<string, string>? Parse(string? json, string path)
    {
        if (json is null) return null;
        try
        {
            var strings = JsonSerializer.Deserialize(json, GameJson.Default.DictionaryStringString);
            if (strings is not null) return new Dictionary<string, string>(strings, StringComparer.Ordinal);
            Log.Error("[I18N] " + path + " holds no text object; the language is left out.");
        }
        catch (JsonException e)
        {
            Log.Error("[I18N] " + path + " is not a JSON object of texts (line " + (e.LineNumber + 1) + "); the language is left out.");
        }
        return null;
    }
}
