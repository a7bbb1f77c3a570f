/*
 * Turns the JSON species table into a full array of species, repairing what it can and logging the
 * rest. Load fetches the text and hands it to Parse, which lets Read and ReadEntry fill an array
 * of empty slots and then puts a Default species into each slot still null. The small field
 * readers share one contract: an absent field quietly gives the fallback, and a field of the wrong
 * kind gives it through Wrong, which logs the place. Default also supplies most of the fallbacks
 * for a partly filled entry, so changing it alters both cases.
 */
using System.Globalization;
using System.Text.Json;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Reads the species table "Data/Species" (a JSON object whose "species" array holds one entry per species)
/// into exactly <see cref="COUNT"/> species, index by index. The table is data that a hand may edit: a
/// missing or unreadable file, an entry that is not an object, a field of the wrong type or an unknown
/// shape name gives an error line naming the place and a sane default there (a plain round species for a
/// missing entry, the usual value for a missing field), never an exception. The numbering rule decides the
/// flags of a default species: odd indices below <see cref="FIRST_LEGENDARY"/> are evolved forms, the last
/// three are legendary.
/// </summary>
public static class SpeciesTable
{
    public const string PATH = "Data/Species";
    public const string CRY_PREFIX = "Monster";
    public const int COUNT = 59;
    /// <summary>
    /// With COUNT at 59 this makes 56, 57 and 58 legendary. Moving either constant changes which
    /// default species count as evolved.
    /// </summary>
    public const int FIRST_LEGENDARY = 56;

