using Gridbots.Engine;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// The component on a transport host that runs the game's request routines. A routine started here belongs to
/// this component, so hiding or disabling the widget that started it does not cancel the request.
/// </summary>
public sealed class WwwServiceTransport : Trait;
