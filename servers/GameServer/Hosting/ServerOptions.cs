using System.Globalization;

namespace Gridbots.Server.Hosting;

/// <summary>
/// The server's settings, from its command line:
/// <c>--urls URL</c> where it listens (default http://127.0.0.1:5180), <c>--data DIR</c> its data folder (the
/// SQLite file lives there), <c>--db CONN</c> a PostgreSQL connection string in place of SQLite (or
/// <c>--db-file FILE</c> that holds it, or the environment variable GRIDBOTS_DB, which keep a password out of
/// the process list), <c>--secret-file FILE</c> the server's key (default in the data folder),
/// <c>--seed FILE</c> the seed of a fresh database, <c>--hash-iterations N</c> the password hash's cost and
/// <c>--starting-balance N</c> the balance of a new account.
/// </summary>
public sealed record ServerOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5180";

    public const string Usage =
        "usage: GameServer [--urls http://127.0.0.1:PORT] [--data DIR] [--db POSTGRESQL-CONNECTION-STRING] [--seed FILE] " +
        "[--hash-iterations N] [--starting-balance N] [--records-app-id ID] [--records-app-key KEY] [--db-file FILE] [--secret-file FILE] " +
        ServerLimits.Usage + " (or the PostgreSQL connection string in the environment variable " + ConnectionVariable + ")";

    public string Urls { get; init; } = DefaultUrls;

    public string DataFolder { get; init; } = Path.Combine(Environment.CurrentDirectory, "server-data");

    /// <summary>A PostgreSQL connection string; null keeps the SQLite file of the data folder.</summary>
    public string? PostgresConnection { get; init; }

    public string SeedFile { get; init; } = Path.Combine(AppContext.BaseDirectory, "seed.json");

    public int HashIterations { get; init; } = 100_000;

    public int StartingBalance { get; init; } = 100;

    /// <summary>The largest request body accepted; larger ones get 413.</summary>
    public long MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>How long a login's session is valid.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>The application id that every request of the record service must carry.</summary>
    public string RecordApplicationId { get; init; } = "gridbots";

    /// <summary>The application key the record service asks for; null accepts any key.</summary>
    public string? RecordApplicationKey { get; init; }

    /// <summary>Where the record service keeps uploaded files.</summary>
    public string RecordFilesFolder => Path.Combine(DataFolder, "record-files");

    /// <summary>The limits on connections, searches and what one client may make.</summary>
    public ServerLimits Limits { get; init; } = new();

    /// <summary>Extra logging set-up (tests add a provider that keeps the lines).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>The file of the server's own key (made at the first start), by default in the data folder.</summary>
    public string? SecretFileSetting { get; init; }

    public string SecretFile => SecretFileSetting ?? Path.Combine(DataFolder, "server-secret");

    /// <summary>
    /// Where messages for players (reset tokens, codes) are written, one JSON line each, in place of sending
    /// them: on loopback nothing is mailed. Never the log.
    /// </summary>
    public string OutboxFile => Path.Combine(DataFolder, "outbox.log");

    /// <summary>The SQLite file in the data folder.</summary>
    public string SqlitePath => Path.Combine(DataFolder, "gridbots.db");

    /// <summary>The environment variable that may hold the PostgreSQL connection string (kept out of the process list).</summary>
    public const string ConnectionVariable = "GRIDBOTS_DB";

    public static ServerOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        var options = new ServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count && args[i + 1].Length > 0 ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--urls": options = options with { Urls = Value() }; break;
                case "--data": options = options with { DataFolder = Path.GetFullPath(Value()) }; break;
                case "--db": options = options with { PostgresConnection = Value() }; break;
                case "--db-file": options = options with { PostgresConnection = ReadConnection(Value()) }; break;
                case "--secret-file": options = options with { SecretFileSetting = Path.GetFullPath(Value()) }; break;
                case "--seed": options = options with { SeedFile = Path.GetFullPath(Value()) }; break;
                case "--hash-iterations": options = options with { HashIterations = Number(args[i], Value(), 1) }; break;
                case "--records-app-id": options = options with { RecordApplicationId = Value() }; break;
                case "--records-app-key": options = options with { RecordApplicationKey = Value() }; break;
                case "--starting-balance": options = options with { StartingBalance = Number(args[i], Value(), 0) }; break;
                case var limit when ServerLimits.Names(limit): options = options with { Limits = options.Limits.With(limit, Value()) }; break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        // A connection string with a password stays out of the process list when it comes from the environment.
        if (options.PostgresConnection == null && (environment ?? Environment.GetEnvironmentVariable)(ConnectionVariable) is { Length: > 0 } fromEnvironment)
            options = options with { PostgresConnection = fromEnvironment };
        return options;
    }

    private static string ReadConnection(string path)
    {
        try { return File.ReadAllText(path).Trim() is { Length: > 0 } text ? text : throw new ArgumentException($"--db-file {path} is empty"); }
        catch (IOException e) { throw new ArgumentException($"--db-file {path} cannot be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new ArgumentException($"--db-file {path} cannot be read: {e.Message}"); }
    }

    private static int Number(string option, string text, int min) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min
            ? n
            : throw new ArgumentException($"{option} needs a whole number of at least {min}, not '{text}'");
}
