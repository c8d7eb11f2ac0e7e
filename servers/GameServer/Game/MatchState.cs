namespace Gridbots.Server.Game;

/// <summary>Where a staked match stands: open from the level request until the player pays the loss or settles the win.</summary>
public enum MatchState
{
    Open,
    Won,
    Lost,
}

/// <summary>The texts the <c>matches</c> table stores for each <see cref="MatchState"/>.</summary>
public static class MatchStates
{
    public const string Open = "open", Won = "won", Lost = "lost";

    public static string Stored(MatchState state) => state switch
    {
        MatchState.Open => Open,
        MatchState.Won => Won,
        MatchState.Lost => Lost,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };

    public static MatchState Parse(string stored) => stored switch
    {
        Open => MatchState.Open,
        Won => MatchState.Won,
        Lost => MatchState.Lost,
        _ => throw new InvalidDataException($"a stored match has the unknown state '{stored}'"),
    };
}
