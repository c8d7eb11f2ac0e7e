using Gridbots.Engine;

namespace Gridbots.Game.Net.Game;

/// <summary>
/// The one entry point to the game's own server. Each operation only stores its arguments in a new request
/// routine and returns it; the caller runs the routine on the engine (a routine of its transport host), and
/// nothing is read, built or sent until then. A failed request is written to the log and dropped: its callback
/// never comes.
/// </summary>
public sealed class GameApiClient
{
    private readonly EngineLog? _log;

    public GameApiClient() { }

    /// <summary>A client whose routines write their failures to <paramref name="log"/> instead of <see cref="Log"/>.</summary>
    public GameApiClient(EngineLog log) => _log = log;

    /// <summary>Where routines of clients made without a log write failed requests; the game sets it to its scene's log. Unset, they go to standard error.</summary>
    public static EngineLog? Log
    {
        get => GameSettings.Current.GameServerLog;
        set => GameSettings.Current.GameServerLog = value;
    }

    /// <summary>The units the player owns or is offered, for the library's grid; the callback gets them in reply order.</summary>
    public FetchRecordListRequest FetchRecordList(Action<List<RecordListEntry>>? callback) => new(callback, _log);

    /// <summary>The server's text for the account panel; needs nobody signed in.</summary>
    public FetchTextRequest FetchText(Action<string?>? callback) => new(callback, _log);

    /// <summary>Sells the named unit (the library's sell button); the callback gets the amount the sale pays.</summary>
    public QueryIntRequest QueryInt(string? name, Action<int>? callback) => new(name, callback, _log);

    /// <summary>Buys the named unit (the library's buy button); the callback gets the price and the balance before the purchase.</summary>
    public QueryIntPairRequest QueryIntPair(string? name, Action<int, int>? callback) => new(name, callback, _log);

    /// <summary>Pays the stake of a staked match lost against the named opponent; nothing is called back.</summary>
    public SubmitNameValueRequest SubmitNameValue(string? name, int stake) => new(name, stake, _log);

    /// <summary>Reports a settled result (a name and a value) for any signed-in user; nothing is called back.</summary>
    public ReportNameValueRequest ReportNameValue(string? name, int value) => new(name, value, _log);

    /// <summary>Asks the server to accept a name; the callback runs only when it answers 0.</summary>
    public CheckNameRequest CheckName(string? name, Action? callback) => new(name, callback, _log);

    /// <summary>Settles a staked match won against the named opponent, sending the player's unit; the callback gets the settlement's name and value.</summary>
    public SettleMatchRequest SettleMatch(string? name, int stake, string? layoutText, string? programText, Action<string?, int>? callback) =>
        new(name, stake, layoutText, programText, callback, _log);
}
