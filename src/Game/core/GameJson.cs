using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace CouchMonsters;

/// <summary>
/// The readers and writers of the JSON the game goes through on its way to the first frame (every language's
/// texts, the saved team, the quest catalogue, the stored revenue), generated at compile time. Through reflection,
/// the first of them took over 20 ms of the start-up's main thread, building its readers.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, double>))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(QuestCatalogue))]
internal sealed partial class GameJson : JsonSerializerContext
{
    /// <summary>These readers first, and reflection for any other type.</summary>
    public static IJsonTypeInfoResolver WithReflection() => JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver());
}
