using Gridbots.Engine;

namespace Gridbots.Game.Account;

/// <summary>A panel that shows one text supplied by the game server, fetched on request until it has arrived once.</summary>
public class ServerTextPanel : Trait
{
    /// <summary>Asks the game server for the panel's text unless it has arrived already.</summary>
    public virtual void Refresh()
    {
    }
}
