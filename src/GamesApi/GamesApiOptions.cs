namespace CouchMonsters.GamesApi;

/// <summary>The games API's settings, from the "GamesApi" section of the configuration.</summary>
public sealed class GamesApiOptions
{
    public const string Section = "GamesApi";
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// The database. Empty: a SQLite file in the user's data folder. A SQLite connection string
    /// ("Data Source=sessions.db"), or a PostgreSQL one ("Host=...;Database=...;Username=...").
    /// </summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>"sqlite" or "postgres"; empty: PostgreSQL when the connection string names a host, else SQLite.</summary>
    public string Provider { get; set; } = "";

    /// <summary>Largest request body accepted; larger ones get 400.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    public bool UsesPostgres => Provider.Equals("postgres", StringComparison.OrdinalIgnoreCase)
        || (Provider.Length == 0 && (ConnectionString.Contains("Host=", StringComparison.OrdinalIgnoreCase)
            || ConnectionString.Contains("Server=", StringComparison.OrdinalIgnoreCase)));

    public string ResolvedConnectionString
    {
        get
        {
            if (ConnectionString.Length > 0) return ConnectionString;
            var folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "CouchMonstersGamesApi");
            Directory.CreateDirectory(folder);
            return "Data Source=" + Path.Combine(folder, "sessions.db");
        }
    }
}
