using System.Text.Json;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The daily quests in their order, read from resources/Data/Quests.json. A quest whose kind or reward is not a
/// known name, or whose count is below 1, is left out with a log line; a missing or damaged file gives no quests
/// (and one error line), never a crash.
/// </summary>
[DataTable(PATH)]
public sealed class QuestCatalogue
{
    public const string PATH = "Data/Quests";

    public List<QuestRow> quests { get; set; } = new();

    // As the resources read JSON (comments and trailing commas allowed), with the readers made at compile time.
    private static readonly JsonSerializerOptions FileOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = GameJson.Default,
    };

    /// <summary>A quest as written in the file: names for the kinds, so the file reads well and survives renumbering.</summary>
    public sealed class QuestRow
    {
        public string quest { get; set; } = "";

        public int quantity { get; set; }

        public string reward { get; set; } = "";

        public int rewardQuantity { get; set; }
    }

    /// <summary>The catalogue's quests, checked; empty when the file cannot be read.</summary>
    public static Quest[] Load()
    {
        QuestCatalogue? file;
        try
        {
            file = Resources.Exists<string>(PATH) && Resources.LoadText(PATH) is { } text ? JsonSerializer.Deserialize<QuestCatalogue>(text, FileOptions) : null;
        }
        catch (JsonException e)
        {
            Log.Error($"[QUESTS] {PATH} is damaged (line {e.LineNumber + 1}); no daily quests this time.");
            return [];
        }
        if (file is null)
        {
            Log.Error($"[QUESTS] {PATH} not found; no daily quests this time.");
            return [];
        }
        var quests = new List<Quest>(file.quests.Count);
        for (int i = 0; i < file.quests.Count; i++)
        {
            var row = file.quests[i];
            if (!Enum.TryParse<Icon>(row.quest, ignoreCase: false, out var kind) || !Enum.IsDefined(kind)
                || !Enum.TryParse<ItemType>(row.reward, ignoreCase: false, out var reward) || !Enum.IsDefined(reward)
                || row.quantity < 1 || row.rewardQuantity < 0)
            {
                Log.Error($"[QUESTS] quest {i} of {PATH} (\"{row.quest}\", {row.quantity}, \"{row.reward}\", {row.rewardQuantity}) is not a quest; left out.");
                continue;
            }
            quests.Add(new Quest { quest = kind, quantity = row.quantity, reward = reward, rewardQuantity = row.rewardQuantity });
        }
        return quests.ToArray();
    }
}
