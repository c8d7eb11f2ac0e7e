using Gridbots.Engine.Behaviour;

namespace Gridbots.Game.Play.Units;

/// <summary>Calls <see cref="Regain"/> (the unit frees its cast points) and succeeds.</summary>
public sealed class Zero : ActionTask
{
    public Action? Regain;

    protected override TaskResult OnUpdate()
    {
        Regain?.Invoke();
        return TaskResult.Success;
    }
}

/// <summary>Empties the three target variables and succeeds.</summary>
public sealed class Clean : ActionTask
{
    public TransformVariable? BoardTransform;
    public TransformVariable? BombTransform;
    public TransformVariable? WallTransform;

    protected override TaskResult OnUpdate()
    {
        if (BoardTransform != null) BoardTransform.Value = null;
        if (BombTransform != null) BombTransform.Value = null;
        if (WallTransform != null) WallTransform.Value = null;
        return TaskResult.Success;
    }
}

/// <summary>
/// Runs every child in order whatever each returns; fails when any child failed, else ends with the last
/// child's result (and fails when it has no children).
/// </summary>
public sealed class OverSequence : CompositeTask
{
    private int _currentChildIndex;
    private TaskResult _executionStatus = TaskResult.Inactive;

    public override int CurrentChildIndex => _currentChildIndex;

    public override bool CanRunChild() => _currentChildIndex < RunChildren.Count;

    public override void OnChildFinished(int index, TaskResult result)
    {
        _currentChildIndex++;
        if (_executionStatus != TaskResult.Failure) _executionStatus = result;
    }

    public override void OnConditionalAbort(int childIndex)
    {
        _currentChildIndex = childIndex;
        _executionStatus = TaskResult.Inactive;
    }

    public override TaskResult Result => _executionStatus;

    protected override void OnEnd()
    {
        _currentChildIndex = 0;
        _executionStatus = TaskResult.Inactive;
    }
}
