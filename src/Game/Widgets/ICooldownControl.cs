namespace Gridbots.Game.Widgets;

/// <summary>
/// A control that sends requests to the game server and that the cooldown gate locks while the countdown
/// runs: the gate turns the trait off, makes the button on its object non-interactable and writes the seconds
/// left into a label below it. Implemented by traits only.
/// </summary>
public interface ICooldownControl;

/// <summary>A panel whose content a refresh button asks for again (the server text panel).</summary>
public interface IRefreshablePanel
{
    void Refresh();
}
