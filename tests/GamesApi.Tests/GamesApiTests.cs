/*
 * Drives the games API over HTTP and then reads its store and logs to see what each call left
 * behind. xUnit makes a new instance for each case and calls InitializeAsync before it and
 * DisposeAsync after it, so every case has its own server. Session supplies a valid upload that
 * tests send as it is or spoil in one place, Post sends it, and AdQuery builds the query for the
 * ad calls. Refusal tests check the stored count as well as the status, since a refused call must
 * leave no row.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CouchMonsters.GamesApi.Tests;

/// <summary>
/// The games API on SQLite; with GAMESAPI_TEST_POSTGRES set to a PostgreSQL connection string, each test
/// runs on a database of its own made on that server instead (and dropped after).
/// </summary>
public sealed class GamesApiTests : IAsyncLifetime
{
    /// <summary>
    /// Null or empty selects SQLite; anything else must be a connection string whose user may
    /// create and drop databases.
    /// </summary>
    private static readonly string? Postgres = Environment.GetEnvironmentVariable("GAMESAPI_TEST_POSTGRES");
    private LocalGamesApi _api = null!;
    /// <summary>
    /// Stays null on SQLite, which is how DisposeAsync knows there is no database to drop.
    /// </summary>
    private string? _database;

    public async Task InitializeAsync()
    {
        string? connection = null;
        if (!string.IsNullOrEmpty(Postgres))
        {
            // The "N" format is 32 hex digits without dashes, so the name needs no quoting in SQL
            // and, at 43 characters, fits PostgreSQL's limit of 63.
            _database = "games_test_" + Guid.NewGuid().ToString("N");
            await AdminAsync("CREATE DATABASE " + _database);
            connection = new Npgsql.NpgsqlConnectionStringBuilder(Postgres) { Database = _database }.ConnectionString;
        }
        // The limit is 8192 bytes. The oversized bodies below, with 9000 and 20,000 characters of
        // padding, rely on being above it, and a plain Session on being under it.
        _api = await LocalGamesApi.StartAsync(maxBodyBytes: 8 * 1024, connectionString: connection);
    }

    public async Task DisposeAsync()
    {
        await _api.DisposeAsync();
        if (_database is null) return;
        // Closed connections stay open in Npgsql's pool, and PostgreSQL refuses to drop a database
        // that still has any. So the server stops first, the pools are emptied next and the drop
        // comes last.
        Npgsql.NpgsqlConnection.ClearAllPools();
        await AdminAsync("DROP DATABASE " + _database);
    }

    /// <summary>
    /// Connects with the unchanged setting, not to the test's own database, because PostgreSQL
    /// cannot drop the database a connection is using.
    /// </summary>
    private static async Task AdminAsync(string sql)
    {
        await using var connection = new Npgsql.NpgsqlConnection(Postgres);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private string Url(string path) => _api.Address + "/v6/" + path;

    private Task<HttpResponseMessage> Post(string body, string type = "application/json")
        => _api.Client.PostAsync(Url("analytics/session"), new StringContent(body, Encoding.UTF8, type));

    /// <summary>A session upload as the game writes it, with its key and optional changes.</summary>
    internal static JsonObject Session(string? key = null) => JsonNode.Parse($$"""
        {"device_key":"dev-1","device_platform":2,"device_advertising_id":"","device_model":"Desktop X64","device_os_version":"Linux",
         "device_memory_size":16000,"device_processor_count":8,"device_processor_frequency":2400,"device_processor_type":"cpu",
         "game_key":"game-1","game_version":"0.1.0","game_ab_testing":"1-a","sdk_version":"1.33.2",
         "session":{"key":"{{key ?? Guid.NewGuid().ToString()}}","is_first":true,"nb_start":0,"nb_win":2,"nb_lose":1,"playtime":61000,
           "time_load":1,"time_no_ads":60,"time_ads":0,"fps":60,"fps_no_ads":60,"fps_ads":0,"app_tracking_status":"","push_notif_status":"",
           "meridia":{"is_init":true },"bundleID":"org.couchmonsters.game","mmp":"LARKSPUR","mediation":"BRIGHTLANE","installerName":"desktop",
           "events":{"custom_event_14":2},
           "games":[{"level":1,"score":0,"status":"WIN","playtime":20000},{"level":2,"score":0,"status":"LOSE","playtime":20000},{"level":2,"score":0.5,"status":"WIN","playtime":21000}],
           "ads_interstitial":[{"revenue":0.01,"country_code":"FR","network_name":"n","ad_unit_id":"u","network_placement":"p","placement":"q","creative_id":"c"}],
           "ads_rewarded":[],"ads_banner":[] } }
        """)!.AsObject();

    [Fact]
    public async Task AnUploadIsStoredAsSentAndAKeyAlreadyStoredIsKeptOnce()
    {
        var body = Session("2b7d0b8e-49c5-4a8f-9a51-57d4b7e0c001").ToJsonString();

        var first = await Post(body);
        var again = await Post(body);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        // The stored text must equal the sent text character for character, so a server that
        // parsed and rewrote the JSON would fail here, as would one that kept both uploads.
        Assert.Equal([body], await _api.Store.SessionBodiesAsync());
    }

    /// <summary>
    /// Pairs each bad body with a piece of text that the refusal must contain, which shows that the
    /// intended check caught it and not another one.
    /// </summary>
    public static TheoryData<string, string> BadBodies()
    {
        var data = new TheoryData<string, string>
        {
            { "not json {", "not JSON" },
            { "[1,2,3]", "not a JSON object" },
            { "{\"device_key\":\"d\"}", "device_platform is missing" },
        };
        void Bad(Action<JsonObject> change, string reason)
        {
            // A new valid session for each case, so the one change made to it is the only cause
            // for refusal.
            var s = Session();
            change(s);
            data.Add(s.ToJsonString(), reason);
        }
        Bad(s => s["session"]!["nb_win"] = "2", "nb_win is not a whole number");
        Bad(s => s["session"]!["nb_lose"] = -1, "nb_lose is out of range");
        Bad(s => s["session"]!["key"] = "not-a-uuid", "session.key is not a UUID");
        Bad(s => s["session"]!["games"]![0]!["status"] = "DRAW", "status is not START, WIN or LOSE");
        Bad(s => s["session"]!["games"]![1]!["score"] = "high", "score is not a number");
        Bad(s => s["session"]!["events"]!["custom_event_1"] = 1.5, "not a whole number");
        Bad(s => s["session"]!["ads_banner"] = new JsonObject(), "ads_banner is not a list");
        Bad(s => s["device_platform"] = 9, "device_platform is out of range");
        Bad(s => s.Remove("session"), "session is missing");
        Bad(s => s["device_model"] = new string('m', 9000), "larger than");
        return data;
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task AMalformedOrOversizedUploadIsRefusedLoggedAndNotStored(string body, string reason)
    {
        var answer = await Post(body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains(reason, await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(0, await _api.Store.CountAsync("sessions"));
        // The lock keeps the server from adding to the list while it is searched. The matching
        // line must report the refusal without the device key that Session puts in the body.
        lock (_api.Logs) Assert.Contains(_api.Logs, l => l.Contains("Session upload refused", StringComparison.Ordinal) && !l.Contains("dev-1", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AnUploadThatIsNotJsonContentOrLargerThanItSaysIsRefused()
    {
        // The body itself is valid, so only the content type can be the cause.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(Session().ToJsonString(), "text/plain")).StatusCode);

        // A body streamed without a length, past the limit.
        var big = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"pad\":\"" + new string('x', 20_000) + "\"}")));
        // StreamContent sets no content type of its own; without this the refusal could come from
        // the missing type instead of the size.
        big.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        var request = new HttpRequestMessage(HttpMethod.Post, Url("analytics/session")) { Content = big };
        // Chunked sending leaves out Content-Length, so the server can only find the excess while
        // reading the body.
        request.Headers.TransferEncodingChunked = true;
        Assert.Equal(HttpStatusCode.BadRequest, (await _api.Client.SendAsync(request)).StatusCode);

        Assert.Equal(0, await _api.Store.CountAsync("sessions"));
    }

    [Fact]
    public async Task ManyUploadsAtOnceAreAllStored()
    {
        // Each call to Session makes a new key, so no upload counts as a repeat and all 200 must
        // be stored. None waits for another before it starts.
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Post(Session().ToJsonString())));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        Assert.Equal(200, await _api.Store.CountAsync("sessions"));
    }

    /// <summary>
    /// Values are escaped so that separators inside them stay part of the value. With no videoId
    /// the parameter is still sent, but empty.
    /// </summary>
    private static string AdQuery(string gameKey, string videoId = "")
        => "?&game_key=" + Uri.EscapeDataString(gameKey) + "&game_version=0.1.0&device_platform=2&device_key=dev-1&ads_video_id=" + Uri.EscapeDataString(videoId);

    [Fact]
    public async Task OffersComeFromTheTableSkippingTheRequestersOwnGameAndGoingRound()
    {
        // With no offers in the table the answer is 204, not an error.
        Assert.Equal(HttpStatusCode.NoContent, (await _api.Client.GetAsync(Url("ads/request") + AdQuery("mine"))).StatusCode);
        await _api.Store.AddOfferAsync("mine", "g0", "v0", "https://example.org/0", "https://example.org/0.mp4", "Own game");
        await _api.Store.AddOfferAsync("other", "g1", "v1", "https://example.org/1", "https://example.org/1.mp4", "Sofa Racers");
        await _api.Store.AddOfferAsync("third", "g2", "v2", "https://example.org/2", "https://example.org/2.mp4", "Pillow Fort");

        // Passes the video last seen and returns the next one; GetStringAsync throws on a failure
        // status, so a refusal fails the test too.
        async Task<string> Next(string seen)
        {
            var text = await _api.Client.GetStringAsync(Url("ads/request") + AdQuery("mine", seen));
            return JsonDocument.Parse(text).RootElement.GetProperty("video_id").GetString()!;
        }

        // v0 belongs to the requester and is passed over: nothing seen gives v1, v1 gives v2, and
        // v2 goes round to v1 again.
        Assert.Equal("v1", await Next(""));
        Assert.Equal("v2", await Next("v1"));
        Assert.Equal("v1", await Next("v2"));
    }

    /// <summary>
    /// In order: no game_key, a platform out of range, game_key given twice, and an unknown action
    /// in the path.
    /// </summary>
    [Theory]
    [InlineData("ads/request?device_platform=2&device_key=d")]
    [InlineData("ads/request?game_key=k&device_platform=7&device_key=d")]
    [InlineData("ads/request?game_key=k&game_key=j&device_platform=2&device_key=d")]
    [InlineData("ads/steal?game_key=k&device_platform=2&device_key=d")]
    public async Task AMalformedAdCallIsRefusedAndNotStored(string path)
    {
        Assert.Equal(HttpStatusCode.BadRequest, (await _api.Client.GetAsync(Url(path))).StatusCode);
        Assert.Equal(0, await _api.Store.CountAsync("ad_events"));
    }

    [Fact]
    public async Task QueryValuesWithSeparatorsAndQuotesAreStoredWhole()
    {
        // Unescaped, the & would end the value after "k" and the # would cut off the rest of the
        // query; the quote would end a text literal if the value were pasted into SQL.
        const string key = "k&ey#1='; DROP TABLE ad_events; --";
        Assert.Equal(HttpStatusCode.OK, (await _api.Client.GetAsync(Url("ads/click") + AdQuery(key, "v?9"))).StatusCode);

        Assert.Equal([("click", key, "v?9")], await _api.Store.AdEventsAsync());
    }
}
