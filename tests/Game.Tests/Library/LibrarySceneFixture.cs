using System.Diagnostics;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Library;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Scenes;
using Gridbots.Game.Tests.App;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Library;

/// <summary>The game's scene on a data folder of its own, started and run until the library has opened its first unit.</summary>
public sealed class LibraryScene : IDisposable
{
    public LibraryScene(string data)
    {
        Host = new HeadlessHost(new HeadlessOptions { DataFolder = data });
        GameScenes.Build(Host.Scene);
        Startup = Host.Scene.FindTrait<LibraryStartup>()!;
        StartupFixture.StepUntil(Host, () => Startup.Done);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public LibraryStartup Startup { get; }
    public LibraryGridAdapter Grid => Startup.Grid!;
    public ItemDetailsArea Details => Startup.CurrentUnit!.Details!;

    /// <summary>Clicks the centre of an element and runs a frame.</summary>
    public void Click(UiRect element) => Host.Click(element);

    public void Click(JsonWidget widget) => Click(widget.OwnElement!);

    /// <summary>Clicks the grid cell of the item at a position.</summary>
    public void ClickCell(int index) => Click(Grid.VisibleHolders.Single(h => h.ItemIndex == index).Root);

    /// <summary>Runs frames, with real time passing for server replies, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 10)
    {
        Assert.True(Host.StepUntil(condition, grace: TimeSpan.FromSeconds(seconds)), "the library did not get there in time");
        Host.Step();
    }

    /// <summary>The game's own account dialog (hidden until its button is clicked).</summary>
    public AccountDialog Account =>
        Host.Scene.Find(AccountScene.Canvas)!.GetTraitInChildren<AccountDialog>(includeInactive: true)!;

    /// <summary>Signs a player in with the account dialog's login; returns the outcome once the reply is handled.</summary>
    public string Login(string name, string password)
    {
        var login = Account.Login(name, password, null);
        Account.Launch(login);
        RunUntil(() => login.Outcome != null);
        return login.Outcome!;
    }

    /// <summary>Signs a player in with the account dialog's login; the account becomes the current user.</summary>
    public PlayerAccount SignIn(string name, string password) =>
        Login(name, password) == AccountKeys.LoginSignedIn && ServiceUser.GetCurrent() is PlayerAccount account
            ? account
            : throw new InvalidOperationException("the login was refused");

    public void Dispose() => Host.Dispose();
}

public static class PlayerAccountBalance
{
    /// <summary>The balance in the account's profile record as the game holds it; null without one.</summary>
    public static int? Balance(this PlayerAccount account) => account.ProfileRecord?.GetNumber()?.GetValue();
}
