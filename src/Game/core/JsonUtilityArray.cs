using System.Text.Json;

namespace CouchMonsters;

/// <summary>Reads and writes a bare JSON array through the one-field wrapper <see cref="ObjectJson{T}"/>.</summary>
public static class JsonUtilityArray
{
    private const string WRAP_START = "{\"data\":";

    /// <summary>The array as compact JSON text, for example [0,4,7].</summary>
    public static string ToJson<T>(T[] data)
    {
        var text = JsonSerializer.Serialize(new ObjectJson<T> { data = data ?? [] }, ADataManager.JsonOptions);
        return text.Substring(WRAP_START.Length, text.Length - WRAP_START.Length - 1);
    }

    /// <summary>Parses a JSON array text; throws the serialiser's error when the text is not one.</summary>
    public static T[] FromJson<T>(string str)
    {
        var wrapper = JsonSerializer.Deserialize<ObjectJson<T>>(WRAP_START + str + "}", ADataManager.JsonOptions);
        return wrapper?.data ?? [];
    }
}
