using Gridbots.Driver;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Library;

/// <summary>Signing a player in on the headless game through its own account dialog's login.</summary>
public static class GameSignIn
{
    /// <summary>Signs a player in with the account dialog's login; returns the outcome once the reply is handled.</summary>
    public static string Login(this HeadlessGame game, string name, string password)
    {
        var login = game.AccountDialog.Login(name, password, null);
        game.AccountDialog.Launch(login);
        game.Host.Until(() => login.Outcome != null, "the login's reply").Step();
        return login.Outcome!;
    }

    /// <summary>Signs a player in with the account dialog's login; the account becomes the current user.</summary>
    public static PlayerAccount SignIn(this HeadlessGame game, string name, string password) =>
        game.Login(name, password) == AccountKeys.LoginSignedIn && ServiceUser.GetCurrent() is PlayerAccount account
            ? account
            : throw new InvalidOperationException("the login was refused");

    /// <summary>The balance in the account's profile record as the game holds it; null without one.</summary>
    public static int? Balance(this PlayerAccount account) => account.ProfileRecord?.GetNumber()?.GetValue();
}
