namespace Gridbots.Game.Net.Game;

/// <summary>One record of the game server's record list, its seven values in reply order.</summary>
public sealed record RecordListEntry(
    string? Name,
    string? LayoutText,
    string? ProgramText,
    int Number,
    IReadOnlyList<int> Amounts,
    IReadOnlyList<string?>? ProfileIds,
    string? OwnerId);
