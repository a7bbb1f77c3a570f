using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace CouchMonsters.Engine;

/// <summary>
/// The preferences file: compact JSON that keeps each value's type,
/// <c>{"format":1,"values":{"CANDIES1":{"t":"int","v":12},"ADOPT1":{"t":"float","v":0.5},"PSEUDO1":{"t":"string","v":"Player"}}}</c>.
/// Floats that JSON numbers cannot hold (NaN, infinities) are written as the strings "NaN", "Infinity", "-Infinity".
/// </summary>
internal static class PreferencesFileFormat
{
    public const int Format = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Keys such as the level key are not ASCII; keep them readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 8 };

    public static void Write(IEnumerable<KeyValuePair<string, PreferenceValue>> entries, ArrayBufferWriter<byte> output)
    {
        using var w = new Utf8JsonWriter(output, WriterOptions);
        w.WriteStartObject();
        w.WriteNumber("format", Format);
        w.WritePropertyName("values");
        w.WriteStartObject();
        foreach (var (key, value) in entries)
        {
            w.WritePropertyName(key);
            w.WriteStartObject();
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    w.WriteString("t", "int");
                    w.WriteNumber("v", value.Int);
                    break;
                case PreferenceKind.Float:
                    w.WriteString("t", "float");
                    if (float.IsFinite(value.Float)) w.WriteNumber("v", value.Float);
                    else w.WriteString("v", value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString("t", "string");
                    w.WriteString("v", value.String);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads a whole file. False (with the reason) when the file is not a preferences file at all; single
    /// entries of an unknown type or a wrong value are skipped with a warning naming <paramref name="fileName"/>.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, string fileName, List<KeyValuePair<string, PreferenceValue>> into, out string reason)
    {
        into.Clear();
        // A byte-order mark, as some editors write, is not part of the JSON.
        if (bytes.Span.StartsWith(Utf8ByteOrderMark)) bytes = bytes[Utf8ByteOrderMark.Length..];
        if (bytes.IsEmpty)
        {
            reason = "the file is empty";
            return false;
        }
        // The reader checks UTF-8 only where a text is taken out, long after parsing: check it all first.
        if (!Utf8.IsValid(bytes.Span))
        {
            reason = "not valid UTF-8 text";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            return TryReadDocument(doc.RootElement, fileName, into, out reason);
        }
        catch (JsonException e)
        {
            into.Clear();
            reason = $"not valid JSON: {e.Message}";
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // Any other content the reader cannot take is damage too, never a crash of the launch.
            into.Clear();
            reason = $"unreadable content: {e.Message}";
            return false;
        }
    }

    private static bool TryReadDocument(JsonElement root, string fileName, List<KeyValuePair<string, PreferenceValue>> into, out string reason)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = $"the top level is {root.ValueKind}, not an object";
            return false;
        }
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f) || f != Format)
        {
            reason = "no known \"format\" number";
            return false;
        }
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            reason = "no \"values\" object";
            return false;
        }
        foreach (var entry in values.EnumerateObject())
        {
            if (TryReadValue(entry.Value, out var value, out string problem))
                into.Add(new KeyValuePair<string, PreferenceValue>(entry.Name, value));
            else
                Log.Warn($"Preferences file {fileName}: skipped the key \"{entry.Name}\": {problem}");
        }
        reason = "";
        return true;
    }

    private static bool TryReadValue(JsonElement e, out PreferenceValue value, out string problem)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("v", out var v))
        {
            problem = "not a typed value";
            return false;
        }
        string type = t.GetString()!;
        switch (type)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = new PreferenceValue(PreferenceKind.Int, i, 0f, null);
                break;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float number):
                value = new PreferenceValue(PreferenceKind.Float, 0, number, null);
                break;
            case "float" when v.ValueKind == JsonValueKind.String
                              && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float special):
                value = new PreferenceValue(PreferenceKind.Float, 0, special, null);
                break;
            case "string" when v.ValueKind == JsonValueKind.String:
                value = new PreferenceValue(PreferenceKind.String, 0, 0f, v.GetString()!);
                break;
            case "int" or "float" or "string":
                problem = $"the value {v.GetRawText()} is not a valid {type}";
                return false;
            default:
                problem = $"unknown type \"{type}\"";
                return false;
        }
        problem = "";
        return true;
    }
}
