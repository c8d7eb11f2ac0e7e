using System.Numerics;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;

namespace Gridbots.Driver;

/// <summary>
/// The player's hands: what a script does to the game. The headless host performs each at once, frames and all;
/// the window feeds each into its coming frames through its own input path.
/// </summary>
public interface IPlayerInput
{
    /// <summary>A press and release at the centre of an element.</summary>
    void Click(UiRect element);

    void Type(string text);

    /// <summary>A key pressed and released.</summary>
    void Press(Key key);

    /// <summary>The wheel turned over a point.</summary>
    void Scroll(Vector2 at, float amount);
}
