namespace Gridbots.Game.Model;

/// <summary>Which map of a step a slot widget works on.</summary>
public enum BlockSlotMode
{
    None = 0,
    Conditions = 1,
    Actions = 2,
}
