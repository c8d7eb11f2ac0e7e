using Gridbots.Engine.Widgets;
using Gridbots.Game.Model;

namespace Gridbots.Game.Editor.Process;

/// <summary>Where a step drag stands.</summary>
public enum DragPhase
{
    None = 0,

    /// <summary>Lifted, not yet moved.</summary>
    Preparing = 1,

    Dragging = 2,
}

/// <summary>The process list's drag bookkeeping: the lifted cell, its step and the phase.</summary>
public sealed class DraggedBlockState
{
    private ProgramBlockCell? cell;
    private ProgramBlock? block;
    private DragPhase phase;

    public void EnterPreparing(ProgramBlockCell liftedCell, ProgramBlock liftedBlock)
    {
        cell = liftedCell;
        block = liftedBlock;
        phase = DragPhase.Preparing;
    }

    public void EnterDragging(PointerEvent? e) => phase = DragPhase.Dragging;

    public void Reset()
    {
        phase = DragPhase.None;
        cell = null;
        block = null;
    }

    public ProgramBlockCell? GetCell() => cell;

    public ProgramBlock? GetBlock() => block;

    public DragPhase GetPhase() => phase;
}
