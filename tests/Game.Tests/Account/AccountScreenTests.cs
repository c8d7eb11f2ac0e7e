/*
 * Runs the account dialog end to end: each test clicks and types through an AccountScreen, steps
 * frames until the server's answer shows in the dialog, the current user or the sign-in record,
 * then checks what the player sees. Two routes are covered, the form opened by the access code and
 * the device login started by any other code. State lives in three places: the static current
 * user, the data folder and the server's accounts. FreshStart clears the first and keeps the other
 * two, which is how a test with two screens plays a restart.
 */
using System.Text.Json;
using Gridbots.Driver;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Units;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Account;

/// <summary>The account dialog driven through the screen against the real game server.</summary>
[IsolatedSettings]
public sealed class AccountScreenTests(GameServerFixture fixture) : ServerAndDataFolderTests(fixture, fixture.ServerAddress)
{

    /// <summary>
    /// Eight random hex digits keep a name free of accounts registered earlier on the same server.
    /// The result has 11 characters, such as Ada3f09c1d2, so the four-character name label shows
    /// Ada and one digit.
    /// </summary>
    private static string NewName() => "Ada" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>A new start of the game: nobody signed in, a new screen over the same data folder.</summary>
    private AccountScreen FreshStart()
    {
        // The current user is static and outlives a disposed screen, so it has to be cleared
        // before the new screen is built, or the dialog would start with the previous player.
        ServiceUser.SetCurrent(null);
        return new AccountScreen(DataFolder);
    }

    [Fact]
    public void ARegistrationTheServerRefusesShowsItsReasonAndTheNextSubmitIsSentAtOnce()
    {
        string name = NewName();
        using var screen = FreshStart();
        screen.OpenForm();
        screen.Click(screen.Dialog.RegisterModeToggle.Owner);
        // The server refuses an empty password with 400 and says why.
        screen.SignInWithForm(name, "");
        // The submit only starts the request. Until steps frames until the condition holds, so the
        // exact text can be compared only after this wait.
        screen.Host.Until(() => screen.Status.StartsWith(AccountStrings.RegisterRefusedLabel, StringComparison.Ordinal), "the refusal");
        Assert.Equal(AccountStrings.RegisterRefusedLabel + AccountStrings.StatusMiddle + "'password' must be 1 to 128 characters long.", screen.Status);
        // The refusal has to release the dialog as well as show its reason, since the second
        // submit below follows with no pause.
        Assert.False(screen.Dialog.RequestInFlight);

        // Mended at once, without waiting for the request guard: register, sign in, bind.
        screen.TypeInto(screen.Dialog.PasswordField, "secret-2");
        // Only the password was retyped. The name field still holds the refused attempt's name,
        // which the nickname check below depends on.
        screen.Submit();
        screen.Host.Until(() => screen.Player != null, "the registration and its sign-in", seconds: 10);
        Assert.Equal(name, screen.Player!.GetNickname());
    }

