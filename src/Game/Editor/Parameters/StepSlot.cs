using Gridbots.Game.Model;

namespace Gridbots.Game.Editor.Parameters;

/// <summary>
/// One parameter slot of a step: a condition kind (mode <see cref="BlockSlotMode.SlotConditions"/>) or an
/// action kind (mode <see cref="BlockSlotMode.SlotActions"/>). The kind of the other family is not read.
/// </summary>
public readonly record struct StepSlot(BlockSlotMode Mode, BlockConditionKind ConditionKind, BlockActionKind ActionKind)
{
    public static StepSlot Condition(BlockConditionKind kind) => new(BlockSlotMode.SlotConditions, kind, default);

    public static StepSlot Action(BlockActionKind kind) => new(BlockSlotMode.SlotActions, default, kind);

    /// <summary>Whether the mode names one of the step's two maps.</summary>
    public bool HasMap => Mode is BlockSlotMode.SlotConditions or BlockSlotMode.SlotActions;

    /// <summary>
    /// The step's record for this slot. Throws <see cref="InvalidOperationException"/> when the mode names no
    /// map and <see cref="KeyNotFoundException"/> when the step has no record for the kind.
    /// </summary>
    public BlockParameters RecordOf(ProgramBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        return Mode switch
        {
            BlockSlotMode.SlotConditions => block.conditions[ConditionKind],
            BlockSlotMode.SlotActions => block.actions[ActionKind],
            _ => throw new InvalidOperationException($"Slot mode {(int)Mode} names neither the conditions nor the actions of a step."),
        };
    }

    /// <summary>The step's record for this slot, or null when the mode names no map or the kind has none.</summary>
    public BlockParameters? FindRecord(ProgramBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        return Mode switch
        {
            BlockSlotMode.SlotConditions => block.conditions.TryGetValue(ConditionKind, out var c) ? c : null,
            BlockSlotMode.SlotActions => block.actions.TryGetValue(ActionKind, out var a) ? a : null,
            _ => null,
        };
    }

    /// <summary>Removes the slot's record from the step; true when there was one to remove.</summary>
    public bool RemoveFrom(ProgramBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        return Mode switch
        {
            BlockSlotMode.SlotConditions => block.conditions.Remove(ConditionKind),
            BlockSlotMode.SlotActions => block.actions.Remove(ActionKind),
            _ => false,
        };
    }

    public override string ToString() => Mode switch
    {
        BlockSlotMode.SlotConditions => $"condition {(int)ConditionKind}",
        BlockSlotMode.SlotActions => $"action {(int)ActionKind}",
        _ => $"slot mode {(int)Mode}",
    };
}
