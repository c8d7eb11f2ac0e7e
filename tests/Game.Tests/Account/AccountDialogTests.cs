/*
 * Tests the account dialog's fields, balance, logout, logging and access code, and the panel that
 * shows the server's text. Each test opens an AccountScreen on the test's data folder, then calls
 * the dialog directly or clicks through the screen. The current user, the backend log and the
 * server address are static, so tests set the ones they depend on. Routines advance when the host
 * steps, and a Step of -1 marks one that has ended.
 */
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Tests.Net.Game;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Account;

[IsolatedSettings]
public sealed class AccountDialogTests : ServerAndDataFolderTests
{
    public AccountDialogTests(GameServerFixture fixture) : base(fixture, fixture.ServerAddress) { }

    [Fact]
    public void TheModeTogglesEmptyTheirFieldsAndSwitchingOffChangesNothing()
    {
        using var screen = new AccountScreen(DataFolder);
        screen.OpenForm();
        var dialog = screen.Dialog;
        dialog.NameField.Text = "n";
        dialog.PasswordField.Text = "p";
        dialog.EmailField.Text = "e";
        // The calls with false come first, while the fields are filled, since a toggle group also
        // reports the mode being switched off; that report must not empty anything.
        dialog.OnLoginModeToggled(false);
        dialog.OnRegisterModeToggled(false);
        Assert.Equal(("n", "p", "e"), (dialog.NameField.Text, dialog.PasswordField.Text, dialog.EmailField.Text));
        dialog.OnRegisterModeToggled(true);
        Assert.Equal(("", "", ""), (dialog.NameField.Text, dialog.PasswordField.Text, dialog.EmailField.Text));
        dialog.EmailField.Text = "e";
        // Login mode hides the email panel but leaves the text in its field, unlike the change to
        // registration, which empties all three fields.
        dialog.OnLoginModeToggled(true);
        Assert.Equal("e", dialog.EmailField.Text);
        Assert.False(dialog.EmailPanel.Owner.ActiveSelf);

        // Reopening returns the submit to the code; the form, when opened again, keeps the last mode.
        dialog.OnRegisterModeToggled(true);
        screen.OpenForm();
        // After reopening, the mode and the panel disagree on purpose: the registration mode is
        // remembered while its email panel is hidden.
        Assert.True(dialog.RegistrationMode);
        Assert.False(dialog.EmailPanel.Owner.ActiveSelf);
    }

    [Fact]
    public void AnAccountWithoutAProfileShowsNoBalanceAndSetBalanceSkipsIt()
    {
        using var screen = new AccountScreen(DataFolder);
        screen.OpenDialog();
        var dialog = screen.Dialog;
        // A visible old value is put in first, so that an empty label proves ShowAccountState
        // cleared it.
        dialog.BalanceText.Text = "old";
        ServiceUser.SetCurrent(new PlayerAccount { ObjectId = "u" });
        dialog.ShowAccountState();
        Assert.Equal("", dialog.BalanceText.Text);
        // Without a profile record there is nowhere to store the number, so the label stays empty
        // as well.
        dialog.SetBalance(5);
        Assert.Equal("", dialog.BalanceText.Text);

        var empty = new PlayerAccount();
        // This profile exists but has no number yet. It shows as empty, and SetBalance then
        // creates the number, so record and label both hold 12.
        empty.SetProfile(ServicePointer<PlayerProfileTable>.FromTarget(new PlayerProfileTable()));
        ServiceUser.SetCurrent(empty);
        dialog.ShowAccountState();
        Assert.Equal("", dialog.BalanceText.Text);
        dialog.SetBalance(12);
        Assert.Equal(("12", 12), (dialog.BalanceText.Text, empty.ProfileRecord!.GetNumber()!.GetValue()));

        // A plain backend user is not a player: the signed-out texts, and the balance keeps what it shows.
        ServiceUser.SetCurrent(new ServiceUser());
        dialog.ShowAccountState();
        dialog.SetBalance(99);
        Assert.Equal("12", dialog.BalanceText.Text);
        Assert.Equal(AccountStrings.SignedOutNameLabel, screen.NameLabel);
    }

    [Fact]
    public void TwoSignInsBindLogoutTwiceAndOnePressSignsOutOnceAndUnbindsBoth()
    {
        using var screen = new AccountScreen(DataFolder);
        screen.OpenDialog();
        // Once shown the dialog starts and sends the backend client's log, in full detail, to the engine's log.
        Assert.Equal(ServiceLogLevel.Verbose, ServiceLog.Level);
        Assert.NotSame(ServiceLog.DefaultSink, ServiceLog.Sink);
        var dialog = screen.Dialog;
        // Listeners add up, so binding twice leaves two. One press has to remove both, or the
        // leftover would act again after the next sign-in.
        dialog.BindLogout();
        dialog.BindLogout();
        Assert.Equal(2, dialog.LogoutButton!.Clicked.ListenerCount);
        ServiceUser.SetCurrent(new PlayerAccount());
        // Set by hand to show that signing out also releases the request flag.
        dialog.RequestInFlight = true;
        screen.Click(dialog.LogoutButton.Owner);
        Assert.Null(ServiceUser.GetCurrent());
        Assert.Equal(0, dialog.LogoutButton.Clicked.ListenerCount);
        Assert.False(dialog.RequestInFlight);
    }

