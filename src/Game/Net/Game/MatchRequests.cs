using System.Text.Json;
using Gridbots.Engine;

namespace Gridbots.Game.Net.Game;

/// <summary>Pays the stake of a lost match against the named opponent; the reply body is not read.</summary>
public sealed class SubmitNameValueRequest(string? name, int stake, EngineLog? log) : GameServerRequest(log)
{
    protected override string Path => GameServerRoutes.Loss;

    protected override void BuildBody(GameRequestBody body) => body
        .Text(GameWireKeys.UserId, UserId()).Text(GameWireKeys.ProfileId, ProfileId())
        .Text(GameWireKeys.Name, name).Int(GameWireKeys.Stake, stake);

    protected override void HandleReply(string text) { }
}

/// <summary>Reports a result (a name and a value); needs only a signed-in user, and the reply body is not read.</summary>
public sealed class ReportNameValueRequest(string? name, int value, EngineLog? log) : GameServerRequest(log)
{
    protected override string Path => GameServerRoutes.Result;

    protected override void BuildBody(GameRequestBody body) => body
        .Text(GameWireKeys.UserId, UserId()).Text(GameWireKeys.Name, name).Int(GameWireKeys.Value, value);

    protected override void HandleReply(string text) { }
}

/// <summary>Asks the server to accept a name; the callback runs only for a reply of 0.</summary>
public sealed class CheckNameRequest(string? name, Action? callback, EngineLog? log) : GameServerRequest(log)
{
    protected override string Path => GameServerRoutes.NameCheck;

    protected override void BuildBody(GameRequestBody body) =>
        body.Text(GameWireKeys.UserId, UserId()).Text(GameWireKeys.Name, name);

    protected override void HandleReply(string text)
    {
        using var document = GameReplyJson.Parse(text);
        int answer = GameReplyJson.ToInt32(document.RootElement, "the answer");
        if (answer == 0) callback?.Invoke();
    }
}

/// <summary>Settles a won match; the callback gets the reply's name and value. A JSON null reply calls nothing.</summary>
public sealed class SettleMatchRequest(string? name, int stake, string? layoutText, string? programText, Action<string?, int>? callback, EngineLog? log)
    : GameServerRequest(log)
{
    protected override string Path => GameServerRoutes.Settlement;

    protected override void BuildBody(GameRequestBody body) => body
        .Text(GameWireKeys.UserId, UserId()).Text(GameWireKeys.ProfileId, ProfileId())
        .Text(GameWireKeys.Name, name).Int(GameWireKeys.Stake, stake)
        .Text(GameWireKeys.Layout, layoutText).Text(GameWireKeys.Program, programText);

    protected override void HandleReply(string text)
    {
        using var document = GameReplyJson.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null || callback == null) return;
        string? resultName = GameReplyJson.TakeScalarText(GameReplyJson.Element(root, 0, "the settlement"), "the settlement's name");
        int resultValue = GameReplyJson.ToInt32(GameReplyJson.Element(root, 1, "the settlement"), "the settlement's value");
        callback(resultName, resultValue);
    }
}
