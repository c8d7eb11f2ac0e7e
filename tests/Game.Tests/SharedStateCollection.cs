namespace Gridbots.Game.Tests;

/// <summary>
/// Tests that build scenes holding the process-wide main-thread queue run one after another, never beside
/// each other, so that each sees only its own queue.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateCollection
{
    public const string Name = "Process-wide game state";
}
