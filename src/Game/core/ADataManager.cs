using System.Globalization;
using System.Text.Json;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A store over the preferences: every key is stored as prefix + key + version ("CANDIES" becomes
/// "CANDIES1"). Integers, floats and strings are stored as such, booleans as 1 or 0, objects and arrays as
/// compact JSON. A missing key gives the caller's default. A stored value of the wrong type, or a text that
/// is not valid JSON for the type asked (a damaged or hand-edited save), also gives the default, with one
/// error line naming the key.
/// </summary>
public abstract class ADataManager : BVBehaviour
{
    internal static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, WriteIndented = false, TypeInfoResolver = GameJson.WithReflection() };

    private readonly int _version;
    private readonly string _prefix;
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);
    // PERF: stored keys formed once per caller key, so reading a switch on every sound request allocates nothing.
    private readonly Dictionary<string, string> _storedKeys = new(StringComparer.Ordinal);

    protected ADataManager(string p, int v)
    {
        _prefix = p ?? "";
        _version = v;
    }

    private PreferencesStore Store => SceneObject.Runtime.Preferences;

    public string GetKey(string key)
    {
        key ??= "";
        if (_storedKeys.TryGetValue(key, out var stored)) return stored;
        stored = _prefix + key + _version.ToString(CultureInfo.InvariantCulture);
        _storedKeys[key] = stored;
        return stored;
    }

    public bool HasKey(string key) => Store.HasKey(GetKey(key));

    public void DeleteKey(string key) => Store.DeleteKey(GetKey(key));

    /// <summary>Erases every preference of the application (both stores and the toolkit's plain keys), only when forced.</summary>
    public void DeleteAll(bool forceDeletion)
    {
        if (forceDeletion) Store.DeleteAll();
    }

    /// <summary>Asks this store's preferences (those of its own runtime, whichever is current) to reach storage now.</summary>
    public void ForceSave() => Store.Save();

    public int GetInt(string key, int defaultValue)
    {
        var k = GetKey(key);
        CheckKind(k, PreferenceKind.Int);
        return Store.GetInt(k, defaultValue);
    }

    public void SetInt(string key, int value) => Store.SetInt(GetKey(key), value);

    /// <summary>True only when the stored integer is exactly 1; a 2 reads as false.</summary>
    public bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public float GetFloat(string key, float defaultValue)
    {
        var k = GetKey(key);
        CheckKind(k, PreferenceKind.Float);
        return Store.GetFloat(k, defaultValue);
    }

    public void SetFloat(string key, float value) => Store.SetFloat(GetKey(key), value);

    public string GetString(string key, string value)
    {
        var k = GetKey(key);
        CheckKind(k, PreferenceKind.String);
        return Store.GetString(k, value);
    }

    public void SetString(string key, string value) => Store.SetString(GetKey(key), value);

    /// <summary>
    /// The object stored as JSON under <paramref name="key"/>; <paramref name="value"/> is the default as JSON text.
    /// A stored text that does not parse as a T gives the parsed default and an error line naming the key.
    /// </summary>
    public T GetObject<T>(string key, string value)
    {
        var json = GetString(key, value);
        if (ReferenceEquals(json, value)) return ParseDefault<T>(key, value);
        try
        {
            var result = JsonSerializer.Deserialize<T>(json, JsonOptions);
            if (result is not null) return result;
            Log.Error($"Saved value '{GetKey(key)}' holds null where a {typeof(T).Name} was expected; using the default.");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error($"Saved value '{GetKey(key)}' is not a valid {typeof(T).Name}: {e.Message} Using the default.");
        }
        return ParseDefault<T>(key, value);
    }

    public void SetObject<T>(string key, T value) => SetString(key, JsonSerializer.Serialize(value, JsonOptions));

    public T[] GetArray<T>(string key, string value) => GetObject<T[]>(key, value);

    public void SetArray<T>(string key, T[] value) => SetObject(key, value);

    private T ParseDefault<T>(string key, string value)
    {
        try
        {
            var result = JsonSerializer.Deserialize<T>(value, JsonOptions);
            if (result is not null) return result;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error($"Default for '{GetKey(key)}' is not a valid {typeof(T).Name}: {e.Message}");
        }
        return typeof(T).IsArray ? (T)(object)Array.CreateInstance(typeof(T).GetElementType()!, 0) : default!;
    }

    // A key that holds another type than its reader expects reads as the default; say so once per key.
    private void CheckKind(string storedKey, PreferenceKind expected)
    {
        var kind = Store.KindOf(storedKey);
        if (kind is null || kind == expected) return;
        if (_reportedKeys.Add(storedKey))
            Log.Error($"Saved value '{storedKey}' is a {kind} where a {expected} was expected; using the default.");
    }
}