    [Fact]
    public void ADialogOfALaterSceneSendsTheBackendLogToThatScenesLog()
    {
        // The first screen is disposed before the second opens, yet the log's sink is static and
        // outlives it. The banner must still reach the second host's log, so the dialog has to set
        // the sink again.
        using (var first = new AccountScreen(DataFolder)) first.OpenDialog();
        using var second = new AccountScreen(DataFolder);
        second.OpenDialog();
        Assert.Contains(second.Host.Log.Lines, l => l.Message.Contains(ServiceTransportTexts.BannerText1));
    }

    [Fact]
    public void TheAccessCodeComesFromTheSettingsFileOrTheVariableAndIsNeverLogged()
    {
        var log = new MemoryLogSink();
        var install = InstallFolder.NextToBinary();
        Assert.Equal("#account", AccountSettings.ReadAccessCode(install, new EngineLog(log), null));
        // A value passed as the third argument wins over the settings file.
        Assert.Equal("other", AccountSettings.ReadAccessCode(install, new EngineLog(log), "other"));
        string folder = Path.Combine(DataFolder, "install");
        Directory.CreateDirectory(Path.Combine(folder, "Settings"));
        // Three unusable settings follow: no file, a number instead of text, and text with a lone
        // surrogate. Each gives null instead of throwing, which fits the three log lines counted
        // below.
        Assert.Null(AccountSettings.ReadAccessCode(new InstallFolder(folder), new EngineLog(log), null));
        File.WriteAllText(Path.Combine(folder, AccountSettings.SettingsFile), "{\"accessCode\":7}");
        Assert.Null(AccountSettings.ReadAccessCode(new InstallFolder(folder), new EngineLog(log), null));
        File.WriteAllText(Path.Combine(folder, AccountSettings.SettingsFile), "{\"accessCode\":\"#\\ud800\"}");
        Assert.Null(AccountSettings.ReadAccessCode(new InstallFolder(folder), new EngineLog(log), null));
        Assert.Equal(3, log.Lines.Count);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("#account"));

        // Without an access code the dialog says device sign-in is unavailable and sends nothing.
        using var screen = new AccountScreen(DataFolder);
        // Cleared before the dialog opens and the submit is made. No LastDeviceLogin afterwards
        // means that not even an attempt was created.
        screen.Dialog.AccessCode = null;
        screen.OpenDialog();
        screen.Submit();
        Assert.EndsWith(AccountStrings.DeviceUnavailableMessage, screen.Status);
        Assert.Null(screen.Dialog.LastDeviceLogin);
    }

    [Fact]
    public void TheServerTextPanelShowsTheServersTextOnceAndAFailedFetchLeavesItOpenToARetry()
    {
        using var screen = new AccountScreen(DataFolder);
        var panelObject = UiBuild.Element(screen.Dialog.Owner.Parent!.Parent!, "TextPanel").Owner;
        UiBuild.Text(panelObject, AccountPaths.ServerTextLabel, "before");
        var panel = panelObject.AddTrait(new ServerTextPanel { TransportHost = screen.Transport.Owner });
        var label = panelObject.Find(AccountPaths.ServerTextLabel)!.GetTrait<UiText>()!;
        screen.Host.Step();
        // The first step starts the panel, which picks its delay within these bounds and finds the
        // transport on the given host object.
        Assert.InRange(panel.FirstDelay, ServerTextPanel.FirstDelayMin, ServerTextPanel.FirstDelayMax);
        Assert.Same(screen.Transport, panel.Transport);

        GameApiClient.Log = screen.Host.Services.Log;
        GameServerConfig.BaseAddress = Fixture.NewCannedScope();
        Fixture.CannedStatus = 500;
        panel.Refresh();
        // Kept so that its end can be awaited and so that the delayed fetch can be told apart from
        // it.
        var failed = panel.LastRequest!;
        // Almost no game time passes meanwhile, so the first delayed fetch still waits.
        screen.Host.Until(() => failed.Step == -1, "the failed fetch", delta: 1e-5f);
        Assert.Contains(screen.Host.Log.Lines, l => l.Message.Contains("500"));
        Assert.False(panel.Fetched);
        Assert.Equal("before", label.Text);

        GameServerConfig.BaseAddress = Fixture.ServerAddress;
        // Passing the first delay lets the panel fetch by itself. It does so because the failed
        // request left Fetched false.
        screen.Host.Advance(panel.FirstDelay + 0.1f);
        Assert.NotSame(failed, panel.LastRequest);
        screen.Host.Until(() => panel.Fetched, "the server's text");
        Assert.StartsWith("Welcome", label.Text);
        var fetched = panel.LastRequest;
        // Once the text has been fetched, Refresh creates no new request, so LastRequest remains
        // the same object.
        panel.Refresh();
        Assert.Same(fetched, panel.LastRequest);

        // An empty answer is still an answer: it replaces the text instead of leaving the old one.
        panel.OnTextFetched("");
        Assert.Equal("", label.Text);
    }
}
