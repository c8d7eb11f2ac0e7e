using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;

namespace Gridbots.Driver;

/// <summary>The game's own scene in a headless host over a data folder, with the player's input performed at once.</summary>
public sealed class HeadlessGame : IPlayerInput, IDisposable
{
    public HeadlessGame(string dataFolder)
    {
        Host = new HeadlessHost(new HeadlessOptions { DataFolder = dataFolder });
        GameScenes.Build(Host.Scene);
    }

    /// <summary>The game on a data folder, run until it has started (<see cref="GameScreens.Started"/>) and one frame more.</summary>
    public static HeadlessGame Start(string dataFolder)
    {
        var game = new HeadlessGame(dataFolder);
        game.Host.Until(game.Scene.Started, "the game's start").Step();
        return game;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public LibraryStartup Startup => Scene.Startup()!;

    public LibraryGridAdapter Library => Scene.Library();

    public ItemDetailsArea UnitCard => Scene.UnitCard();

    public AccountDialog AccountDialog => Scene.AccountDialog();

    /// <summary>Clicks the library's grid cell of the item at a position.</summary>
    public void ClickCell(int index) => Click(Scene.LibraryCell(index));

    /// <summary>Clicks the centre of an element and runs the frame after.</summary>
    public void Click(UiRect element) => Host.Click(element);

    public void Click(Gridbots.Game.Widgets.JsonWidget widget) => Click(widget.OwnElement!);

    public void Type(string text) => Host.Type(text);

    public void Press(Key key) => Host.Key(key);

    public void Scroll(Vector2 at, float amount) => Host.Scroll(at, amount);

    public void Dispose() => Host.Dispose();
}
