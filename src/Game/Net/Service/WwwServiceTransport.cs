using Gridbots.Engine;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// The backend service's transport component. Here it serves only as the host of background routines: the game
/// server's requests run on it, so they go on while the screen that started them changes, and end with its object.
/// </summary>
public sealed class WwwServiceTransport : Trait;
