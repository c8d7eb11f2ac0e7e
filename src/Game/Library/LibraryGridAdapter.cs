using Gridbots.Engine;

namespace Gridbots.Game.Library;

/// <summary>
/// The item library's grid, as far as a match needs it: the flag that says its item list has been loaded from
/// the game server. A cleared flag makes the next refresh load the list again; a won match clears it, because
/// the settlement changed what the player owns.
/// </summary>
public sealed class LibraryGridAdapter : Trait
{
    /// <summary>Set once the item list has been loaded from the game server.</summary>
    public bool Loaded;
}
