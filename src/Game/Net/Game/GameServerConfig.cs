namespace Gridbots.Game.Net.Game;

/// <summary>The settings of the game's own server and of what is shared with it, fixed for the build.</summary>
public static class GameServerConfig
{
    /// <summary>The number of cells on each side of a unit's block layout grid; components copy it when they are made.</summary>
    public static readonly int gridSize = 7;

    /// <summary>The text one settings panel shows read-only, for the player to read and copy.</summary>
    public static string DisplayText { get; } = "gridbots-server-1";
}
