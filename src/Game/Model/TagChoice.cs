namespace Gridbots.Game.Model;

/// <summary>The three categories of objects on the play field that a step can target.</summary>
public enum TagChoice
{
    /// <summary>Units.</summary>
    Unit = 0,

    /// <summary>Bombs.</summary>
    Bomb = 1,

    /// <summary>Walls.</summary>
    Wall = 2,
}
