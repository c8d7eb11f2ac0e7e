using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Play.Field;

/// <summary>
/// The base of field tests against a loopback game server: a field rig, and the server address pointed at the
/// server (or its canned twin) with nobody signed in; the rig and the settings are given back at the end.
/// </summary>
public abstract class ServerFieldTests : IClassFixture<GameServerFixture>, IDisposable
{
    private readonly GameServerScope _scope;

    protected ServerFieldTests(GameServerFixture server, string address)
    {
        Server = server;
        _scope = new GameServerScope(address);
    }

    protected GameServerFixture Server { get; }

    private protected FieldRig Rig { get; } = new();

    public void Dispose()
    {
        _scope.Dispose();
        Rig.Dispose();
        GC.SuppressFinalize(this);
    }
}
