using Microsoft.Extensions.Configuration;

namespace Gridbots.Server.Hosting;

/// <summary>
/// The limits that keep one client from taking the server down or its resources for itself, each with its own
/// command-line option. PROTOCOL.md lists them under "Limits".
/// </summary>
public sealed record ServerLimits
{
    public const string Usage =
        "[--max-connections N] [--keep-alive-seconds N] [--header-seconds N] [--champions-per-player N] " +
        "[--pattern-budget-ms N] [--max-alternatives N] [--max-subqueries N] " +
        "[--signups N] [--signup-seconds N] [--logins N] [--login-seconds N] [--limit-loopback 0|1]";

    /// <summary>Open connections at most; Kestrel closes any beyond them at once.</summary>
    public int MaxConnections { get; init; } = 10_000;

    /// <summary>How long a connection may wait for its next request (also for its first) before it is closed.</summary>
    public int KeepAliveSeconds { get; init; } = 10;

    /// <summary>How long a request may take to send its request line and headers.</summary>
    public int HeaderSeconds { get; init; } = 10;

    /// <summary>Won units a player keeps among the opponents; a settlement beyond them retires the player's oldest.</summary>
    public int ChampionsPerPlayer { get; init; } = 40;

    /// <summary>Milliseconds of pattern matching that one record request may spend, over all its patterns and records.</summary>
    public int PatternBudgetMs { get; init; } = 200;

    /// <summary>Alternatives (entries of every "anyOf" list) in one request's where clauses.</summary>
    public int MaxAlternatives { get; init; } = 32;

    /// <summary>Sub-queries (queries of other tables or keys) in one request's where clauses.</summary>
    public int MaxSubQueries { get; init; } = 8;

    /// <summary>Sign-ups one client address may make at once (0: no limit); one more each <see cref="SignUpSeconds"/>.</summary>
    public int SignUps { get; init; } = 10;

    public int SignUpSeconds { get; init; } = 60;

    /// <summary>Logins one client address may make at once (0: no limit); one more each <see cref="LoginSeconds"/>.</summary>
    public int Logins { get; init; } = 30;

    public int LoginSeconds { get; init; } = 2;

    /// <summary>
    /// Whether the sign-up and login limits hold for loopback clients too. On by default: the server speaks plain
    /// HTTP for loopback, so its clients usually are loopback clients (also behind a proxy on the same machine).
    /// </summary>
    public bool LimitLoopback { get; init; } = true;

    /// <summary>The configuration section the limits are read from.</summary>
    public const string Section = "Limits";

    /// <summary>The command-line options of the limits and their keys in <see cref="Section"/>.</summary>
    public static IReadOnlyDictionary<string, string> Switches { get; } = new Dictionary<string, string>
    {
        ["--max-connections"] = nameof(MaxConnections), ["--keep-alive-seconds"] = nameof(KeepAliveSeconds),
        ["--header-seconds"] = nameof(HeaderSeconds), ["--champions-per-player"] = nameof(ChampionsPerPlayer),
        ["--pattern-budget-ms"] = nameof(PatternBudgetMs), ["--max-alternatives"] = nameof(MaxAlternatives),
        ["--max-subqueries"] = nameof(MaxSubQueries), ["--signups"] = nameof(SignUps), ["--signup-seconds"] = nameof(SignUpSeconds),
        ["--logins"] = nameof(Logins), ["--login-seconds"] = nameof(LoginSeconds), ["--limit-loopback"] = nameof(LimitLoopback),
    };

    /// <summary>The limits a configuration section holds, checked; defaults for what it leaves out.</summary>
    public static ServerLimits From(IConfigurationSection settings)
    {
        var d = new ServerLimits();
        int Number(string key, int fallback, int min) => ServerOptions.Number(settings, key, fallback, min);
        string? loopback = settings[nameof(LimitLoopback)];
        return new ServerLimits
        {
            MaxConnections = Number(nameof(MaxConnections), d.MaxConnections, 1),
            KeepAliveSeconds = Number(nameof(KeepAliveSeconds), d.KeepAliveSeconds, 1),
            HeaderSeconds = Number(nameof(HeaderSeconds), d.HeaderSeconds, 1),
            ChampionsPerPlayer = Number(nameof(ChampionsPerPlayer), d.ChampionsPerPlayer, 1),
            PatternBudgetMs = Number(nameof(PatternBudgetMs), d.PatternBudgetMs, 1),
            MaxAlternatives = Number(nameof(MaxAlternatives), d.MaxAlternatives, 1),
            MaxSubQueries = Number(nameof(MaxSubQueries), d.MaxSubQueries, 1),
            SignUps = Number(nameof(SignUps), d.SignUps, 0),
            SignUpSeconds = Number(nameof(SignUpSeconds), d.SignUpSeconds, 1),
            Logins = Number(nameof(Logins), d.Logins, 0),
            LoginSeconds = Number(nameof(LoginSeconds), d.LoginSeconds, 1),
            LimitLoopback = loopback switch
            {
                null or "" => d.LimitLoopback,
                "1" => true,
                "0" => false,
                _ => throw new ArgumentException($"{ServerOptions.OptionOf(nameof(LimitLoopback), settings)} needs 0 or 1, not '{loopback}'"),
            },
        };
    }
}
