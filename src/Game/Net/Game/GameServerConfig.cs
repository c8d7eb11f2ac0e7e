namespace Gridbots.Game.Net.Game;

/// <summary>
/// The settings of the game's own server and of what is shared with it, read from the process's
/// <see cref="GameSettings"/>. The desktop program names the base address from <c>--server URL</c>, else from
/// <c>$GRIDBOTS_SERVER</c>; unnamed, it is the local server's address. Paths are joined to it by plain concatenation.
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
    public static string BaseAddress
    {
        get => GameSettings.Current.GameServerAddress;
        internal set => GameSettings.Current.GameServerAddress = value;
    }

    /// <summary>The text one settings panel shows read-only, for the player to read and copy.</summary>
    public static string DisplayText { get; } = "gridbots-server-1";

    /// <summary>The number of cells on each side of a unit's block layout grid; components copy it when they are made.</summary>
    public static readonly int GridSize = Gridbots.Game.Model.UnitLimits.GridSize;

    /// <summary>Seconds the account controls stay locked; only the cooldown gate counts it down.</summary>
    public static int CountdownSeconds
    {
        get => GameSettings.Current.CountdownSeconds;
        set => GameSettings.Current.CountdownSeconds = value;
    }

    /// <summary>
    /// How long a request to the game server may take, from send to the whole reply, before it counts as a
    /// transport failure; a stalled server thus ends in the failure path instead of a request that waits for ever.
    /// </summary>
    public static TimeSpan RequestTimeout
    {
        get => GameSettings.Current.GameServerTimeout;
        internal set => GameSettings.Current.GameServerTimeout = value;
    }
}
