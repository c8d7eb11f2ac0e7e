using System.Globalization;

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

    /// <summary>True when <paramref name="option"/> is one of the limits' options.</summary>
    public static bool Names(string option) => option is "--max-connections" or "--keep-alive-seconds" or "--header-seconds" or "--champions-per-player"
        or "--pattern-budget-ms" or "--max-alternatives" or "--max-subqueries"
        or "--signups" or "--signup-seconds" or "--logins" or "--login-seconds" or "--limit-loopback";

    /// <summary>These limits with one option set to its value (an option that <see cref="Names"/> accepts).</summary>
    public ServerLimits With(string option, string value)
    {
        int Number(int min) =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min
                ? n
                : throw new ArgumentException($"{option} needs a whole number of at least {min}, not '{value}'");
        return option switch
        {
            "--max-connections" => this with { MaxConnections = Number(1) },
            "--keep-alive-seconds" => this with { KeepAliveSeconds = Number(1) },
            "--header-seconds" => this with { HeaderSeconds = Number(1) },
            "--champions-per-player" => this with { ChampionsPerPlayer = Number(1) },
            "--pattern-budget-ms" => this with { PatternBudgetMs = Number(1) },
            "--max-alternatives" => this with { MaxAlternatives = Number(1) },
            "--max-subqueries" => this with { MaxSubQueries = Number(1) },
            "--signups" => this with { SignUps = Number(0) },
            "--signup-seconds" => this with { SignUpSeconds = Number(1) },
            "--logins" => this with { Logins = Number(0) },
            "--login-seconds" => this with { LoginSeconds = Number(1) },
            "--limit-loopback" => this with { LimitLoopback = value is "1" ? true : value is "0" ? false : throw new ArgumentException($"{option} needs 0 or 1, not '{value}'") },
            _ => throw new ArgumentException($"unknown option '{option}'"),
        };
    }
}
