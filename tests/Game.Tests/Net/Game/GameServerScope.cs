using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Game;

/// <summary>
/// A test's own game server settings: the base address points at the given loopback server and nobody is signed
/// in, for the test and the game code it runs only.
/// </summary>
public sealed class GameServerScope : SettingsScope
{
    public GameServerScope(string address)
    {
        Settings.GameServerAddress = address;
        Settings.CurrentUser = null;
    }
}
