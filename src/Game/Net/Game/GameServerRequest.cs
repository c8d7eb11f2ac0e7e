using System.Collections;
using Gridbots.Engine;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Net.Game;

/// <summary>
/// One exchange with the game server as a routine of the engine: the first step may decline to send; otherwise
/// it builds the body (reading the signed-in player then), sends it and hands the runner the pending send to
/// wait on. The second step, on the main thread once the send has completed, hands the reply on. A finished or
/// disposed routine stays finished; a routine disposed while it waits never looks at its reply.
/// </summary>
public abstract class GameServerExchange : IEnumerator, IDisposable
{
    private Task<GameServerReply>? _send;
    private object? _awaited;
    private bool _disposed;
    private int _step;

    /// <summary>The kind's path, joined to the base address.</summary>
    protected abstract string Path { get; }

    /// <summary>The session token the request carries: by default the signed-in player's, read at the first step.</summary>
    protected virtual string? SessionToken => (ServiceUser.GetCurrent() as IGameServerPlayer)?.GameSessionToken;

    /// <summary>The body, built at the first step; null for a routine that did not send.</summary>
    public GameRequestBody? Body { get; private set; }

    /// <summary>The HTTP request in flight, made at the first step.</summary>
    public HttpRequestMessage? Request { get; private set; }

    /// <summary>How the exchange ended, once it has; null before, and for a request that was never sent.</summary>
    public GameServerReply? Reply { get; private set; }

    /// <summary>0 not started, 1 waiting for the reply, -1 finished.</summary>
    public int Step => _step;

    public object? Current => _awaited;

    /// <summary>Tests (and takes) what the request needs before it is sent; false finishes the routine without sending.</summary>
    protected virtual bool BeforeSend() => true;

    /// <summary>Adds the kind's properties in the kind's order; fails when an identity the kind needs is missing.</summary>
    protected abstract void BuildBody(GameRequestBody body);

    /// <summary>Handles how the exchange ended: a failure (transport error, time-out or HTTP error status) or a reply.</summary>
    protected abstract void OnCompleted(GameServerReply reply);

    public bool MoveNext()
    {
        int step = _step;
        _step = -1;
        if (step == 0)
        {
            if (!BeforeSend()) return false;
            var body = new GameRequestBody();
            BuildBody(body);
            Body = body;
            Request = GameServerHttp.CreateRequest(Path, body.ToUtf8(), SessionToken);
            _send = GameServerHttp.SendAsync(Request);
            _awaited = Wait.For(_send);
            if (!_disposed) _step = 1;
            return true;
        }
        if (step == 1)
        {
            Reply = _send!.Result;
            OnCompleted(Reply);
        }
        return false;
    }

    /// <summary>Not supported: a request is sent once.</summary>
    public void Reset() => throw new NotSupportedException("A game server request cannot be restarted.");

    /// <summary>Marks the routine finished; nothing is cancelled and nothing more is sent or called.</summary>
    public void Dispose()
    {
        _disposed = true;
        _step = -1;
    }
}

/// <summary>
/// One request of the game's client to the game server: a failure is written to the log and dropped, a reply
/// is handled by the kind.
/// </summary>
public abstract class GameServerRequest : GameServerExchange
{
    private readonly EngineLog? _log;

    protected GameServerRequest(EngineLog? log) => _log = log;

    /// <summary>True once a reply came and was handled without a fault: the server took the request.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Handles the reply text of a request that succeeded; throws when it is not of the kind's shape.</summary>
    protected abstract void HandleReply(string text);

    protected sealed override void OnCompleted(GameServerReply reply)
    {
        if (reply.Failed) WriteLog(reply.ErrorText!);
        else
        {
            HandleReply(reply.Text);
            Succeeded = true;
        }
    }

    /// <summary>The current user's object id; fails when nobody is signed in.</summary>
    protected static string? UserId()
    {
        var user = ServiceUser.GetCurrent() ?? throw new InvalidOperationException("No user is signed in: the game server request was not sent.");
        return user.ObjectId;
    }

    /// <summary>The object id of the current player's profile record; fails when the current user is no player or has no profile record.</summary>
    protected static string? ProfileId()
    {
        var user = ServiceUser.GetCurrent() ?? throw new InvalidOperationException("No user is signed in: the game server request was not sent.");
        if (user is not IGameServerPlayer player)
            throw new InvalidOperationException("The signed-in user is not a player account: the game server request was not sent.");
        var profile = player.GetProfileRecord() ?? throw new InvalidOperationException("The signed-in player has no profile record: the game server request was not sent.");
        return profile.ObjectId;
    }

    private void WriteLog(string line)
    {
        var log = _log ?? GameApiClient.Log;
        if (log != null) log.Info(line);
        else Console.Error.WriteLine(line);
    }
}
