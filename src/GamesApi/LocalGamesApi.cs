/*
 * Hosts the whole API in the calling process so that it can be exercised over real HTTP.
 * StartAsync is the way in: it builds and starts the app, then fills Address and Store, which hold
 * nothing useful before. The app's loggers write into the Logs list, and DisposeAsync stops the
 * app before it removes the folder.
 */
namespace CouchMonsters.GamesApi;

/// <summary>
/// The games API run inside another program (the tests, the load tool) on a free loopback port, storing in
/// a SQLite file of a new temporary folder (or the given connection string); its log lines are kept.
/// </summary>
public sealed class LocalGamesApi : IAsyncDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gamesapi").FullName;
    private WebApplication _app = null!;

    public string Address { get; private set; } = "";
    public GamesStore Store { get; private set; } = null!;
    public HttpClient Client { get; } = new();
    public List<string> Logs { get; } = new();

    public static async Task<LocalGamesApi> StartAsync(int maxBodyBytes = 64 * 1024, string? connectionString = null, bool quiet = true)
    {
        var api = new LocalGamesApi();
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // the app has started.
        api._app = GamesApiApp.Build(["--urls", "http://127.0.0.1:0"], o =>
        {
            o.ConnectionString = connectionString ?? "Data Source=" + Path.Combine(api._folder, "sessions.db");
            o.Provider = "";
            o.MaxBodyBytes = maxBodyBytes;
        }, logging =>
        {
            // Drops the providers registered so far; the list provider is added after this, so
            // Logs fills either way.
            if (quiet) logging.ClearProviders();
            logging.AddProvider(new ListLoggerProvider(api.Logs));
        });
        await api._app.StartAsync();
        api.Address = GamesApiApp.Address(api._app);
        api.Store = api._app.Services.GetRequiredService<GamesStore>();
        return api;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled SQLite connections keep the database file open, which can block the deletion
        // below. If deletion still fails with an IOException, the folder is left behind.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private sealed class ListLoggerProvider(List<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new ListLogger(lines);
        public void Dispose() { }
    }

    private sealed class ListLogger(List<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Requests log from several threads and List is not thread-safe. Code that walks Logs
            // while the app runs should take the same lock.
            lock (lines) lines.Add(logLevel + " " + formatter(state, exception));
        }
    }
}
