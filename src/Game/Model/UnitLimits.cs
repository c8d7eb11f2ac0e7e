namespace Gridbots.Game.Model;

/// <summary>Limits every unit keeps, whether the player's own or an opponent the game server sends.</summary>
public static class UnitLimits
{
    /// <summary>Longest layout or program text of a unit, in characters; the game server keeps units to the same size.</summary>
    public const int MaxTextLength = 16 * 1024;

    /// <summary>The cap in KiB, as the player reads it.</summary>
    public const int MaxTextKiB = MaxTextLength / 1024;

    /// <summary>The number of cells on each side of a unit's block layout grid.</summary>
    public const int GridSize = 7;
}
