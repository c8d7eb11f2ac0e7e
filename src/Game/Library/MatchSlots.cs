using Gridbots.Engine;

namespace Gridbots.Game.Library;

/// <summary>The play field's slots for the coming match, as the library's pickers add and give them back.</summary>
public interface IMatchSlots
{
    int SlotCount { get; }

    void AddSlot();

    /// <summary>Removes the slot at an index; an index outside the slots raises the list's error.</summary>
    void RemoveSlotAt(int index);
}

/// <summary>
/// The slots of the coming match kept as a count, until a play field that carries them stands in the scene;
/// the play field's controller takes its place by carrying <see cref="IMatchSlots"/> itself.
/// </summary>
public sealed class MatchSlotCounter : Trait, IMatchSlots
{
    public int SlotCount { get; private set; }

    public void AddSlot() => SlotCount++;

    public void RemoveSlotAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, SlotCount);
        SlotCount--;
    }

    /// <summary>Gives back the last slot, when there is one; false when there is none.</summary>
    public static bool RemoveLast(IMatchSlots? slots)
    {
        if (slots == null || slots.SlotCount <= 0) return false;
        slots.RemoveSlotAt(slots.SlotCount - 1);
        return true;
    }
}
