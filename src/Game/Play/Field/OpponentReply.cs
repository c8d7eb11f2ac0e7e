using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Engine.Json;
using Gridbots.Game.Net.Game;

namespace Gridbots.Game.Play.Field;

/// <summary>Reads the opponent that the game server's level reply names for a staked match.</summary>
internal static class OpponentReply
{
    private static readonly JsonDocumentOptions _strictReply = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// The opponent of a level reply (<c>[name, layout, program, [{points}…]]</c>), cleaned and checked so that it can
    /// be put on the field, with the colour opposite to the player's; null for JSON null and for a reply that cannot
    /// be used (logged and told through <paramref name="tell"/>).
    /// </summary>
    public static LevelEntry? Read(string replyText, LevelEntry player, int gridSize, EngineLog log, Action<string> tell)
    {
        JsonNode? root;
        try
        {
            JsonTextCheck.RefuseUnpairedSurrogates(replyText);
            root = JsonNode.Parse(replyText, documentOptions: _strictReply);
        }
        catch (JsonException e)
        {
            log.Warning($"The game server's opponent is not valid JSON: {e.Message}");
            tell(FieldStrings.OpponentUnusable);
            return null;
        }
        if (root == null) return null;
        try
        {
            if (root is not JsonArray reply || reply.Count < 4) throw new FormatException("the reply is not an array of four values");
            string name = Text(reply[0], "the opponent's name");
            string layout = Text(reply[1], "the opponent's layout");
            string program = Text(reply[2], "the opponent's program");
            if (reply[3] is not JsonArray amounts) throw new FormatException("the opponent's amounts are not an array");
            long sum = 0;
            foreach (var amount in amounts)
            {
                if (amount is not JsonObject o || o[GameWireKeys.Points] is not JsonValue p || !p.TryGetValue(out int points))
                    throw new FormatException($"an amount is not an object with an int '{GameWireKeys.Points}'");
                sum += points;
            }
            long value = sum * 10;
            if (value < int.MinValue || value > int.MaxValue) throw new FormatException("the opponent's value is out of range");
            // Everything the build reads is checked here, before the field is touched.
            if (UnitNormalisation.Prepare(ref layout, ref program, gridSize, out string detail) != UnitFault.None) throw new FormatException(detail);
            return new LevelEntry
            {
                Layout = layout,
                Program = program,
                Name = name,
                Value = (int)value,
                Colour = (1 - player.Colour.R, 1 - player.Colour.G, 1 - player.Colour.B),
            };
        }
        catch (Exception e)
        {
            // Whatever the server sent, the player gets the selection back rather than a stuck screen.
            log.Warning($"The game server's opponent cannot be used: {e.Message}");
            tell(FieldStrings.OpponentUnusable);
            return null;
        }
    }

    private static string Text(JsonNode? node, string what) =>
        node is JsonValue v && v.TryGetValue(out string? s) ? s : throw new FormatException($"{what} is not a text");
}
