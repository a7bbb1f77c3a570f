/*
 * Keeps sessions, ad events and offers in three tables of one database. The constructor creates
 * the tables and then starts a background task. StoreSessionAsync puts each upload on a channel
 * together with a completion source; the task drains the channel in batches, commits each batch in
 * one transaction and then completes the waiting callers. Ad events, offers and reads skip the
 * queue and open a connection for each call. DisposeAsync closes the channel, lets the task write
 * what is still queued, and only then disposes the data source.
 */
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace CouchMonsters.GamesApi;

/// <summary>An ad-offer request, display or click as the game sent it.</summary>
public sealed record AdEvent(string Kind, string GameKey, string GameVersion, int DevicePlatform, string DeviceKey,
    string AdsGameKey, string AdsGameId, string AdsDeviceId, string AdsVideoId);

/// <summary>A cross-promotion offer of the offers table.</summary>
public sealed record Offer(string GameKey, string GameId, string VideoId, string DeviceId, string Link, string Video, string Name);

/// <summary>
/// The games API's database, SQLite or PostgreSQL through the same parameterised SQL. Session uploads are
/// written by one writer that commits whatever has queued up in one transaction, so many clients at once
/// cost few commits; an upload's answer waits for its commit.
/// </summary>
public sealed class GamesStore : IAsyncDisposable
{
    /// <summary>
    /// Upper limit of one transaction, not a size to wait for: with 600 uploads waiting the writer
    /// commits 512 and then the remaining 88, and a lone upload is committed at once.
    /// </summary>
    private const int MaxBatch = 512;

    private readonly DbDataSource _source;
    /// <summary>
    /// SingleReader is a promise to the channel that no two reads overlap; WriteSessionsAsync is
    /// the one place that reads, and a second reading task would break the promise.
    /// </summary>
    private readonly Channel<(SessionUpload Upload, TaskCompletionSource<bool> Done)> _queue =
        Channel.CreateUnbounded<(SessionUpload, TaskCompletionSource<bool>)>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Kept so that DisposeAsync can wait for the loop to end.
    /// </summary>
    private readonly Task _writer;

    public GamesStore(GamesApiOptions options)
    {
        IsPostgres = options.UsesPostgres;
        _source = IsPostgres
            ? NpgsqlDataSource.Create(options.ResolvedConnectionString)
            : SqliteFactory.Instance.CreateDataSource(options.ResolvedConnectionString);
        // Runs synchronously, so a database that cannot be opened makes the constructor throw
        // instead of failing a later upload.
        CreateTables();
        _writer = Task.Run(WriteSessionsAsync);
    }

    public bool IsPostgres { get; }

    /// <summary>Stores an upload; completes once it is committed (a session key already stored is kept as it was).</summary>
    public Task StoreSessionAsync(SessionUpload upload)
    {
        // Without this option a caller's continuation could run inside the writer's SetResult and
        // hold up the rest of the batch and the next commit.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The channel has no size limit, so TryWrite is refused only once DisposeAsync has
        // completed it. The refusal reaches the caller through the returned task, not as an
        // exception thrown here.
        if (!_queue.Writer.TryWrite((upload, done))) done.SetException(new InvalidOperationException("the store is closed"));
        return done.Task;
    }

