/*
 * Measures how many session uploads a games API server takes and how quickly it answers. After the
 * options are read, a server is started in the process unless a URL was given, and one warm-up
 * round is sent. Then each client runs its own loop, sending its next upload only when the last
 * one is answered, until the deadline. The loops share only the two counters; latencies go to a
 * list per client and are merged at the end. For the in-process server the stored rows are finally
 * compared with the successful answers, which decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using CouchMonsters.GamesApi;

// Load figure for the games API: N clients upload sessions as fast as they are answered for S seconds;
// then the stored rows are counted against the uploads answered 200. The server runs in this process on a
// loopback port (SQLite in a temporary folder, or --postgres CONNECTION), or --url names one already running.
int clients = 50, seconds = 30;
string? url = null, postgres = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--clients": clients = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--url": url = args[++i]; break;
        case "--postgres": postgres = args[++i]; break;
        default:
            Console.WriteLine("GamesApiLoad [--clients 50] [--seconds 30] [--postgres CONNECTION | --url http://host:port]");
            // Asking for help is a success; an unknown option ends with 2.
            return args[i] is "--help" or "-h" ? 0 : 2;
    }
}

// A URL takes precedence: with one given no local server starts and --postgres has no effect.
await using var local = url is null ? await LocalGamesApi.StartAsync(connectionString: postgres) : null;
var address = url ?? local!.Address;
// Each client has one request under way at a time, so this limit keeps uploads from queueing for a
// connection inside the client.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 });
var endpoint = address.TrimEnd('/') + "/v6/analytics/session";
long before = local is null ? 0 : await local.Store.CountAsync("sessions");

// A short warm-up, not counted.
await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => http.PostAsync(endpoint, Body())));
// Taken after the warm-up, so neither its rows nor those already in the database count as results.
before = local is null ? 0 : await local.Store.CountAsync("sessions");

var latencies = new List<double>[clients];
long ok = 0, failed = 0;
var stop = Stopwatch.StartNew();
var deadline = TimeSpan.FromSeconds(seconds);
await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
{
    // Each task writes only its own slot and list, so no lock is needed.
    var mine = latencies[c] = new List<double>(4096);
    var watch = new Stopwatch();
    // The deadline is checked only before sending. An upload under way is still finished, so the
    // elapsed time used for the rate can exceed the seconds asked for.
    while (stop.Elapsed < deadline)
    {
        watch.Restart();
        try
        {
            using var answer = await http.PostAsync(endpoint, Body());
            if (answer.IsSuccessStatusCode) Interlocked.Increment(ref ok);
            else Interlocked.Increment(ref failed);
        }
        catch (HttpRequestException)
        {
            Interlocked.Increment(ref failed);
        }
        // Failed uploads are timed too, which makes the number of latencies equal ok plus failed.
        mine.Add(watch.Elapsed.TotalMilliseconds);
    }
}));
var elapsed = stop.Elapsed.TotalSeconds;
var all = latencies.SelectMany(l => l).Order().ToArray();
// Nearest rank in the sorted latencies: with 5 samples p50 is Ceiling(2.5) - 1 = 2, the third one.
// It needs at least one sample.
double P(double q) => all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];

Console.WriteLine($"server: {(local is null ? address : local.Store.IsPostgres ? "in-process, PostgreSQL" : "in-process, SQLite")}");
Console.WriteLine($"clients {clients}, {elapsed:F1} s, uploads sent {all.Length}, answered 200: {ok}, failed: {failed}");
Console.WriteLine($"sessions stored per second: {ok / elapsed:F0}");
Console.WriteLine($"latency ms: p50 {P(0.50):F2}, p99 {P(0.99):F2}, max {all[^1]:F2}");
if (local is not null)
{
    // One new row is expected per successful answer, so nothing else may write sessions to this
    // database during the run.
    long rows = await local.Store.CountAsync("sessions") - before;
    Console.WriteLine($"rows stored {rows} for {ok} answered 200: {(rows == ok ? "nothing lost" : "MISMATCH")}");
    return rows == ok ? 0 : 1;
}
// A server reached by URL can't have its rows counted here, so the run ends with 0 whatever the
// failure count.
return 0;

// A new session key per call makes each upload a separate session; the rest is constant. With $$
// only doubled braces interpolate, so closing braces of the JSON are kept apart by spaces where
// two would meet.
static StringContent Body() => new($$"""
    {"device_key":"load-device","device_platform":2,"device_advertising_id":"","device_model":"Desktop X64","device_os_version":"Linux",
     "device_memory_size":16000,"device_processor_count":8,"device_processor_frequency":2400,"device_processor_type":"cpu",
     "game_key":"load-game","game_version":"0.1.0","game_ab_testing":"","sdk_version":"1.33.2",
     "session":{"key":"{{Guid.NewGuid()}}","is_first":false,"nb_start":0,"nb_win":2,"nb_lose":1,"playtime":61000,
       "time_load":1,"time_no_ads":60,"time_ads":0,"fps":60,"fps_no_ads":60,"fps_ads":0,"app_tracking_status":"","push_notif_status":"",
       "meridia":{"is_init":true },"bundleID":"org.couchmonsters.game","mmp":"LARKSPUR","mediation":"BRIGHTLANE","installerName":"desktop",
       "events":{"custom_event_14":2,"interstitial_show":3 },
       "games":[{"level":1,"score":0,"status":"WIN","playtime":20000},{"level":2,"score":0,"status":"LOSE","playtime":20000},{"level":2,"score":0,"status":"WIN","playtime":21000}],
       "ads_interstitial":[],"ads_rewarded":[],"ads_banner":[] } }
    """, Encoding.UTF8, "application/json");
