/*
 * Runs the game frame by frame against a server started in the constructor, then compares what
 * that server stored with what the game did. Config is read when the game starts, so a test
 * changes it before calling Start. Pausing or quitting the runtime ends a session and uploads it.
 * Replies arrive outside the frame loop, so Pump steps frames until the expected state is reached,
 * and Wait reads the asynchronous store from synchronous test code. Tests that replace the static
 * BVDevice.Current put a plain device back in a finally block, because it outlives the test.
 */
using System.Text.Json;
using Brenvik.Kelstra;
using CouchMonsters.Engine;
using CouchMonsters.GamesApi;

namespace CouchMonsters.Tests;

/// <summary>The game talking to the real games API on a loopback port: uploads, offers, a server that is down, and no secret in any log.</summary>
public class GamesApiSessionTests : GameHarness, IDisposable
{
    private readonly LocalGamesApi _api;

    public GamesApiSessionTests()
    {
        // A constructor cannot await, so the start runs on a pool thread and is blocked on here.
        // Its continuations then never need the blocked thread, which could otherwise deadlock
        // under a synchronization context.
        _api = Task.Run(() => LocalGamesApi.StartAsync()).GetAwaiter().GetResult();
        Config.GamesApiUrl = _api.Address;
        Config.gameBvId = "game-key-1";
        // Request logging is switched on because tests below look for "[GET] " and "[POST] "
        // lines.
        Config.activeLogs = BVLogCategories.KLRequests;
    }

    /// <summary>
    /// Takes over the interface call, so disposal through IDisposable lands here. The harness
    /// closes the game first, while the server is still up, and the server goes last.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        Task.Run(async () => await _api.DisposeAsync()).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Blocks on an asynchronous query through a pool thread, for the same reason as in the
    /// constructor; GetResult rethrows the query's own exception rather than an AggregateException.
    /// </summary>
    private static T Wait<T>(Func<Task<T>> query) => Task.Run(query).GetAwaiter().GetResult();

