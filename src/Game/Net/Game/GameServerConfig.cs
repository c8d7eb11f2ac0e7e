namespace Gridbots.Game.Net.Game;

/// <summary>
/// The settings of the game's own server and of what is shared with it, fixed when first read. The base address
/// comes from <c>--server URL</c> on the command line, else from <c>$GRIDBOTS_SERVER</c>, else it is the local
/// server's address; paths are joined to it by plain concatenation.
/// </summary>
public static class GameServerConfig
{
    /// <summary>The address of a game server started on this machine with its default port.</summary>
    public const string LocalServerAddress = "http://127.0.0.1:5180";

    /// <summary>The command-line option that names the game server.</summary>
    public const string ServerOption = "--server";

    /// <summary>The environment variable that names the game server when the command line does not.</summary>
    public const string ServerVariable = "GRIDBOTS_SERVER";

    /// <summary>The game server's base address; every request appends its path to it, nothing added or removed.</summary>
    public static string BaseAddress { get; internal set; } = ResolveBaseAddress(Environment.GetCommandLineArgs(), Environment.GetEnvironmentVariable(ServerVariable));

    /// <summary>The text one settings panel shows read-only, for the player to read and copy.</summary>
    public static string DisplayText { get; } = "gridbots-server-1";

    /// <summary>The number of cells on each side of a unit's block layout grid; components copy it when they are made.</summary>
    public static readonly int GridSize = Gridbots.Game.Model.UnitLimits.GridSize;

    /// <summary>Seconds the account controls stay locked; only the cooldown gate counts it down.</summary>
    public static int CountdownSeconds { get; set; }

    /// <summary>
    /// How long a request to the game server may take, from send to the whole reply, before it counts as a
    /// transport failure; a stalled server thus ends in the failure path instead of a request that waits for ever.
    /// </summary>
    public static TimeSpan RequestTimeout { get; internal set; } = TimeSpan.FromSeconds(15);

    /// <summary>The base address named by the arguments (<c>--server URL</c>), else by the variable, else the local server's.</summary>
    public static string ResolveBaseAddress(IReadOnlyList<string> args, string? variable)
    {
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == ServerOption && args[i + 1].Length > 0) return args[i + 1];
        return string.IsNullOrEmpty(variable) ? LocalServerAddress : variable;
    }
}