    [Fact]
    public void ARegisteredPlayerSignsInWithThePasswordOnAFreshStartAndSeesNicknameAndBalance()
    {
        string name = NewName();
        using (var screen = FreshStart())
        {
            screen.OpenForm();
            Assert.Contains(AccountStrings.SignedOutMessage, screen.Status);
            screen.Click(screen.Dialog.RegisterModeToggle.Owner);
            Assert.True(screen.Dialog.RegistrationMode);
            Assert.True(screen.Dialog.EmailPanel.Owner.ActiveSelf);
            screen.TypeInto(screen.Dialog.EmailField, "ada@example.test");
            // Returns as soon as the click is made. The wait that follows is on the record file,
            // because the binding that writes it comes last, so the player is already set when it
            // appears.
            screen.SignInWithForm(name, "secret-1");
            // Register, the follow-up login, then the binding of the form's device text.
            screen.Host.Until(() => File.Exists(Path.Combine(DataFolder, AccountKeys.SignInRecordName)), "the binding");
            Assert.Equal(name, screen.Player!.GetNickname());
            // A form sign-in binds a fixed device text, while the device login further down binds
            // the real device id.
            Assert.Equal($"{{\"account\":\"{name}\",\"device\":\"{AccountKeys.FormDeviceText}\"}}", screen.CredentialsText);
            Assert.DoesNotContain(screen.Host.Log.Lines, l => l.Message.Contains("secret-1"));
        }

        using (var screen = FreshStart())
        {
            // The record written by the first screen is still in the folder, yet it signs nobody
            // in by itself; the player has to submit.
            Assert.Null(ServiceUser.GetCurrent());
            screen.OpenForm();
            // Registration mode belongs to the dialog and is not carried to a new start, so the
            // form opens ready for a login and no toggle is clicked here.
            Assert.False(screen.Dialog.RegistrationMode);
            screen.SignInWithForm(name, "secret-1");
            screen.Host.Until(() => screen.Player != null, "the sign-in");
            Assert.Equal(AccountStrings.SignedInLabel + AccountStrings.StatusMiddle + AccountStrings.SignedInMessage + name, screen.Status);
            Assert.Equal(name[..4], screen.NameLabel);
            Assert.Equal("100", screen.Dialog.BalanceText.Text);
            // No best value is stored yet: the record says so rather than showing the request's stand-in number.
            Assert.Equal(AccountStrings.NoRecord, screen.Dialog.RecordText.Text);
            Assert.NotNull(screen.Player!.GameSessionToken);

            // Signing out empties the current user and the name label; reopening shows the signed-out state.
            screen.Click(screen.Dialog.LogoutButton!.Owner);
            Assert.Null(ServiceUser.GetCurrent());
            Assert.Equal(AccountStrings.SignedOutNameLabel, screen.NameLabel);
            screen.OpenDialog();
            Assert.Contains(AccountStrings.SignedOutMessage, screen.Status);
            // The form has closed with the logout, so the access code must be entered again to
            // reach it.
            Assert.False(screen.Dialog.FormPanelOne.Owner.ActiveSelf);
        }
    }

    [Fact]
    public async Task ARefusedLoginShowsItsTextFreesTheDialogAndARetrySignsIn()
    {
        // Puts another player's account on the server, so the last check can show that the retry
        // signed in as the newly registered account and not as this one.
        var existing = await Fixture.SignInNewPlayerAsync();
        ServiceUser.SetCurrent(null);
        string name = NewName();
        using var screen = FreshStart();
        screen.OpenForm();
        screen.Click(screen.Dialog.RegisterModeToggle.Owner);
        screen.SignInWithForm(name, "right");
        screen.Host.Until(() => screen.Player != null, "the registration's sign-in");
        screen.Click(screen.Dialog.LogoutButton!.Owner);

        screen.OpenForm();
        // The same screen was switched to registration earlier, so login mode is chosen
        // explicitly; otherwise the submit could try to register the name again.
        screen.Click(screen.Dialog.LoginModeToggle.Owner);
        // The access code that OpenForm typed into this field is gone, so it cannot be sent as
        // part of a name.
        Assert.Equal("", screen.Dialog.NameField.Text);
        screen.SignInWithForm(name, "wrong");
        screen.Host.Until(() => screen.Status.Contains(AccountStrings.LoginRefusedMessage), "the refusal");
        Assert.Null(ServiceUser.GetCurrent());
        Assert.False(screen.Dialog.RequestInFlight);

        // As after a refused registration, the name stays in its field and only the password needs
        // correcting.
        screen.TypeInto(screen.Dialog.PasswordField, "right");
        screen.Submit();
        screen.Host.Until(() => screen.Player != null, "the retry");
        Assert.Contains(AccountStrings.SignedInMessage, screen.Status);
        Assert.NotEqual(existing.ObjectId, screen.Player!.ObjectId);
    }