    public async Task StoreAdEventAsync(AdEvent e)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO ad_events (received_at, kind, game_key, game_version, device_platform, device_key, ads_game_key, ads_game_id, ads_device_id, ads_video_id)
            VALUES (@received_at, @kind, @game_key, @game_version, @device_platform, @device_key, @ads_game_key, @ads_game_id, @ads_device_id, @ads_video_id)
            """;
        // Server time in UTC milliseconds since 1970, the same unit as received_at of the
        // sessions.
        Add(command, "received_at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Add(command, "kind", e.Kind);
        Add(command, "game_key", e.GameKey);
        Add(command, "game_version", e.GameVersion);
        Add(command, "device_platform", e.DevicePlatform);
        Add(command, "device_key", e.DeviceKey);
        Add(command, "ads_game_key", e.AdsGameKey);
        Add(command, "ads_game_id", e.AdsGameId);
        Add(command, "ads_device_id", e.AdsDeviceId);
        Add(command, "ads_video_id", e.AdsVideoId);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// An active offer of another game than the requester's: the first after the video the player last saw,
    /// going round the table; null when there is none.
    /// </summary>
    public async Task<Offer?> FindOfferAsync(string gameKey, string lastVideoId, string deviceKey)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var command = connection.CreateCommand();
        // Ordering by id gives the offers a fixed sequence, which the step to the next offer below
        // relies on.
        command.CommandText = """
            SELECT id, game_key, game_id, video_id, link, video, name FROM offers
            WHERE active = 1 AND game_key <> @game_key ORDER BY id
            """;
        Add(command, "game_key", gameKey);
        var offers = new List<(long Id, Offer Offer)>();
        await using (var reader = await command.ExecuteReaderAsync())
        {
            // The device key is not a column of offers: the caller's own key is passed through
            // into each offer.
            while (await reader.ReadAsync())
                offers.Add((reader.GetInt64(0), new Offer(reader.GetString(1), reader.GetString(2), reader.GetString(3), deviceKey, reader.GetString(4), reader.GetString(5), reader.GetString(6))));
        }
        // Must come before the modulo below, which would divide by zero on an empty list.
        if (offers.Count == 0) return null;
        // FindIndex gives -1 for a video that is not in the list, so (-1 + 1) % 3 = 0 starts at
        // the first offer. Of three offers, index 0 leads to 1, and index 2 wraps to (2 + 1) % 3 =
        // 0. A single offer is returned again even if it was just seen.
        int last = offers.FindIndex(o => o.Offer.VideoId == lastVideoId);
        return offers[(last + 1) % offers.Count].Offer;
    }

    public async Task AddOfferAsync(string gameKey, string gameId, string videoId, string link, string video, string name)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var command = connection.CreateCommand();
        // Written with active = 1, so FindOfferAsync can return it from its next call on. The
        // table has no unique column besides its id, so adding the same offer twice makes two
        // rows.
        command.CommandText = "INSERT INTO offers (game_key, game_id, video_id, link, video, name, active) VALUES (@game_key, @game_id, @video_id, @link, @video, @name, 1)";
        Add(command, "game_key", gameKey);
        Add(command, "game_id", gameId);
        Add(command, "video_id", videoId);
        Add(command, "link", link);
        Add(command, "video", video);
        Add(command, "name", name);
        await command.ExecuteNonQueryAsync();
    }

    public async Task<long> CountAsync(string table)
    {
        // A table name cannot be an SQL parameter and is joined into the text below, so only these
        // fixed names may get past this line. A new table has to be added here before it can be
        // counted.
        if (table is not ("sessions" or "ad_events" or "offers")) throw new ArgumentException("unknown table", nameof(table));
        await using var connection = await _source.OpenConnectionAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM " + table;
        // The scalar arrives as an object; Convert takes whichever integer type the provider
        // returns.
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The stored sessions' bodies, oldest first.</summary>
    public async Task<List<string>> SessionBodiesAsync()
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var command = connection.CreateCommand();
        // The id grows with each insert of the single writer, so it stands for the order of
        // arrival even where received_at is equal within a batch.
        command.CommandText = "SELECT body FROM sessions ORDER BY id";
        var list = new List<string>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) list.Add(reader.GetString(0));
        return list;
    }

    /// <summary>The stored ad events as (kind, game key, ads video id), oldest first.</summary>
    public async Task<List<(string Kind, string GameKey, string AdsVideoId)>> AdEventsAsync()
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT kind, game_key, ads_video_id FROM ad_events ORDER BY id";
        var list = new List<(string, string, string)>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) list.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        return list;
    }

    /// <summary>
    /// 0 until the first DisposeAsync, then 1; an int because it is swapped with Interlocked.
    /// </summary>
    private int _disposed;

    public async ValueTask DisposeAsync()
    {
        // Exchange returns the old value, so just one caller goes on. A second call returns at
        // once and does not wait for the first to finish.
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        // The order matters: completing the channel lets the writer's loop end once the queue is
        // empty, and without it the await below would not return. The data source goes last
        // because the final batches still open connections from it.
        _queue.Writer.TryComplete();
        await _writer;
        await _source.DisposeAsync();
    }

    private void CreateTables()
    {
        // The key column is the one part of the table definitions that differs between the two
        // databases; it is put into all three tables below.
        string id = IsPostgres ? "BIGSERIAL PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT";
        using var connection = _source.OpenConnection();
        if (!IsPostgres) Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
        // IF NOT EXISTS keeps the rows of an earlier run, but it also means that a column changed
        // here does not reach a table that already exists. The UNIQUE on session_key is what the
        // ON CONFLICT clause of WriteBatchAsync depends on.
        Execute(connection, $"""
            CREATE TABLE IF NOT EXISTS sessions (
                id {id}, received_at BIGINT NOT NULL, session_key TEXT NOT NULL UNIQUE, game_key TEXT NOT NULL,
                game_version TEXT NOT NULL, device_key TEXT NOT NULL, device_platform INTEGER NOT NULL, sdk_version TEXT NOT NULL,
                is_first INTEGER NOT NULL, nb_start INTEGER NOT NULL, nb_win INTEGER NOT NULL, nb_lose INTEGER NOT NULL,
                playtime BIGINT NOT NULL, games INTEGER NOT NULL, body TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS ad_events (
                id {id}, received_at BIGINT NOT NULL, kind TEXT NOT NULL, game_key TEXT NOT NULL, game_version TEXT NOT NULL,
                device_platform INTEGER NOT NULL, device_key TEXT NOT NULL, ads_game_key TEXT NOT NULL, ads_game_id TEXT NOT NULL,
                ads_device_id TEXT NOT NULL, ads_video_id TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS offers (
                id {id}, game_key TEXT NOT NULL, game_id TEXT NOT NULL, video_id TEXT NOT NULL, link TEXT NOT NULL,
                video TEXT NOT NULL, name TEXT NOT NULL, active INTEGER NOT NULL);
            """);
    }

    private static void Execute(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The loop of the background task. A database error goes to the callers of the batch it hit,
    /// and the loop carries on with the next batch.
    /// </summary>
    private async Task WriteSessionsAsync()
    {
        var batch = new List<(SessionUpload Upload, TaskCompletionSource<bool> Done)>(MaxBatch);
        var reader = _queue.Reader;
        // Waits without polling, and gives false only when the channel is completed and empty, so
        // uploads queued before disposal are still written.
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var item)) batch.Add(item);
            try
            {
                // Returns only after the commit, so no caller is told of success before its row is
                // durable in the transaction's terms.
                await WriteBatchAsync(batch);
                foreach (var b in batch) b.Done.SetResult(true);
            }
            catch (DbException e)
            {
                // One failing insert fails the whole batch, since its transaction is rolled back;
                // callers whose own rows were fine get the exception too.
                foreach (var b in batch) b.Done.SetException(e);
            }
        }
    }

    private async Task WriteBatchAsync(List<(SessionUpload Upload, TaskCompletionSource<bool> Done)> batch)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // Left without a commit, as when an insert throws, the transaction is rolled back on
        // disposal.
        await using var transaction = await connection.BeginTransactionAsync();
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // A repeated session key inserts nothing and raises no error, so its sender is answered as
        // if stored and the batch goes on. If one batch holds the same key twice, the earlier
        // upload wins.
        command.CommandText = """
            INSERT INTO sessions (received_at, session_key, game_key, game_version, device_key, device_platform, sdk_version,
                is_first, nb_start, nb_win, nb_lose, playtime, games, body)
            VALUES (@received_at, @session_key, @game_key, @game_version, @device_key, @device_platform, @sdk_version,
                @is_first, @nb_start, @nb_win, @nb_lose, @playtime, @games, @body)
            ON CONFLICT (session_key) DO NOTHING
            """;
        // Taken once, so all rows of a batch share one received_at.
        var received = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        foreach (var (u, _) in batch)
        {
            // The command is reused for each row; without clearing, the second row would add its
            // 14 parameters to the 14 of the first.
            command.Parameters.Clear();
            Add(command, "received_at", received);
            Add(command, "session_key", u.SessionKey);
            Add(command, "game_key", u.GameKey);
            Add(command, "game_version", u.GameVersion);
            Add(command, "device_key", u.DeviceKey);
            Add(command, "device_platform", u.DevicePlatform);
            Add(command, "sdk_version", u.SdkVersion);
            // The column is an INTEGER, and PostgreSQL does not accept a boolean for it.
            Add(command, "is_first", u.IsFirst ? 1 : 0);
            Add(command, "nb_start", u.NbStart);
            Add(command, "nb_win", u.NbWin);
            Add(command, "nb_lose", u.NbLose);
            Add(command, "playtime", u.Playtime);
            Add(command, "games", u.Games);
            Add(command, "body", u.Body);
            await command.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
    }

    /// <summary>
    /// No type is set, so the provider derives it from the value's .NET type; the value must
    /// therefore fit its column. Names are given without the @ that the SQL text uses.
    /// </summary>
    private static void Add(DbCommand command, string name, object value)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        command.Parameters.Add(p);
    }
}
