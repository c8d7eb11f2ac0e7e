namespace Gridbots.Game.Model;

/// <summary>Which map of a step a slot widget works on.</summary>
public enum BlockSlotMode
{
    SlotNone = 0,
    SlotConditions = 1,
    SlotActions = 2,
}