    [Fact]
    public void ADeviceLoginOnAFreshDataFolderRegistersAndBindsThenSignsInAgainWithTheStoredName()
    {
        // What the installer copies into a fresh data folder.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Starting", AccountKeys.SignInRecordName),
            Path.Combine(DataFolder, AccountKeys.SignInRecordName));
        // A random code gives a derived account name the server has not seen, which is what makes
        // the first login fail and the registration follow.
        string code = "k" + Guid.NewGuid().ToString("N")[..6];
        string deviceName;
        using (var screen = FreshStart())
        {
            // The account name is the MD5 hex of the device id followed by the typed code. It is
            // worked out here separately from the dialog, and kept outside the block for the
            // second start.
            deviceName = MathUtil.Md5Hex(screen.DeviceId + code);
            screen.OpenDialog();
            screen.TypeInto(screen.Dialog.NameField, code);
            screen.Submit();
            // CredentialsText reads the file again on each check and would throw if it were
            // missing, so the starting record has to be in the folder before this wait.
            screen.Host.Until(() => screen.CredentialsText.Contains(deviceName), "the device's binding");
            // The flow object keeps each step's result: a refused login, then a registration that
            // holds its own follow-up login and binding.
            var flow = screen.Dialog.LastDeviceLogin!;
            Assert.Equal(AccountKeys.LoginRefused, flow.Logins[0].Outcome);
            Assert.Equal(AccountDialog.DeviceStartingBalance, flow.Registration!.StartingBalance);
            Assert.Equal(AccountKeys.LoginSignedIn, flow.Registration.FollowUpLogin!.Outcome);
            Assert.Equal(GameWireValues.Accepted, flow.Registration.FollowUpBinding!.Answer);
            Assert.Equal($"{{\"account\":\"{deviceName}\",\"device\":\"{screen.DeviceId}\"}}", screen.CredentialsText);
            // The dialog names the player by the code they typed, never by the name derived from the device.
            Assert.Equal(code[..4], screen.NameLabel);
            Assert.EndsWith(AccountStrings.SignedInMessage + code, screen.Status);
            Assert.DoesNotContain(deviceName, screen.Status);
            Assert.Equal("100", screen.Dialog.BalanceText.Text);
            // The derived password is never logged or shown.
            string password = MathUtil.Md5Hex(screen.DeviceId + AccountScreen.TestAccessCode);
            // The access code is searched for too, because it is one of the two inputs of the
            // derived password.
            Assert.DoesNotContain(screen.Host.Log.Lines, l => l.Message.Contains(password) || l.Message.Contains(AccountScreen.TestAccessCode));
            Assert.DoesNotContain(password, screen.Status);
        }

