/*
 * Holds the analytics data as plain mutable records and turns them into one nested JSON document
 * by hand. AnalyticsManager fills the fields during play, and its SessionEnd attaches the session
 * to the app record and calls ToJson. That call passes a single Utf8JsonWriter down through the
 * session to its partner data, levels and ads, so the output order is the order of the write
 * calls, not of the fields. A field added to a record reaches the upload only once a matching
 * write call is added too.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Brenvik.Kelstra;

/// <summary>Platforms as the games API numbers them.</summary>
#pragma warning disable IDE1006 // The games API's own name for its platform list.
public enum e_Platforms { None = 0, Ios = 1, Android = 2 }
#pragma warning restore IDE1006

/// <summary>The app record uploaded at the end of each session; <see cref="ToJson"/> writes its fields in their fixed order.</summary>
public class AppData
{
    public string device_key = "";
    public int device_platform = (int)e_Platforms.Android;
    public string device_advertising_id = "";
    public string device_model = "";
    public string device_os_version = "";
    public int device_memory_size;
    public int device_processor_count;
    public int device_processor_frequency;
    public string device_processor_type = "";
    public string game_key = "";
    public string game_version = "";
    public string game_ab_testing = "";
    public string sdk_version = BVConfig.VERSION;
    /// <summary>
    /// Set by SessionEnd just before ToJson and cleared right after, so the one app record can
    /// serve successive sessions. While it is null, the JSON carries "session": null.
    /// </summary>
    public SessionData? session;

    public string ToJson()
    {
        // 4096 is only the starting capacity in bytes; the buffer grows when a session has many
        // levels or events.
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("device_key", device_key);
            w.WriteNumber("device_platform", device_platform);
            w.WriteString("device_advertising_id", device_advertising_id);
            w.WriteString("device_model", device_model);
            w.WriteString("device_os_version", device_os_version);
            w.WriteNumber("device_memory_size", device_memory_size);
            w.WriteNumber("device_processor_count", device_processor_count);
            w.WriteNumber("device_processor_frequency", device_processor_frequency);
            w.WriteString("device_processor_type", device_processor_type);
            w.WriteString("game_key", game_key);
            w.WriteString("game_version", game_version);
            w.WriteString("game_ab_testing", game_ab_testing);
            w.WriteString("sdk_version", sdk_version);
            w.WritePropertyName("session");
            if (session is null) w.WriteNullValue();
            else session.Write(w);
            w.WriteEndObject();
        }
        // Must stay after the using block: disposing the writer flushes its pending bytes into the
        // buffer, and text read earlier could be cut short.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

/// <summary>One app session: its counters, timings, events, games and paid ads.</summary>
public class SessionData
{
    /// <summary>
    /// A new GUID from GetSession, which tells apart sessions sent from the same device.
    /// </summary>
    public string key = "";
    public bool is_first;
    /// <summary>
    /// Levels begun but not finished: OnGameStarted adds one and OnGameFinished takes one away, so
    /// three starts and two finishes leave 1.
    /// </summary>
    public int nb_start;
    public int nb_win;
    public int nb_lose;
    /// <summary>
    /// Milliseconds, unlike the time_ fields below, which are whole seconds: 12.5 s of play is
    /// stored as 12500.
    /// </summary>
    public long playtime;
    /// <summary>
    /// The summed duration of the manager's first ten frames. Math.Round sends halves to the even
    /// number, so 2.5 s becomes 2.
    /// </summary>
    public int time_load;
    public int time_no_ads;
    public int time_ads;
    /// <summary>
    /// Frames divided by seconds, rounded, over the time with and without ads together: 600 frames
    /// in 10 s give 60. It is 0 when no time was measured.
    /// </summary>
    public int fps;
    public int fps_no_ads;
    public int fps_ads;
    public string app_tracking_status = "";
    public string push_notif_status = "";
    public PartnerTwoData? partnerTwo;
    public string bundleID = "";
    public string mmp = "";
    public string mediation = "";
    public string installerName = "";
    /// <summary>
    /// Counters keyed by event name; AddEvent starts a missing one from 0. The keys become JSON
    /// property names, and the dictionary keeps them unique.
    /// </summary>
    public readonly Dictionary<string, int> events = new();
    public readonly List<GameData> games = new();
    public readonly List<AdData> ads_interstitial = new();
    public readonly List<AdData> ads_rewarded = new();
    public readonly List<AdData> ads_banner = new();

    /// <summary>
    /// Writes a bare object, so the caller must have written the property name first; inside an
    /// object the writer rejects a value without one.
    /// </summary>
    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteBoolean("is_first", is_first);
        w.WriteNumber("nb_start", nb_start);
        w.WriteNumber("nb_win", nb_win);
        w.WriteNumber("nb_lose", nb_lose);
        w.WriteNumber("playtime", playtime);
        w.WriteNumber("time_load", time_load);
        w.WriteNumber("time_no_ads", time_no_ads);
        w.WriteNumber("time_ads", time_ads);
        w.WriteNumber("fps", fps);
        w.WriteNumber("fps_no_ads", fps_no_ads);
        w.WriteNumber("fps_ads", fps_ads);
        w.WriteString("app_tracking_status", app_tracking_status);
        w.WriteString("push_notif_status", push_notif_status);
        // Without campaign data a default record is written, so this property is an object with
        // the same fields either way, not null.
        w.WritePropertyName(PartnerTwoManager.DATA_KEY);
        (partnerTwo ?? new PartnerTwoData()).Write(w);
        w.WriteString("bundleID", bundleID);
        w.WriteString("mmp", mmp);
        w.WriteString("mediation", mediation);
        w.WriteString("installerName", installerName);
        w.WriteStartObject("events");
        foreach (var e in events) w.WriteNumber(e.Key, e.Value);
        w.WriteEndObject();
        w.WriteStartArray("games");
        foreach (var g in games) g.Write(w);
        w.WriteEndArray();
        WriteAds(w, "ads_interstitial", ads_interstitial);
        WriteAds(w, "ads_rewarded", ads_rewarded);
        WriteAds(w, "ads_banner", ads_banner);
        w.WriteEndObject();
    }

    /// <summary>
    /// An empty list still produces an empty array, so the property is present even when no ad was
    /// recorded.
    /// </summary>
    private static void WriteAds(Utf8JsonWriter w, string name, List<AdData> ads)
    {
        w.WriteStartArray(name);
        foreach (var a in ads)
        {
            w.WriteStartObject();
            w.WriteNumber("revenue", a.revenue);
            w.WriteString("country_code", a.country_code);
            w.WriteString("network_name", a.network_name);
            w.WriteString("ad_unit_id", a.ad_unit_id);
            w.WriteString("network_placement", a.network_placement);
            w.WriteString("placement", a.placement);
            w.WriteString("creative_id", a.creative_id);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}

/// <summary>One level played in a session.</summary>
public class GameData
{
    public int level;
    /// <summary>
    /// Must be finite: the JSON writer throws on NaN or infinity, which would make the whole ToJson
    /// call fail.
    /// </summary>
    public float score;
    public string status = AnalyticsManager.STATUS_START;
    public long playtime;

    /// <summary>Whether <see cref="playtime"/> was given (a running level gets it when the session ends).</summary>
    public bool hasPlaytime;

    /// <summary>
    /// Leaves out hasPlaytime, which only tells SessionEnd whether the last level still needs its
    /// time. A level that was never finished goes out with status START.
    /// </summary>
    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("level", level);
        w.WriteNumber("score", score);
        w.WriteString("status", status);
        w.WriteNumber("playtime", playtime);
        w.WriteEndObject();
    }
}

/// <summary>The second measurement partner's campaign data for this install.</summary>
public class PartnerTwoData
{
    /// <summary>
    /// These defaults, false and empty text, are also what is uploaded when the session has no
    /// partner data.
    /// </summary>
    public bool is_init;
    public string advertising_id = "";
    public string ad_network = "";
    public string campaign_id = "";
    public string campaign_name = "";
    public string site_id = "";
    public string referrer = "";
    public string deferred_deeplink_url = "";
    public bool is_link_clicked;
    public bool is_first_session;

    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteBoolean("is_init", is_init);
        w.WriteString("advertising_id", advertising_id);
        w.WriteString("ad_network", ad_network);
        w.WriteString("campaign_id", campaign_id);
        w.WriteString("campaign_name", campaign_name);
        w.WriteString("site_id", site_id);
        w.WriteString("referrer", referrer);
        w.WriteString("deferred_deeplink_url", deferred_deeplink_url);
        // This property name comes from a constant, so renaming the field leaves the JSON
        // unchanged, while changing the constant alters the uploaded format.
        w.WriteBoolean(PartnerTwoManager.CLICKED_KEY, is_link_clicked);
        w.WriteBoolean("is_first_session", is_first_session);
        w.WriteEndObject();
    }
}
