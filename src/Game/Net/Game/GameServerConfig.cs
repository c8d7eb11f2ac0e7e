namespace Gridbots.Game.Net.Game;

/// <summary>The settings of the game's own server, fixed for the build.</summary>
public static class GameServerConfig
{
    /// <summary>The number of cells on each side of the block layout grid.</summary>
    public static int GridSize { get; } = 7;

    /// <summary>The text one settings panel shows read-only, for the player to read and copy.</summary>
    public static string DisplayText { get; } = "gridbots-server-1";
}
