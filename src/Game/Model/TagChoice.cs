namespace Gridbots.Game.Model;

/// <summary>The three categories of objects on the play field that a step can target.</summary>
public enum TagChoice
{
    /// <summary>Units.</summary>
    TagA = 0,

    /// <summary>Bombs.</summary>
    TagB = 1,

    /// <summary>Walls.</summary>
    TagC = 2,
}
