/*
 * Builds a web application whose two route handlers share one store and one set of options, both
 * resolved while the app is built. Session uploads go through a body reader and then a validator;
 * ad calls go through a query reader that yields an event. Each step hands back either a value or
 * a fault text, and a handler writes to the store only after its input has passed. The app is
 * returned unstarted, so the caller runs it and asks for its address afterwards.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;

namespace CouchMonsters.GamesApi;

/// <summary>
/// The games API under version 6: POST /v6/analytics/session stores a session upload; GET /v6/ads/request
/// answers with a cross-promotion offer (204 when there is none), /v6/ads/display and /v6/ads/click record
/// what the player saw and pressed. A request of the wrong shape gets 400 with its reason, is logged without
/// its contents, and nothing of it is stored.
/// </summary>
public static class GamesApiApp
{
    public const string Version = "v6";
    /// <summary>
    /// Matching is case-sensitive: "Request" in the path reaches the handler but is refused as an
    /// unknown ad call.
    /// </summary>
    private static readonly string[] AdKinds = ["request", "display", "click"];
    /// <summary>
    /// Offers go out with snake_case names, so a property GameKey would be written as game_key.
    /// </summary>
    private static readonly JsonSerializerOptions OfferJson = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    public static WebApplication Build(string[] args, Action<GamesApiOptions>? configure = null, Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        logging?.Invoke(builder.Logging);
        builder.Services.Configure<GamesApiOptions>(builder.Configuration.GetSection(GamesApiOptions.Section));
        // PostConfigure runs after the configuration section is bound, so values set by the
        // caller's delegate win.
        if (configure is not null) builder.Services.PostConfigure(configure);
        builder.Services.AddSingleton(sp => new GamesStore(sp.GetRequiredService<IOptions<GamesApiOptions>>().Value));
        // The default address applies only when neither key holds one, since UseUrls would replace
        // a configured address.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
            builder.WebHost.UseUrls(GamesApiOptions.DefaultUrl);
        // Kestrel's own ceiling of 1,048,576 bytes; a MaxBodyBytes above it needs this raised too,
        // or Kestrel stops the read first.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 1024 * 1024);

        var app = builder.Build();
        var options = app.Services.GetRequiredService<IOptions<GamesApiOptions>>().Value;
        // Resolving the store here constructs it during Build, so an exception from its
        // constructor surfaces before any request is served.
        var store = app.Services.GetRequiredService<GamesStore>();
        var log = app.Logger;
        log.LogInformation("Games API storing sessions in {Provider}", store.IsPostgres ? "PostgreSQL" : "SQLite");

        app.MapPost("/" + Version + "/analytics/session", async (HttpRequest request) =>
        {
            var (body, fault) = await ReadBodyAsync(request, options.MaxBodyBytes);
            SessionUpload? upload = null;
            // A null fault guarantees a non-null body, which is what the "!" relies on.
            if (fault is null) upload = SessionValidator.Validate(body!, out fault);
            if (upload is null)
            {
                log.LogWarning("Session upload refused: {Reason}", fault);
                return Results.BadRequest(new { error = fault });
            }
            await store.StoreSessionAsync(upload);
            return Results.Ok(new { stored = true });
        });

        app.MapGet("/" + Version + "/ads/{kind}", async (string kind, HttpRequest request) =>
        {
            var e = ReadAdQuery(kind, request.Query, out var fault);
            if (e is null)
            {
                log.LogWarning("Ad request refused: {Reason}", fault);
                return Results.BadRequest(new { error = fault });
            }
            // Stored before the offer lookup, so a request is recorded even when it ends in 204.
            await store.StoreAdEventAsync(e);
            if (kind != "request") return Results.Ok(new { recorded = true });
            var offer = await store.FindOfferAsync(e.GameKey, e.AdsVideoId, e.DeviceKey);
            return offer is null ? Results.NoContent() : Results.Json(offer, OfferJson);
        });

        return app;
    }

    /// <summary>The addresses the server listens on, once started (the real port when port 0 was asked for).</summary>
    public static string Address(WebApplication app)
        => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    private static async Task<(string? Body, string? Fault)> ReadBodyAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentType is null || !request.ContentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, "the body must be application/json");
        if (request.ContentLength > maxBytes) return (null, "the body is larger than " + maxBytes + " bytes");
        // One byte beyond the limit makes excess visible: with a limit of 65536 and no stated
        // length, the buffer holds 65537 bytes, and filling it means the body is too large. A
        // stated length has already passed the check above, so the cast to int cannot overflow.
        var buffer = new byte[Math.Min(maxBytes + 1, (int)(request.ContentLength ?? maxBytes + 1))];
        int total = 0;
        while (total < buffer.Length)
        {
            // A read may deliver only part of the body, hence the loop; zero means the body has
            // ended.
            int n = await request.Body.ReadAsync(buffer.AsMemory(total));
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes || (request.ContentLength is null && await request.Body.ReadAsync(new byte[1]) > 0))
            return (null, "the body is larger than " + maxBytes + " bytes");
        try
        {
            // The second argument makes invalid bytes throw; otherwise they would silently become
            // replacement characters.
            return (new UTF8Encoding(false, true).GetString(buffer, 0, total), null);
        }
        catch (DecoderFallbackException)
        {
            return (null, "the body is not UTF-8");
        }
    }

    private static AdEvent? ReadAdQuery(string kind, IQueryCollection q, out string fault)
    {
        fault = "";
        if (Array.IndexOf(AdKinds, kind) < 0) { fault = "unknown ad call"; return null; }
        // The first fault sticks, because later calls return at once. An absent optional field
        // becomes an empty string, not null.
        string? Field(string name, bool required, int max, ref string fault)
        {
            if (fault.Length > 0) return null;
            var values = q[name];
            if (values.Count > 1) { fault = name + " is given more than once"; return null; }
            var v = values.Count == 0 ? null : values[0];
            if (string.IsNullOrEmpty(v)) { if (required) fault = name + " is missing"; return ""; }
            if (v.Length > max) { fault = name + " is too long"; return null; }
            return v;
        }
        var gameKey = Field("game_key", true, 128, ref fault);
        var gameVersion = Field("game_version", false, 64, ref fault);
        var platformText = Field("device_platform", true, 2, ref fault);
        var deviceKey = Field("device_key", true, 128, ref fault);
        // These two are checked for repetition and length only; their values are dropped.
        Field("game_ab_testing", false, 128, ref fault);
        Field("device_advertising_id", false, 128, ref fault);
        var adsGameKey = Field("ads_game_key", false, 128, ref fault);
        var adsGameId = Field("ads_game_id", false, 128, ref fault);
        var adsDeviceId = Field("ads_device_id", false, 128, ref fault);
        var adsVideoId = Field("ads_video_id", false, 128, ref fault);
        // Past this point no field is null, which the "!" marks below depend on.
        if (fault.Length > 0) return null;
        // "10" fits the two-character limit and fails here, while "100" was already refused as too
        // long.
        if (!int.TryParse(platformText, out var platform) || platform is < 0 or > 2) { fault = "device_platform is not 0, 1 or 2"; return null; }
        return new AdEvent(kind, gameKey!, gameVersion!, platform, deviceKey!, adsGameKey!, adsGameId!, adsDeviceId!, adsVideoId!);
    }
}
