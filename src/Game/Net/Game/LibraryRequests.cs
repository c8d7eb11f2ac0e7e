/*
 * Asks the game server for the player's record list, a text, the amount a sale pays, and a
 * purchase's price and balance. Each class supplies a path, a body and a reply reader; the
 * inherited MoveNext builds the body and sends it, and a later step passes a successful reply's
 * text to HandleReply. The base class logs a failed exchange, and the callback is then not run.
 * Values are read in full before the callback runs, so a fault while reading throws without
 * calling it and leaves Succeeded false.
 */
using System.Text.Json;
using Gridbots.Engine;

namespace Gridbots.Game.Net.Game;

/// <summary>The records the player owns or is offered; the callback gets them in reply order. A JSON null reply calls nothing.</summary>
public sealed class FetchRecordListRequest(Action<List<RecordListEntry>>? callback, EngineLog? log) : GameServerRequest(log)
{
    protected override string Path => GameServerRoutes.RecordList;

    /// <summary>
    /// Both ids are read while the body is built, so a missing user, a user that is no player or a
    /// missing profile record throws here, before anything is sent. MoveNext has by then marked the
    /// routine finished, so stepping it again does not retry.
    /// </summary>
    protected override void BuildBody(GameRequestBody body) =>
        body.Text(GameWireKeys.UserId, UserId()).Text(GameWireKeys.ProfileId, ProfileId());

    protected override void HandleReply(string text)
    {
        using var document = GameReplyJson.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return;
        var entries = new List<RecordListEntry>();
        // An object without members passes this test and reaches the callback as an empty list,
        // just as an empty array does.
        if (root.ValueKind == JsonValueKind.Object && root.EnumerateObject().Any())
            throw new GameReplyException("The game server's record list is an object with members, not an array of records.");
        // One malformed record throws out of the loop and discards the records already read.
        if (root.ValueKind == JsonValueKind.Array)
            foreach (var entry in root.EnumerateArray()) entries.Add(ReadEntry(entry));
        callback?.Invoke(entries);
    }

    private static RecordListEntry ReadEntry(JsonElement entry)
    {
        // Fewer than seven values would put the indexes below out of range; values after the
        // seventh are ignored.
        if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() < 7)
            throw new GameReplyException("A record of the game server's record list is not an array of seven values.");
        var amounts = ReadAmounts(entry[4]);
        var profileIds = ReadProfileIds(entry[5]);
        return new RecordListEntry(
            GameReplyJson.TakeScalarText(entry[0], "a record's name"),
            GameReplyJson.TakeScalarText(entry[1], "a record's layout"),
            GameReplyJson.TakeScalarText(entry[2], "a record's program"),
            GameReplyJson.ToInt32(entry[3], "a record's number"),
            amounts,
            profileIds,
            GameReplyJson.TakeScalarText(entry[6], "a record's owner id"));
    }

    /// <summary>The amount list: an array of objects, or a text holding one, each object giving its points member.</summary>
    private static List<int> ReadAmounts(JsonElement value)
    {
        // Both accepted forms are brought to one text first, so an array and a text holding an
        // array share the parse below.
        string? text = GameReplyJson.TakeText(value);
        if (text == null) throw new GameReplyException("A record's amount list is JSON null.");
        using var document = GameReplyJson.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
            throw new GameReplyException("A record's amount list is not an array of objects.");
        var amounts = new List<int>();
        foreach (var item in document.RootElement.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty(GameWireKeys.Points, out var points))
                throw new GameReplyException($"An entry of a record's amount list is not an object with a '{GameWireKeys.Points}' member.");
            // Two objects whose points members are 5 and 7 give the list 5, 7, in the order of the
            // array.
            amounts.Add(GameReplyJson.ToInt32(points, "an amount"));
        }
        return amounts;
    }

    /// <summary>The profile-id list: an array of scalars, or a text holding one; JSON null or an empty text gives no list.</summary>
    private static List<string?>? ReadProfileIds(JsonElement value)
    {
        string? text = GameReplyJson.TakeText(value);
        // No list (null) stays distinct from an empty one: an empty array passes on and returns a
        // list of no ids.
        if (string.IsNullOrEmpty(text)) return null;
        using var document = GameReplyJson.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
            throw new GameReplyException("A record's profile-id list is not an array.");
        var ids = new List<string?>();
        foreach (var item in document.RootElement.EnumerateArray())
            ids.Add(GameReplyJson.TakeScalarText(item, "a profile id"));
        return ids;
    }
}

/// <summary>The server's text; needs nobody signed in.</summary>
public sealed class FetchTextRequest(Action<string?>? callback, EngineLog? log) : GameServerRequest(log)
{
    protected override string Path => GameServerRoutes.Text;

    /// <summary>
    /// Adds no properties and never asks for the user id, which is what lets the request go out
    /// with nobody signed in.
    /// </summary>
    protected override void BuildBody(GameRequestBody body) { }

    protected override void HandleReply(string text)
    {
        using var document = GameReplyJson.Parse(text);
        var value = GameReplyJson.TakeScalarText(document.RootElement, "the server text");
        callback?.Invoke(value);
    }
}

/// <summary>One integer for a named record: the amount a sale pays.</summary>
public sealed class QueryIntRequest(string? name, Action<int>? callback, EngineLog? log) : GameServerRequest(log)
{
    protected override string Path => GameServerRoutes.Sale;

    protected override void BuildBody(GameRequestBody body) =>
        body.Text(GameWireKeys.UserId, UserId()).Text(GameWireKeys.ProfileId, ProfileId()).Text(GameWireKeys.Name, name);

    protected override void HandleReply(string text)
    {
        using var document = GameReplyJson.Parse(text);
        // Converted even when there is no callback, so a reply that is not an integer still
        // throws.
        int value = GameReplyJson.ToInt32(document.RootElement, "the amount");
        callback?.Invoke(value);
    }
}

/// <summary>Two integers for a named record: a purchase's price and the balance before it.</summary>
public sealed class QueryIntPairRequest(string? name, Action<int, int>? callback, EngineLog? log) : GameServerRequest(log)
{
    protected override string Path => GameServerRoutes.Purchase;

    protected override void BuildBody(GameRequestBody body) =>
        body.Text(GameWireKeys.UserId, UserId()).Text(GameWireKeys.ProfileId, ProfileId()).Text(GameWireKeys.Name, name);

    protected override void HandleReply(string text)
    {
        using var document = GameReplyJson.Parse(text);
        // Without a callback the text must still parse as JSON, but its two values are not
        // examined.
        if (callback == null) return;
        var root = document.RootElement;
        // The position in the reply decides the meaning: a reply of [120, 500] calls the callback
        // with price 120 and balance 500.
        int first = GameReplyJson.ToInt32(GameReplyJson.Element(root, 0, "the price and balance"), "the price");
        int second = GameReplyJson.ToInt32(GameReplyJson.Element(root, 1, "the price and balance"), "the balance");
        callback(first, second);
    }
}