    /// <summary>Steps frames, giving the HTTP client time, until <paramref name="condition"/> holds.</summary>
    private void Pump(Func<bool> condition, int timeoutMs = 10_000)
    {
        // The limit is wall-clock time, not frames, because network replies take real time. It
        // turns a condition that is never met into a failed assertion instead of an endless loop.
        var until = Environment.TickCount64 + timeoutMs;
        // Tested before the first step, so a condition that already holds advances no frame.
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < until, "not reached in time");
            Step();
            Thread.Sleep(2);
        }
    }

    private long Sessions() => Wait(() => _api.Store.CountAsync("sessions"));

    /// <summary>
    /// EnumerateObject yields properties in document order, so comparing these lists checks the
    /// order of the fields as well as their presence.
    /// </summary>
    private static List<string> Names(JsonElement o) => o.EnumerateObject().Select(p => p.Name).ToList();

    [Fact]
    public void ASessionEndingIsStoredWithItsFieldsInOrder()
    {
        Start();
        // Win, loss, win: the upload must report nb_win 2, nb_lose 1 and three entries in games.
        foreach (var win in new[] { true, false, true })
        {
            Toolkit.OnGameStarted(2);
            Step(10);
            Toolkit.OnGameFinished(win, 0);
        }
        Runtime.Pause(true);
        Pump(() => Sessions() == 1);

        var body = Assert.Single(Wait(() => _api.Store.SessionBodiesAsync()));
        // Compares the whole text, so the server must have kept exactly what the client last sent.
        Assert.Equal(Toolkit.analyticsManager.LastUpload, body);
        var root = JsonDocument.Parse(body).RootElement;
        Assert.Equal(["device_key", "device_platform", "device_advertising_id", "device_model", "device_os_version", "device_memory_size",
            "device_processor_count", "device_processor_frequency", "device_processor_type", "game_key", "game_version", "game_ab_testing",
            "sdk_version", "session"], Names(root));
        var session = root.GetProperty("session");
        Assert.Equal(["key", "is_first", "nb_start", "nb_win", "nb_lose", "playtime", "time_load", "time_no_ads", "time_ads", "fps",
            "fps_no_ads", "fps_ads", "app_tracking_status", "push_notif_status", PartnerTwoManager.DATA_KEY, "bundleID", "mmp", "mediation",
            "installerName", "events", "games", "ads_interstitial", "ads_rewarded", "ads_banner"], Names(session));
        Assert.Equal(["level", "score", "status", "playtime"], Names(session.GetProperty("games")[0]));
        Assert.Equal(("game-key-1", 2, 1, 3), (root.GetProperty("game_key").GetString(), session.GetProperty("nb_win").GetInt32(),
            session.GetProperty("nb_lose").GetInt32(), session.GetProperty("games").GetArrayLength()));
        Assert.True(Guid.TryParse(session.GetProperty("key").GetString(), out _));
        Assert.Equal(PartnerOneManager.NAME.ToUpperInvariant(), session.GetProperty("mmp").GetString());

        // A return from the background opens a new session with a new key.
        Runtime.Pause(false);
        Runtime.Pause(true);
        Pump(() => Sessions() == 2);
        var keys = Wait(() => _api.Store.SessionBodiesAsync()).Select(b => JsonDocument.Parse(b).RootElement.GetProperty("session").GetProperty("key").GetString()).ToList();
        Assert.NotEqual(keys[0], keys[1]);
    }

    [Fact]
    public void AGameKeyWithSeparatorsReachesTheServerWhole()
    {
        // Each of &, #, = and the space has a meaning of its own in a URL. Sent unescaped, the key
        // would be cut at the first &, leaving only "k".
        Config.gameBvId = "k&ey#1=x y";
        Start();
        // Starting the game is enough to send the offer request; nothing else is called before the
        // event is awaited.
        Pump(() => Wait(() => _api.Store.CountAsync("ad_events")) == 1);

        var (kind, gameKey, _) = Assert.Single(Wait(() => _api.Store.AdEventsAsync()));
        Assert.Equal(("request", "k&ey#1=x y"), (kind, gameKey));
    }

    [Fact]
    public void TheCrossPromotionBoxTakesAnOfferAndReportsDisplayAndClick()
    {
        // The offer must be stored before Start, since the box asks for one as the game starts.
        // Wait needs a result, so the lambda returns a 0 that nobody reads.
        Wait(async () => { await _api.Store.AddOfferAsync("other-game", "g7", "v7", "https://example.org/sofa", "https://example.org/sofa.mp4", "Sofa Racers"); return 0; });
        var device = new RecordingDevice();
        // The recording device collects opened addresses in a list, so the click can be checked
        // without starting a browser.
        BVDevice.Current = device;
        try
        {
            Start();
            var box = BaseManager.crossPromo!;
            Pump(() => box.offer is not null);
            box.Show();
            // Waiting for the display event before pressing keeps display and click from
            // overtaking each other on their way to the server, which the ordered comparison below
            // relies on.
            Pump(() => Wait(() => _api.Store.CountAsync("ad_events")) == 2);
            box.Press();
            Pump(() => Wait(() => _api.Store.CountAsync("ad_events")) == 3);

            Assert.Equal(["request", "display", "click"], Wait(() => _api.Store.AdEventsAsync()).Select(e => e.Kind));
            Assert.Equal(["https://example.org/sofa"], device.Opened);
            Assert.Equal("Sofa Racers", box.tName.Content);
        }
        finally
        {
            BVDevice.Current = new BVDevice();
        }
    }

    [Fact]
    public void WithTheServerDownTheGamePlaysOnAndTheBoxTriesAgain()
    {
        // Replaces the address from the constructor with a loopback port where no server is
        // expected. The constructor's server keeps running, so the last assertion can show that
        // nothing reached it.
        Config.GamesApiUrl = "http://127.0.0.1:9";
        Start();
        Toolkit.OnGameStarted(1);
        Step(5);
        Toolkit.OnGameFinished(true, 0);
        Runtime.Pause(true);
        Runtime.Pause(false);
        // Waits until the queue is empty and at least two failures are logged, so the retry is
        // looked for only after the first attempts are over.
        Pump(() => Toolkit.requestManager.PendingCount == 0 && Count("][ERROR] ") >= 2);

        // At 60 frames a second this is five seconds and five frames, after which a second "[GET]
        // " line must appear without any call from the test.
        Step(5 * 60 + 5);
        Pump(() => Count("[GET] ") >= 2);
        Assert.Equal(1, Toolkit.dataManager.GetLevelWon());
        // Failed requests write lines marked ERROR to the log, yet none of them may count among
        // the harness's Errors.
        Assert.Empty(Errors());
        Assert.Equal(0, Sessions());
    }

    [Fact]
    public void WithNoAddressNothingIsSent()
    {
        // An empty address turns requests off altogether: pausing queues no upload, rather than
        // queueing one that fails.
        Config.GamesApiUrl = "";
        Start();
        Runtime.Pause(true);
        Step(3);

        Assert.False(RequestManager.IsEnabled);
        Assert.Equal(0, Toolkit.requestManager.PendingCount);
        Assert.False(Logged("[GET] "));
        Assert.Equal(0, Sessions());
    }

    [Fact]
    public void NoConfiguredSecretReachesAnyLogLineOfAWholeSession()
    {
        int n = 0;
        // Gives each field named in SecretFields a marker of its own; the running number keeps the
        // values distinct. GetField finds public fields only, so a name that matches none stops
        // the test here with a null reference.
        foreach (var field in BVConfig.SecretFields)
            typeof(BVConfig).GetField(field)!.SetValue(Config, "S3CRET" + field.ToUpperInvariant() + (n++));
        Config.MmpPartnerTwoApiKey = "S3CRETAPIKEYABCDEFGHIJKLMNOPQRSTU";
        // The & makes the escaped form, "S3CRET-game%26key", differ from the plain one, so both
        // spellings are searched for.
        Config.gameBvId = "S3CRET-game&key";
        Config.SocialAppId = "S3CRET-social";
        Config.RateBoxShow = true;
        Wait(async () => { await _api.Store.AddOfferAsync("another", "g1", "v1", "https://example.org/1", "https://example.org/1.mp4", "Other"); return 0; });
        var device = new RecordingDevice { AdvertisingId = "S3CRET-advertising-id" };
        BVDevice.Current = device;
        try
        {
            // From here the session passes through consent, cross promotion, a game, ad reporting,
            // the privacy dialog, a pause and a quit, so that many different log writers get a
            // chance to leak a value.
            Start();
            Toolkit.mmpManager.Init();
            Toolkit.mmpManager.SetConsent(true);
            Pump(() => BaseManager.crossPromo!.offer is not null);
            BaseManager.crossPromo!.Show();
            Toolkit.OnGameStarted(1);
            Step(10);
            AnalyticsServiceManager.LogAdImpression(AnalyticsManager.MEDIATION, "network", Config.AndroidInterstitial, "INTER", 0.0021);
            Toolkit.analyticsManager.GetSession().ads_interstitial.Add(new AdData { ad_unit_id = Config.AndroidInterstitial, revenue = 0.0021f });
            Toolkit.analyticsManager.InterstitialShow();
            Toolkit.OnGameFinished(true, 0);
            Toolkit.gdprManager.Show(null);
            Toolkit.gdprManager.bS1Accept.Click();
            Runtime.Pause(true);
            // The first upload must be stored before the game resumes, because the check at the
            // end reads the first stored body.
            Pump(() => Sessions() == 1);
            Runtime.Pause(false);
            Runtime.Quit();
            Pump(() => Sessions() == 2);
            Runtime.Step(1);
        }
        finally
        {
            BVDevice.Current = new BVDevice();
        }

        // Collected after the session, when the device key has been written to the preferences.
        var secrets = Config.SecretValues().Append(device.AdvertisingId).Append(Preferences.GetString(BVDevice.DEVICE_KEY)).ToList();
        // Adds the URL-escaped form of each secret, as a logged address would carry it. The inner
        // ToList is needed: adding to the list while a lazy query still reads it would throw.
        secrets.AddRange(secrets.Select(Uri.EscapeDataString).ToList());
        var lines = Logs.Select(l => l.Line).Concat(AnalyticsServiceManager.Events).Concat(Toolkit.mmpManager.partnerOneManager.events.Lines)
            .Concat(Toolkit.mmpManager.partnerTwoManager.events.Lines).Concat(Toolkit.socialManager.events.Lines).ToList();
        // These three checks prove that requests and ad impressions were logged at all; without
        // them an empty log would pass the search for secrets.
        Assert.Contains(lines, l => l.Contains("[POST] ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("[GET] ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(AnalyticsServiceManager.AD_IMPRESSION, StringComparison.Ordinal));
        foreach (var secret in secrets.Distinct())
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        // The stored upload carries the ids the games API needs.
        var stored = JsonDocument.Parse(Wait(() => _api.Store.SessionBodiesAsync())[0]).RootElement;
        Assert.Equal(("S3CRET-game&key", device.AdvertisingId), (stored.GetProperty("game_key").GetString(), stored.GetProperty("device_advertising_id").GetString()));
    }

    /// <summary>
    /// Answers the advertising id request at once, inside the call, and records addresses instead
    /// of opening them.
    /// </summary>
    private sealed class RecordingDevice : BVDevice
    {
        public string AdvertisingId { get; init; } = "";
        public List<string> Opened { get; } = new();
        public override void OpenUrl(string url) => Opened.Add(url);
        public override void RequestAdvertisingId(Action<string> onId) => onId(AdvertisingId);
    }
}
