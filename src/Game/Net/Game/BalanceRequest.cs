using System.Text.Json;
using Gridbots.Engine;

namespace Gridbots.Game.Net.Game;

/// <summary>
/// The player's balance, asked of the game server for the signed-in player and their profile. The reply is
/// <c>[balance]</c>, or JSON null for no answer; a reply of another shape is logged and counts as no answer.
/// </summary>
public sealed class BalanceRequest(EngineLog? log) : GameServerRequest(log)
{
    private readonly EngineLog? _log = log;

    /// <summary>The balance of a good reply; null before it or without one.</summary>
    public int? Balance { get; private set; }

    protected override string Path => GameServerRoutes.Balance;

    protected override void BuildBody(GameRequestBody body) =>
        body.Text(GameWireKeys.UserId, UserId()).Text(GameWireKeys.ProfileId, ProfileId());

    protected override void HandleReply(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return;
            // Only a number is read as an int: a text (even one holding a lone surrogate escape) is another shape.
            if (root.ValueKind == JsonValueKind.Array && root.GetArrayLength() > 0 && root[0].ValueKind == JsonValueKind.Number
                && root[0].TryGetInt32(out int balance))
            {
                Balance = balance;
                return;
            }
            _log?.Warning("The game server's balance reply is not an array with the balance first.");
        }
        catch (JsonException e)
        {
            _log?.Warning($"The game server's balance reply is not valid JSON: {e.Message}");
        }
    }
}
