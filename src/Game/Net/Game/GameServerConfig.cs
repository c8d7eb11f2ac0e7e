namespace Gridbots.Game.Net.Game;

/// <summary>Settings of the game's own server and of what is shared with it, fixed for the build.</summary>
public static class GameServerConfig
{
    /// <summary>The number of cells on each side of a unit's block layout grid; components copy it when they are made.</summary>
    public static readonly int gridSize = 7;
}
