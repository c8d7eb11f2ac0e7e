using System.Collections;
using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// The level request of a staked match as a routine of the engine: the first step sends the player's unit and
/// stake, the second handles the reply on the main thread. A failed request, JSON null or an opponent that
/// cannot be used bring the selection panel back; a usable opponent becomes the second entry and the field is
/// built for the stake. Either way the busy indicator goes down. Disposed while it waits, it never looks at
/// the reply.
/// </summary>
public sealed class LevelFetchRoutine : IEnumerator, IDisposable
{
    private readonly int _value;
    private readonly string _layout;
    private readonly string _program;
    private readonly List<JsonObject> _entries;
    private readonly LevelLoader _loader;
    private Task<GameServerReply>? _send;
    private object? _current;
    private bool _disposed;
    private int _step;

    internal LevelFetchRoutine(int value, string layout, string program, List<JsonObject> entries, LevelLoader loader)
    {
        _value = value;
        _layout = layout;
        _program = program;
        _entries = entries;
        _loader = loader;
    }

    /// <summary>The body, made at the first step.</summary>
    public GameRequestBody? Body { get; private set; }

    public HttpRequestMessage? Request { get; private set; }

    /// <summary>0 not started, 1 waiting for the reply, −1 finished.</summary>
    public int Step => _step;

    public object? Current => _current;

    public bool MoveNext()
    {
        int step = _step;
        _step = -1;
        if (step == 0)
        {
            var user = ServiceUser.GetCurrent();
            var preferences = _loader.Scene?.Services.Preferences;
            int best = preferences != null && preferences.HasKey(FieldPreferenceKeys.BestValue)
                ? preferences.GetInt(FieldPreferenceKeys.BestValue)
                : GameWireValues.NoBestValue;
            Body = new GameRequestBody()
                .Text(GameWireKeys.UserId, user?.ObjectId)
                .Int(GameWireKeys.Best, best)
                .Int(GameWireKeys.Stake, _value / 10)
                .Text(GameWireKeys.Layout, _layout)
                .Text(GameWireKeys.Program, _program);
            Request = GameServerHttp.CreateRequest(GameServerRoutes.Level, Body.ToUtf8(), (user as IGameServerPlayer)?.GameSessionToken);
            _send = GameServerHttp.SendAsync(Request);
            _current = Wait.For(_send);
            if (!_disposed) _step = 1;
            return true;
        }
        if (step == 1) HandleReply(_send!.Result);
        return false;
    }

    private void HandleReply(GameServerReply reply)
    {
        var selection = _loader.SelectionPanel;
        if (reply.Failed)
        {
            _loader.Scene?.Log.Info(reply.ErrorText!);
            _loader.Finish(selection);
            return;
        }
        var opponent = _loader.ReadOpponent(reply.Text, LevelEntry.FromJson(_entries[0]));
        if (opponent == null)
        {
            _loader.Finish(selection);
            return;
        }
        _entries.Add(opponent.ToJson());
        _loader.Finish(_loader.TryBuildPlayField(_entries, staked: true) ? _loader.NextPanel : selection);
    }

    /// <summary>Not supported: a level request is sent once.</summary>
    public void Reset() => throw new NotSupportedException("A level request cannot be restarted.");

    public void Dispose()
    {
        _disposed = true;
        _step = -1;
    }
}
