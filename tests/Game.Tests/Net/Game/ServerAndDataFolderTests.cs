using Gridbots.Engine.Hosting;

namespace Gridbots.Game.Tests.Net.Game;

/// <summary>
/// The base of tests of the game against a loopback game server: the server address pointed at the server (or
/// its canned twin) with nobody signed in, and a new data folder; both are given back at the end.
/// </summary>
public abstract class ServerAndDataFolderTests : IClassFixture<GameServerFixture>, IDisposable
{
    private readonly GameServerScope _scope;
    private readonly TempFolder _dataFolder = new();

    protected ServerAndDataFolderTests(GameServerFixture fixture, string address)
    {
        Fixture = fixture;
        _scope = new GameServerScope(address);
    }

    protected GameServerFixture Fixture { get; }

    protected string DataFolder => _dataFolder.Path;

    /// <summary>Ends what the test class holds itself, before the settings and the data folder are given back.</summary>
    protected virtual void EndTest() { }

    public void Dispose()
    {
        EndTest();
        _scope.Dispose();
        _dataFolder.Dispose();
        GC.SuppressFinalize(this);
    }
}
