namespace Gridbots.Game.Library;

/// <summary>The play field's slots for the coming match, as the library's pickers take and give them back.</summary>
public interface IMatchSlots
{
    int SlotCount { get; }

    void AddSlot();

    /// <summary>Removes the slot at an index; an index outside the slots raises the list's error.</summary>
    void RemoveSlotAt(int index);
}

public static class MatchSlots
{
    /// <summary>Gives back the last slot, when there is one; false when there is none (or no play field).</summary>
    public static bool RemoveLast(IMatchSlots? slots)
    {
        if (slots == null || slots.SlotCount <= 0) return false;
        slots.RemoveSlotAt(slots.SlotCount - 1);
        return true;
    }
}