    /// <summary>Every species' cry, "Monster0" to "Monster58": the sounds a monster plays by its index.</summary>
    [SoundName]
    public static IEnumerable<string> Cries()
    {
        // Must build the same names as Species.CryName, which joins the same prefix and index;
        // otherwise a species would ask for a cry that is not listed here.
        for (int i = 0; i < COUNT; i++) yield return CRY_PREFIX + i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The table of <paramref name="resources"/>, always <see cref="COUNT"/> species in index order.</summary>
    public static Species[] Load(ResourceLibrary resources)
    {
        string? text = resources.Exists<string>(PATH) ? resources.LoadText(PATH) : null;
        // A missing table is reported here and passed on as empty text, for which Parse skips both
        // the reading and its own summary error, so one cause gives one line.
        if (text is null) Log.Error($"Species: the table \"{PATH}\" is missing; every species gets a plain default body.");
        return Parse(text ?? "");
    }

    /// <summary>Reads a table's text (see the class summary for what a damaged one gives).</summary>
    public static Species[] Parse(string text)
    {
        // A null slot means "not read yet": ReadEntry uses it to spot duplicates, and the loop
        // below to find the gaps.
        var table = new Species?[COUNT];
        if (text.Length > 0) Read(text, table);
        int missing = 0;
        for (int i = 0; i < COUNT; i++)
        {
            if (table[i] != null) continue;
            table[i] = Default(i);
            missing++;
        }
        if (missing > 0 && text.Length > 0) Log.Error($"Species: {missing} of the {COUNT} species are missing from \"{PATH}\" and get a plain default body.");
        // The null-forgiving mark holds because the loop has just filled each empty slot.
        return table!;
    }

    /// <summary>A plain round species for an index the table lacks, with the flags the numbering rule gives it.</summary>
    public static Species Default(int index)
    {
        // Legendary is decided first and rules out evolved: 55 is evolved, while 57 is odd too but
        // only legendary.
        bool legendary = index >= FIRST_LEGENDARY;
        bool evolved = !legendary && index % 2 == 1;
        // Steps the hue by 0.137 per index and wraps at 1, so neighbours differ in colour: index 1
        // gives 0.137, and index 8 gives 1.096, wrapped to 0.096. growthRate and maxSize are not
        // set below and keep the initial values of Species.
        var color = Color.FromHsv(index * 0.137f % 1f, 0.55f, 0.9f);
        return new Species
        {
            index = index,
            name = CRY_PREFIX + " " + index.ToString(CultureInfo.InvariantCulture),
            color = color,
            accent = Color.Lerp(color, Color.White, 0.6f),
            plan = new BodyPlan { body = BodyShape.Blob, ears = EarShape.Round, pattern = PatternShape.Belly, grown = evolved || legendary },
            scale = legendary ? 0.9f : evolved ? 0.75f : 0.6f,
            fightScale = legendary ? 1.1f : evolved ? 0.95f : 0.8f,
            enemyScale = 0.5f,
            isEvolution = evolved,
            isLegendary = legendary,
        };
    }

    private static void Read(string text, Species?[] table)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Species: \"{PATH}\" is not valid JSON ({e.Message}); every species gets a plain default body.");
            return;
        }
        // The elements read from the document are valid only until it is disposed, so ReadEntry
        // must copy plain values out of them and keep no JsonElement.
        using (doc)
        {
            // The kind is tested first because TryGetProperty throws on an element that is not an
            // object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("species", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Species: \"{PATH}\" has no \"species\" array; every species gets a plain default body.");
                return;
            }
            int position = 0;
            foreach (var entry in list.EnumerateArray())
            {
                // Skipped entries are counted too, so the logged number is the entry's zero-based
                // place in the array.
                ReadEntry(entry, position, table);
                position++;
            }
        }
    }

    private static void ReadEntry(JsonElement e, int position, Species?[] table)
    {
        string where = "entry " + position.ToString(CultureInfo.InvariantCulture);
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Species: {where} of \"{PATH}\" is not an object; skipped.");
            return;
        }
        // TryGetInt32 throws on a value that is not a number, hence the kind test before it; it
        // returns false for 1.5. The range test protects the array access below.
        if (!e.TryGetProperty("index", out var indexValue) || indexValue.ValueKind != JsonValueKind.Number || !indexValue.TryGetInt32(out int index) || index < 0 || index >= COUNT)
        {
            Log.Error($"Species: {where} of \"{PATH}\" has no index from 0 to {COUNT - 1}; skipped.");
            return;
        }
        where = "species " + index.ToString(CultureInfo.InvariantCulture);
        // A repeated entry is dropped before its fields are read, so it gives this one error and
        // none about its contents.
        if (table[index] != null)
        {
            Log.Error($"Species: {where} appears twice in \"{PATH}\"; the first entry stays.");
            return;
        }
        // Fallbacks follow the index: an entry for species 3 without a scale gets the evolved
        // 0.75, and one for species 4 gets 0.6.
        var d = Default(index);
        var s = new Species
        {
            index = index,
            name = Text(e, "name", d.name, where),
            color = Colour(e, "color", d.color, where),
            isEvolution = Flag(e, "isEvolution", d.isEvolution, where),
            isLegendary = Flag(e, "isLegendary", d.isLegendary, where),
            scale = Number(e, "scale", d.scale, where),
            fightScale = Number(e, "fightScale", d.fightScale, where),
            enemyScale = Number(e, "enemyScale", d.enemyScale, where),
            growthRate = Number(e, "growthRate", 0.025f, where),
            maxSize = Number(e, "maxSize", 1f, where),
        };
        // Set after the initializer because its fallback is mixed from the colour just read, 60%
        // of the way to white, and not from the default species' colour.
        s.accent = Colour(e, "accent", Color.Lerp(s.color, Color.White, 0.6f), where);
        // No plan at all gives the default body with round ears and a belly; a plan that merely
        // lacks fields gets the plainer fallbacks of ReadPlan, such as no ears and no pattern.
        if (e.TryGetProperty("plan", out var plan) && plan.ValueKind == JsonValueKind.Object) s.plan = ReadPlan(plan, where);
        else
        {
            Log.Error($"Species: {where} of \"{PATH}\" has no body plan; it gets a plain round body.");
            s.plan = d.plan;
        }
        table[index] = s;
    }

    /// <summary>
    /// Proportions outside their range are clamped without an error: eyes of 3 become 1.6. A
    /// negative value is caught earlier by Number, which logs it and gives 1.
    /// </summary>
    private static BodyPlan ReadPlan(JsonElement p, string where) => new()
    {
        body = Shape(p, "body", BodyShape.Blob, where),
        ears = Shape(p, "ears", EarShape.None, where),
        horns = Shape(p, "horns", HornShape.None, where),
        tail = Shape(p, "tail", TailShape.None, where),
        wings = Shape(p, "wings", WingShape.None, where),
        crest = Shape(p, "crest", CrestShape.None, where),
        pattern = Shape(p, "pattern", PatternShape.None, where),
        mouth = Shape(p, "mouth", MouthShape.Smile, where),
        mood = Shape(p, "mood", Mood.Happy, where),
        eyes = Math.Clamp(Number(p, "eyes", 1f, where), 0.5f, 1.6f),
        head = Math.Clamp(Number(p, "head", 1f, where), 0.6f, 1.5f),
        width = Math.Clamp(Number(p, "width", 1f, where), 0.6f, 1.5f),
        height = Math.Clamp(Number(p, "height", 1f, where), 0.6f, 1.5f),
        grown = Flag(p, "grown", false, where),
    };

    private static string Text(JsonElement e, string field, string fallback, string where)
    {
        if (!e.TryGetProperty(field, out var v)) return fallback;
        // An empty string counts as wrong, so it is logged and replaced.
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s) return s;
        return Wrong(field, "a text", fallback, where);
    }

    private static float Number(JsonElement e, string field, float fallback, string where)
    {
        if (!e.TryGetProperty(field, out var v)) return fallback;
        // The finite test matters because a huge literal such as 1e60 can be read as infinity.
        // Zero is accepted.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) && f >= 0f) return f;
        return Wrong(field, "a number of 0 or more", fallback, where);
    }

    private static bool Flag(JsonElement e, string field, bool fallback, string where)
    {
        if (!e.TryGetProperty(field, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        return Wrong(field, "true or false", fallback, where);
    }

    private static Color Colour(JsonElement e, string field, Color fallback, string where)
    {
        if (!e.TryGetProperty(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c)) return c;
        return Wrong(field, "a colour such as \"#ff8800\"", fallback, where);
    }

    private static T Shape<T>(JsonElement e, string field, T fallback, string where) where T : struct, Enum
    {
        if (!e.TryGetProperty(field, out var v)) return fallback;
        // Case is ignored, so "blob" gives Blob. Enum.TryParse also accepts digits, and "2" would
        // pass IsDefined as a member's value, so the int test turns such numbers away.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var shape)
            && Enum.IsDefined(shape) && !int.TryParse(v.GetString(), out _)) return shape;
        return Wrong(field, "one of " + string.Join(", ", Enum.GetNames<T>()), fallback, where);
    }

    /// <summary>
    /// Returns the fallback it was given, so a reader can log and finish in one statement; the
    /// fallback's own text appears in the error.
    /// </summary>
    private static T Wrong<T>(string field, string expected, T fallback, string where)
    {
        Log.Error($"Species: {where} of \"{PATH}\": \"{field}\" should be {expected}; using {fallback}.");
        return fallback;
    }
}
