/*
 * Turns the text of a session upload into a SessionUpload, or into null and a reason. Validate
 * parses the JSON and reads field after field through a Checker, which remembers the first fault
 * and makes later reads return defaults. That is why most reads need no test of their own, while
 * steps that touch the JSON directly look at Fault first. Many fields are checked without being
 * kept, as the body is passed on whole.
 */
using System.Text.Json;

namespace CouchMonsters.GamesApi;

/// <summary>What is kept of an accepted session upload: the columns that are queried, and the body as sent.</summary>
public sealed record SessionUpload(
    string SessionKey, string GameKey, string GameVersion, string DeviceKey, int DevicePlatform, string SdkVersion,
    bool IsFirst, int NbStart, int NbWin, int NbLose, long Playtime, int Games, string Body);

/// <summary>
/// Checks a session upload's shape: a JSON object with the app record's fields of the right types, a session
/// with its counters, timings, event counts, games and ads. Unknown fields are allowed; a reason is given for
/// the first fault found (it never quotes the body).
/// </summary>
public static class SessionValidator
{
    private const int MaxText = 256;
    /// <summary>
    /// Compared exactly, so "win" in lower case is refused.
    /// </summary>
    private static readonly string[] Statuses = ["START", "WIN", "LOSE"];

    /// <summary>
    /// Null goes with a filled reason, and a result goes with an empty one.
    /// </summary>
    public static SessionUpload? Validate(string body, out string reason)
    {
        JsonDocument doc;
        try
        {
            // Nesting deeper than 16 levels also throws JsonException, so it is reported as not
            // being JSON.
            doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException)
        {
            reason = "the body is not JSON";
            return null;
        }
        // Elements are readable only until the document is disposed; the result therefore holds
        // strings and numbers, and no JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { reason = "the body is not a JSON object"; return null; }
            var c = new Checker();
            var deviceKey = c.Text(root, "device_key", required: true, min: 1, max: 128);
            var platform = c.Int(root, "device_platform", required: true, min: 0, max: 2);
            // From here on, a call whose result is dropped is there only to reject a wrong type,
            // length or range. With required false the field may be absent, but a JSON null still
            // fails, as it is neither text nor number.
            c.Text(root, "device_advertising_id", false, 0, 128);
            c.Text(root, "device_model", false, 0, MaxText);
            c.Text(root, "device_os_version", false, 0, MaxText);
            c.Int(root, "device_memory_size", false, 0, int.MaxValue);
            c.Int(root, "device_processor_count", false, 0, 4096);
            c.Int(root, "device_processor_frequency", false, 0, int.MaxValue);
            c.Text(root, "device_processor_type", false, 0, MaxText);
            var gameKey = c.Text(root, "game_key", true, 1, 128);
            var gameVersion = c.Text(root, "game_version", true, 1, 64);
            c.Text(root, "game_ab_testing", false, 0, 128);
            var sdk = c.Text(root, "sdk_version", true, 1, 32);
            // GetProperty below throws when session is absent, so this test and the early return
            // have to stay ahead of it.
            if (c.Fault is null && (!root.TryGetProperty("session", out var s) || s.ValueKind != JsonValueKind.Object)) c.Fail("session is missing or not an object");
            if (c.Fault is not null) { reason = c.Fault; return null; }

            var session = root.GetProperty("session");
            var key = c.Text(session, "key", true, 1, 64);
            // Only the form is tested; the key is kept as the text that was sent.
            if (c.Fault is null && !Guid.TryParse(key, out _)) c.Fail("session.key is not a UUID");
            var isFirst = c.Bool(session, "is_first", true);
            var nbStart = c.Int(session, "nb_start", true, 0, 100_000);
            var nbWin = c.Int(session, "nb_win", true, 0, 100_000);
            var nbLose = c.Int(session, "nb_lose", true, 0, 100_000);
            var playtime = c.Long(session, "playtime", true, 0, long.MaxValue);
            foreach (var name in (ReadOnlySpan<string>)["time_load", "time_no_ads", "time_ads", "fps", "fps_no_ads", "fps_ads"]) c.Int(session, name, false, 0, int.MaxValue);
            foreach (var name in (ReadOnlySpan<string>)["app_tracking_status", "push_notif_status", "bundleID", "mmp", "mediation", "installerName"]) c.Text(session, name, false, 0, MaxText);
            if (c.Fault is null && session.TryGetProperty("events", out var events))
            {
                if (events.ValueKind != JsonValueKind.Object) c.Fail("session.events is not an object");
                else foreach (var e in events.EnumerateObject())
                    {
                        // The kind is tested first because TryGetInt32 throws on anything but a
                        // number. Negative counters pass, while 1.5 or a value beyond 32 bits does
                        // not.
                        if (e.Name.Length > 64 || e.Value.ValueKind != JsonValueKind.Number || !e.Value.TryGetInt32(out _)) { c.Fail("session.events holds a counter that is not a whole number"); break; }
                    }
            }
            int games = 0;
            if (c.Fault is null)
            {
                if (!session.TryGetProperty("games", out var list) || list.ValueKind != JsonValueKind.Array) c.Fail("session.games is missing or not a list");
                else foreach (var g in list.EnumerateArray())
                    {
                        // Counts list entries and becomes the Games column; nb_start, nb_win and
                        // nb_lose are taken as sent and not compared with it.
                        games++;
                        if (g.ValueKind != JsonValueKind.Object) { c.Fail("a game is not an object"); break; }
                        c.Int(g, "level", true, 0, int.MaxValue);
                        c.Number(g, "score", true);
                        var status = c.Text(g, "status", true, 1, 8);
                        c.Long(g, "playtime", true, 0, long.MaxValue);
                        // After a fault status is null, so the Fault test keeps the lookup to a
                        // status that was really read.
                        if (c.Fault is null && Array.IndexOf(Statuses, status) < 0) c.Fail("a game's status is not START, WIN or LOSE");
                        // Leaves the list at the first fault, so a long list is not walked to its
                        // end for nothing.
                        if (c.Fault is not null) break;
                    }
            }
            foreach (var name in (ReadOnlySpan<string>)["ads_interstitial", "ads_rewarded", "ads_banner"])
            {
                // An absent ad list is valid. After a fault the remaining names are passed over.
                if (c.Fault is not null || !session.TryGetProperty(name, out var ads)) continue;
                if (ads.ValueKind != JsonValueKind.Array) { c.Fail("session." + name + " is not a list"); continue; }
                foreach (var ad in ads.EnumerateArray())
                {
                    if (ad.ValueKind != JsonValueKind.Object) { c.Fail("an ad record is not an object"); break; }
                    c.Number(ad, "revenue", true);
                    foreach (var f in (ReadOnlySpan<string>)["country_code", "network_name", "ad_unit_id", "network_placement", "placement", "creative_id"]) c.Text(ad, f, false, 0, MaxText);
                    if (c.Fault is not null) break;
                }
            }
            // Past this line Fault is null, so the required texts were all read and the ! marks
            // below hold.
            if (c.Fault is not null) { reason = c.Fault; return null; }
            reason = "";
            return new SessionUpload(key!, gameKey!, gameVersion!, deviceKey!, platform, sdk!, isFirst, nbStart, nbWin, nbLose, playtime, games, body);
        }
    }

    /// <summary>Reads fields and keeps the first fault.</summary>
    private sealed class Checker
    {
        public string? Fault { get; private set; }

        /// <summary>
        /// Keeps the first reason: a later call changes nothing.
        /// </summary>
        public void Fail(string reason) => Fault ??= reason;

        /// <summary>
        /// Null means either a fault or an optional field that is absent; only Fault tells them
        /// apart. Both length limits are inclusive and count UTF-16 units, so one emoji outside the
        /// basic plane counts as two.
        /// </summary>
        public string? Text(JsonElement o, string name, bool required, int min, int max)
        {
            if (Fault is not null) return null;
            if (!o.TryGetProperty(name, out var v)) { if (required) Fail(name + " is missing"); return null; }
            if (v.ValueKind != JsonValueKind.String) { Fail(name + " is not a text"); return null; }
            var s = v.GetString()!;
            if (s.Length < min || s.Length > max) { Fail(name + " has a length out of range"); return null; }
            return s;
        }

        /// <summary>
        /// The bounds are ints, so whatever Long lets through fits and the cast loses nothing.
        /// </summary>
        public int Int(JsonElement o, string name, bool required, int min, int max)
        {
            long v = Long(o, name, required, min, max);
            return (int)v;
        }

        /// <summary>
        /// Returns 0 on a fault and for an absent optional field, even where 0 is outside the
        /// range. Limits are inclusive: with a maximum of 100,000, the value 100,000 passes and
        /// 100,001 is out of range.
        /// </summary>
        public long Long(JsonElement o, string name, bool required, long min, long max)
        {
            if (Fault is not null) return 0;
            if (!o.TryGetProperty(name, out var v)) { if (required) Fail(name + " is missing"); return 0; }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var n)) { Fail(name + " is not a whole number"); return 0; }
            if (n < min || n > max) { Fail(name + " is out of range"); return 0; }
            return n;
        }

        public void Number(JsonElement o, string name, bool required)
        {
            if (Fault is not null) return;
            if (!o.TryGetProperty(name, out var v)) { if (required) Fail(name + " is missing"); return; }
            // The kind comes first, as GetDouble throws on other kinds. A literal such as 1e999 is
            // valid JSON but reads as infinity, which the finite test refuses.
            if (v.ValueKind != JsonValueKind.Number || !double.IsFinite(v.GetDouble())) Fail(name + " is not a number");
        }

        public bool Bool(JsonElement o, string name, bool required)
        {
            if (Fault is not null) return false;
            if (!o.TryGetProperty(name, out var v)) { if (required) Fail(name + " is missing"); return false; }
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { Fail(name + " is not true or false"); return false; }
            return v.GetBoolean();
        }
    }
}
