using Gridbots.Engine.Behaviour;

namespace Gridbots.Game.Play.Units;

/// <summary>Registers the units' task classes under their class names, the names the behaviour assets use.</summary>
public static class UnitTasks
{
    public static TaskRegistry Register(TaskRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry
            .Register<Zero>().Register<Clean>().Register<OverSequence>()
            .Register<CastBlock>().Register<CastBullet>()
            .Register<MoveDirect>().Register<MoveRotate>()
            .Register<OutsideCircle>().Register<InsideCircle>().Register<Subset>().Register<WithinDistance>()
            .Register<Switch>().Register<Flee>().Register<Pursue>().Register<Wander>()
            .Register<BoidFlock>();
    }

    private static readonly Lazy<TaskRegistry> _sharedRegistry = new(() => Register(TaskRegistry.Shared));

    /// <summary>The process-wide registry with the units' tasks in it.</summary>
    public static TaskRegistry Shared => _sharedRegistry.Value;
}
