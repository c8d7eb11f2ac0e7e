using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Gridbots.Server.Hosting;

/// <summary>
/// The server's settings, from <c>appsettings.json</c> beside the program, the environment (variables named
/// <see cref="EnvironmentPrefix"/> and the key) and its command line, each winning over the one before:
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
        ServerLimits.Usage + " (or the PostgreSQL connection string in the environment variable " + ConnectionVariable + "; any setting also in " +
        SettingsFile + " beside the program or in an environment variable " + EnvironmentPrefix + "KEY)";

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

    /// <summary>The clock of sessions, codes, stamps and budgets (tests pass one they move by hand).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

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

    /// <summary>The prefix of the environment variables that hold settings (GRIDBOTS_SERVER_HASHITERATIONS=…).</summary>
    public const string EnvironmentPrefix = "GRIDBOTS_SERVER_";

    /// <summary>The optional settings file beside the server's program.</summary>
    public const string SettingsFile = "appsettings.json";

    // The command-line options and the configuration keys they set; the limits sit under their own section.
    private static readonly Dictionary<string, string> _switches = new()
    {
        ["--urls"] = "Urls", ["--data"] = "Data", ["--db"] = "Db", ["--db-file"] = "DbFile", ["--secret-file"] = "SecretFile",
        ["--seed"] = "Seed", ["--hash-iterations"] = "HashIterations", ["--starting-balance"] = "StartingBalance",
        ["--records-app-id"] = "RecordsAppId", ["--records-app-key"] = "RecordsAppKey",
    };

    private static IEnumerable<KeyValuePair<string, string>> Switches =>
        _switches.Concat(ServerLimits.Switches.Select(s => KeyValuePair.Create(s.Key, ServerLimits.Section + ":" + s.Value)));

    /// <summary>
    /// The settings from the settings file, then the environment, then the command line (each wins over the one
    /// before). <paramref name="environment"/> stands for the process's environment (tests pass their own).
    /// A value that is missing or out of range is an <see cref="ArgumentException"/> of one line.
    /// </summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null, string? settingsFolder = null)
    {
        var switches = Switches.ToDictionary(s => s.Key, s => s.Value);
        for (int i = 0; i < args.Count; i += 2)
        {
            if (!switches.ContainsKey(args[i])) throw new ArgumentException($"unknown option '{args[i]}'");
            if (i + 1 >= args.Count || args[i + 1].Length == 0) throw new ArgumentException($"{args[i]} needs a value");
        }
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(settingsFolder ?? AppContext.BaseDirectory, SettingsFile), optional: true, reloadOnChange: false);
        if (environment == null)
        {
            builder.AddEnvironmentVariables(EnvironmentPrefix);
            environment = Environment.GetEnvironmentVariable;
        }
        // The connection string's own variable keeps a password out of the process list.
        if (environment(ConnectionVariable) is { Length: > 0 } fromEnvironment)
            builder.AddInMemoryCollection([KeyValuePair.Create("Db", (string?)fromEnvironment)]);
        builder.AddCommandLine(args.ToArray(), switches);
        return From(builder.Build());
    }

    /// <summary>The settings a configuration holds, checked; defaults for what it leaves out.</summary>
    public static ServerOptions From(IConfiguration settings)
    {
        string? Text(string key) => settings[key] is { Length: > 0 } text ? text : null;
        var defaults = new ServerOptions();
        string? dbFile = Text("DbFile");
        return defaults with
        {
            Urls = Text("Urls") ?? defaults.Urls,
            DataFolder = Text("Data") is { } data ? Path.GetFullPath(data) : defaults.DataFolder,
            PostgresConnection = dbFile != null ? ReadConnection(dbFile) : Text("Db"),
            SecretFileSetting = Text("SecretFile") is { } secret ? Path.GetFullPath(secret) : null,
            SeedFile = Text("Seed") is { } seed ? Path.GetFullPath(seed) : defaults.SeedFile,
            HashIterations = Number(settings, "HashIterations", defaults.HashIterations, 1),
            StartingBalance = Number(settings, "StartingBalance", defaults.StartingBalance, 0),
            RecordApplicationId = Text("RecordsAppId") ?? defaults.RecordApplicationId,
            RecordApplicationKey = Text("RecordsAppKey"),
            Limits = ServerLimits.From(settings.GetSection(ServerLimits.Section)),
        };
    }

    /// <summary>The whole number at <paramref name="key"/>, at least <paramref name="min"/>; the fallback when it is not set.</summary>
    internal static int Number(IConfiguration settings, string key, int fallback, int min)
    {
        string? text = settings[key];
        if (string.IsNullOrEmpty(text)) return fallback;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min
            ? n
            : throw new ArgumentException($"{OptionOf(key, settings)} needs a whole number of at least {min}, not '{text}'");
    }

    /// <summary>The command-line option that sets a key, to name it in a refusal.</summary>
    internal static string OptionOf(string key, IConfiguration settings)
    {
        string path = settings is IConfigurationSection section ? section.Path + ":" + key : key;
        return Switches.FirstOrDefault(s => string.Equals(s.Value, path, StringComparison.OrdinalIgnoreCase)).Key ?? path;
    }

    private static string ReadConnection(string path)
    {
        try { return File.ReadAllText(path).Trim() is { Length: > 0 } text ? text : throw new ArgumentException($"--db-file {path} is empty"); }
        catch (IOException e) { throw new ArgumentException($"--db-file {path} cannot be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new ArgumentException($"--db-file {path} cannot be read: {e.Message}"); }
    }
}