        string before = File.ReadAllText(Path.Combine(DataFolder, AccountKeys.SignInRecordName));
        using (var screen = FreshStart())
        {
            screen.OpenDialog();
            screen.TypeInto(screen.Dialog.NameField, code);
            screen.Submit();
            screen.Host.Until(() => screen.Player != null, "the stored-device sign-in");
            var flow = screen.Dialog.LastDeviceLogin!;
            // Lets half a second of frames pass after the sign-in, so that a binding or
            // registration wrongly sent afterwards would have time to show up in the checks below.
            screen.Host.Advance(0.5f);
            // One login is enough: the stored name equals the name derived from this device and
            // code, so there is nothing to register or bind again.
            Assert.Single(flow.Logins);
            Assert.Null(flow.Binding);
            Assert.Null(flow.Registration);
            Assert.Equal(before, screen.CredentialsText);
            Assert.Equal(deviceName, (string)JsonDocument.Parse(screen.CredentialsText).RootElement.GetProperty(AccountKeys.SignInAccountKey).GetString()!);
            // The record holds only the derived name, so the label's four characters come from the
            // code typed on this start.
            Assert.Equal(code[..4], screen.NameLabel);
            Assert.DoesNotContain(deviceName, screen.Status);
        }
    }

    [Fact]
    public void AnotherCodeOnABoundDeviceSignsInWithTheStoredNameAndARefusedBindingKeepsTheFile()
    {
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Starting", AccountKeys.SignInRecordName),
            Path.Combine(DataFolder, AccountKeys.SignInRecordName));
        // The different first letters guarantee two distinct codes, and so two distinct derived
        // names on the one device.
        string first = "a" + Guid.NewGuid().ToString("N")[..6], second = "b" + Guid.NewGuid().ToString("N")[..6];
        using (var screen = FreshStart())
        {
            screen.OpenDialog();
            screen.TypeInto(screen.Dialog.NameField, first);
            screen.Submit();
            screen.Host.Until(() => screen.CredentialsText.Contains(MathUtil.Md5Hex(screen.DeviceId + first)), "the first binding");
        }
        // Taken after the first binding, to be compared with the file once the second has been
        // refused.
        string bound = File.ReadAllText(Path.Combine(DataFolder, AccountKeys.SignInRecordName));
        using (var screen = FreshStart())
        {
            screen.OpenDialog();
            screen.TypeInto(screen.Dialog.NameField, second);
            screen.Submit();
            // The stored name signs in and the new name is offered for binding; this server binds only the
            // session's own name, so it answers 1 and the file stays byte for byte.
            screen.Host.Until(() => screen.Dialog.LastDeviceLogin?.Binding?.Answer != null, "the second binding's answer");
            var flow = screen.Dialog.LastDeviceLogin!;
            Assert.Equal(AccountKeys.LoginSignedIn, flow.Logins[0].Outcome);
            // The login uses the name from the record and not the one derived from the second
            // code. The comparison relies on both starts over this folder having the same device
            // id.
            Assert.Equal(MathUtil.Md5Hex(screen.DeviceId + first), flow.Logins[0].AccountName);
            Assert.Equal(GameWireValues.Refused, flow.Binding!.Answer);
            // Registration follows a refused login only; here the stored name was accepted, so no
            // account is made for the second code.
            Assert.Null(flow.Registration);
            Assert.Equal(bound, screen.CredentialsText);
            // The account signed in is the first code's, which this start does not know: its derived name is not shown.
            Assert.Equal(AccountStrings.DeviceAccountName, screen.NameLabel);
            Assert.DoesNotContain(MathUtil.Md5Hex(screen.DeviceId + first), screen.Status);
        }
    }

    /// <summary>
    /// Steps the screen's frames while the task is pending, since a plain await would stop the
    /// frames that the transport, a trait in the scene, lives in.
    /// </summary>
    private static async Task<T> Run<T>(AccountScreen screen, Task<T> task)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            screen.Host.Step();
            // Gives up the thread between frames, so that real time passes for the server on
            // loopback to answer.
            await Task.Delay(1);
        }
        // Awaiting the finished task hands back its result or rethrows its exception, so a failed
        // request fails the test with its own error.
        return await task;
    }

    [Fact]
    public async Task TheRecordServiceSignsTheSamePlayerInAndKeepsTheirProfileAndTheGamesTables()
    {
        string name = NewName();
        using var screen = FreshStart();
        screen.OpenForm();
        screen.Click(screen.Dialog.RegisterModeToggle.Owner);
        screen.SignInWithForm(name, "secret-2");
        screen.Host.Until(() => screen.Player != null, "the sign-in");
        // Kept in a local because the login below replaces the current user, and the two are then
        // compared.
        var gamePlayer = screen.Player!;

        // Points the record service at the same server the dialog used, so both sign-ins meet the
        // same account.
        ServiceUtil.ServiceBaseUrl = Fixture.ServerAddress + ServiceProtocolTexts.ServicePrefix;
        var service = screen.Transport;
        service.Initialize("gridbots", "any key");
        var user = await Run(screen, service.LoginAsync<PlayerAccount>(name, "secret-2"));
        // The login itself installs the user it returns as the current one, the same object and
        // not an equal copy.
        Assert.Same(user, ServiceUser.GetCurrent());
        Assert.Equal((gamePlayer.ObjectId, name, name), (user.ObjectId, user.GetNickname(), user.GetUserName()));
        Assert.NotNull(user.GetSessionToken());
        Assert.Equal(gamePlayer.ProfileRecord!.ObjectId, user.GetProfile()!.GetId());

        // The service's user record carries the profile as a pointer only: no balance to show until it is read.
        screen.Dialog.ShowAccountState();
        Assert.Equal("", screen.Dialog.BalanceText.Text);
        var profile = await Run(screen, service.GetObjectAsync(user.ProfileRecord!));
        // Once the pointer is read, the profile holds the 100 that the dialog shows as the balance
        // after a game sign-in.
        Assert.Equal(100, profile.GetNumber()!.GetValue());

        var note = new IntTextTable("notes");
        note.SetIntValue(ServiceInt.Create(3));
        note.SetText("three");
        var created = await Run(screen, service.CreateObjectAsync(note));
        // Reads the row back by the id the server gave it into a new object, so the values
        // compared below have made the round trip.
        var read = await Run(screen, service.GetObjectAsync<IntTextTable>("notes", created.GetObjectId()));
        Assert.Equal((3, "three"), (read.GetIntValue()!.GetValue(), read.GetText()));
    }
}
