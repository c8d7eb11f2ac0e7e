using Gridbots.Game.Model;

namespace Gridbots.Game.Editor.Parameters;

/// <summary>
/// One parameter slot of a step: a condition kind (mode <see cref="BlockSlotMode.Conditions"/>) or an
/// action kind (mode <see cref="BlockSlotMode.Actions"/>). The kind of the other family is not read.
/// </summary>
public readonly record struct StepSlot(BlockSlotMode Mode, BlockConditionKind ConditionKind, BlockActionKind ActionKind)
{
    public static StepSlot Condition(BlockConditionKind kind) => new(BlockSlotMode.Conditions, kind, default);

    public static StepSlot Action(BlockActionKind kind) => new(BlockSlotMode.Actions, default, kind);

    /// <summary>Whether the mode names one of the step's two maps.</summary>
    public bool HasMap => Mode is BlockSlotMode.Conditions or BlockSlotMode.Actions;

    /// <summary>
    /// The step's record for this slot. Throws <see cref="InvalidOperationException"/> when the mode names no
    /// map and <see cref="KeyNotFoundException"/> when the step has no record for the kind.
    /// </summary>
    public BlockParameters RecordOf(ProgramBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        return Mode switch
        {
            BlockSlotMode.Conditions => block.Conditions[ConditionKind],
            BlockSlotMode.Actions => block.Actions[ActionKind],
            _ => throw new InvalidOperationException($"Slot mode {(int)Mode} names neither the conditions nor the actions of a step."),
        };
    }

    /// <summary>The step's record for this slot, or null when the mode names no map or the kind has none.</summary>
    public BlockParameters? FindRecord(ProgramBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        return Mode switch
        {
            BlockSlotMode.Conditions => block.Conditions.TryGetValue(ConditionKind, out var c) ? c : null,
            BlockSlotMode.Actions => block.Actions.TryGetValue(ActionKind, out var a) ? a : null,
            _ => null,
        };
    }

    /// <summary>Removes the slot's record from the step; true when there was one to remove.</summary>
    public bool RemoveFrom(ProgramBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        return Mode switch
        {
            BlockSlotMode.Conditions => block.Conditions.Remove(ConditionKind),
            BlockSlotMode.Actions => block.Actions.Remove(ActionKind),
            _ => false,
        };
    }

    public override string ToString() => Mode switch
    {
        BlockSlotMode.Conditions => $"condition {(int)ConditionKind}",
        BlockSlotMode.Actions => $"action {(int)ActionKind}",
        _ => $"slot mode {(int)Mode}",
    };
}
