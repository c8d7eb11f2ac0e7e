using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Game;

/// <summary>
/// A test's hold on the process-wide game server settings: the base address points at the given loopback server
/// and nobody is signed in; disposing gives the address back and signs the user out again.
/// </summary>
public sealed class GameServerScope : IDisposable
{
    private readonly string _savedBase = GameServerConfig.BaseAddress;

    public GameServerScope(string address)
    {
        GameServerConfig.BaseAddress = address;
        ServiceUser.SetCurrent(null);
    }

    public void Dispose()
    {
        GameServerConfig.BaseAddress = _savedBase;
        ServiceUser.SetCurrent(null);
    }
}
