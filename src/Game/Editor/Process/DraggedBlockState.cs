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
    private ProgramBlockCell? _cell;
    private ProgramBlock? _block;
    private DragPhase _phase;

    public void EnterPreparing(ProgramBlockCell liftedCell, ProgramBlock liftedBlock)
    {
        _cell = liftedCell;
        _block = liftedBlock;
        _phase = DragPhase.Preparing;
    }

    public void EnterDragging(PointerEvent? e) => _phase = DragPhase.Dragging;

    public void Reset()
    {
        _phase = DragPhase.None;
        _cell = null;
        _block = null;
    }

    public ProgramBlockCell? GetCell() => _cell;

    public ProgramBlock? GetBlock() => _block;

    public DragPhase GetPhase() => _phase;
}
