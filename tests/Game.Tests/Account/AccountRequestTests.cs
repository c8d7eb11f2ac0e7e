/*
 * Runs the dialog's login, registration, binding and device-login routines and checks the status
 * text, current user, request flag, sent bodies and credentials file. A test sets the canned
 * status, body or delay, launches a routine and steps the host until its Step is -1. The frame
 * time matters as much as the reply: tiny steps let real time pass for the server without a guard
 * running out, while half-second steps make it run out. The RequestInFlight flag ties the routines
 * together, since it stops a second request while one is under way.
 */
using Gridbots.Driver;
using Gridbots.Engine.Platform;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Units;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Account;

/// <summary>The account requests' edge cases, against a loopback server that answers what the test sets.</summary>
[IsolatedSettings]
public sealed class AccountRequestTests : ServerAndDataFolderTests
{
    private readonly AccountScreen _screen;
    /// <summary>
    /// Receives what a login passes to its callback, so a test can check the outcome and also that
    /// it was reported once.
    /// </summary>
    private readonly List<string> _outcomes = new();

    /// <summary>
    /// xUnit creates the class anew for each test case, so a case begins with its own canned scope,
    /// an opened dialog and no outcomes.
    /// </summary>
    public AccountRequestTests(GameServerFixture fixture) : base(fixture, fixture.NewCannedScope())
    {
        _screen = new AccountScreen(DataFolder);
        _screen.OpenDialog();
    }

    protected override void EndTest() => _screen.Dispose();

    private AccountDialog Dialog => _screen.Dialog;

    /// <summary>
    /// The list is shared with the server that fills it, so it is read under the same lock.
    /// </summary>
    private int Sent
    {
        get { lock (Fixture.CannedPaths) return Fixture.CannedPaths.Count; }
    }

    /// <summary>
    /// Creates a login, launches it and steps the host until it has ended, so the caller gets a
    /// finished routine whose effects can be checked at once.
    /// </summary>
    private LoginRoutine Login(string name = "ada", string password = "pw")
    {
        var login = Dialog.Login(name, password, _outcomes.Add);
        Dialog.Launch(login);
        // Little game time passes while the reply is awaited, so no guard runs out meanwhile.
        _screen.Host.Until(() => login.Step == -1, "the login", delta: 1e-4f);
        return login;
    }

    /// <summary>
    /// Makes a known user current and returns it, so that a test can check by reference that a
    /// failed request did not replace it.
    /// </summary>
    private static PlayerAccount Previous()
    {
        var previous = new PlayerAccount { ObjectId = "u-before" };
        ServiceUser.SetCurrent(previous);
        return previous;
    }

    /// <summary>
    /// A readable reply is an array of user id, nickname, profile id and whole-number balance, with
    /// an optional token. These break it by a wrong type, a fraction, a null, a missing element, a
    /// lone surrogate or a different JSON kind. 2147483648 is one more than an int can hold.
    /// </summary>
    public static TheoryData<string> MalformedLoginReplies => new()
    {
        "[1,\"n\",\"p\",5]",
        "[\"u\",\"n\",\"p\",\"5\"]",
        "[\"u\",\"n\",\"p\",5.5]",
        "[\"u\",\"n\",\"p\",2147483648]",
        "[\"u\",null,\"p\",5]",
        "[\"u\",\"n\",\"p\"]",
        "[\"\\ud800\",\"n\",\"p\",5]",
        "[\"u\",\"n \\udc00\",\"p\",5]",
        "[\"u\",\"n\",\"\\ud83d\",5]",
        "{}",
        "\"u\"",
        "0",
        "not json",
    };

    [Theory]
    [MemberData(nameof(MalformedLoginReplies))]
    public void ALoginReplyOfAnotherShapeKeepsTheCurrentUserAndReportsFailed(string reply)
    {
        var previous = Previous();
        Fixture.CannedBody = reply;
        Login();
        Assert.Same(previous, ServiceUser.GetCurrent());
        // An unreadable reply counts as failed, not as refused: the server did not say no, it
        // could not be understood.
        Assert.Equal([AccountKeys.LoginFailed], _outcomes);
        Assert.Equal(AccountStrings.LoginFailedLabel + AccountStrings.StatusMiddle + AccountStrings.LoginFailedMessage + AccountStrings.LoginReplyUnreadable, _screen.Status);
    }

    /// <summary>
    /// The literal null is the server's refusal and has its own outcome; an empty object is merely
    /// another shape and counts as failed.
    /// </summary>
    [Theory]
    [InlineData("[\"u1\",\"Ada\",\"p1\",5,\"t1\"]", AccountKeys.LoginSignedIn)]
    [InlineData("null", AccountKeys.LoginRefused)]
    [InlineData("{}", AccountKeys.LoginFailed)]
    [InlineData("not json", AccountKeys.LoginFailed)]
    public void ALoginSignsInOnAnAccountAndLeavesTheCurrentUserOnARefusalOrAnyOtherShape(string reply, string expected)
    {
        var previous = Previous();
        Fixture.CannedBody = reply;
        var login = Login();
        Assert.Equal([expected], _outcomes);
        // The same outcome goes to the callback and stays on the routine, where a follow-up step
        // can read it.
        Assert.Equal(expected, login.Outcome);
        if (expected != AccountKeys.LoginSignedIn) Assert.Same(previous, ServiceUser.GetCurrent());
        else Assert.Equal(("u1", "Ada", "t1"), (_screen.Player!.ObjectId, _screen.Player.GetNickname(), _screen.Player.GameSessionToken));
    }

    [Fact]
    public void AFourElementReplyWithAnEmptyNicknameSignsInWithAnEmptyNameAndNoToken()
    {
        // Starts with another user signed in, so that the new player found afterwards must come
        // from the reply.
        Previous();
        Fixture.CannedBody = "[\"u1\",\"\",\"p1\",5]";
        Login();
        var player = Assert.IsType<PlayerAccount>(ServiceUser.GetCurrent());
        Assert.Equal(("u1", "", "p1", 5), (player.ObjectId, player.GetNickname(), player.ProfileRecord!.ObjectId, player.ProfileRecord.GetNumber()!.GetValue()));
        Assert.Null(player.GameSessionToken);
        // The name typed for the login is sent but not copied into the player, whose data comes
        // from the reply alone.
        Assert.Null(player.GetUserName());
        Assert.Equal("", _screen.NameLabel);
        Assert.Equal(AccountStrings.SignedInLabel + AccountStrings.StatusMiddle + AccountStrings.SignedInMessage, _screen.Status);
        Assert.Equal("5", Dialog.BalanceText.Text);
        Assert.Equal([AccountKeys.LoginSignedIn], _outcomes);
        Assert.Equal("{\"name\":\"ada\",\"password\":\"pw\"}", System.Text.Encoding.UTF8.GetString(Fixture.LastReceived));
    }

    [Fact]
    public void ANineCharacterNicknameShowsFourOnTheLabelAndTheStoredRecordValue()
    {
        // Uses a screen of its own, because the best value has to be in the preferences before the
        // dialog opens and shows it.
        using var screen = new AccountScreen(DataFolder, new MemoryPreferences());
        screen.Host.Services.Preferences.SetInt(GamePreferenceKeys.BestValue, 42);
        screen.OpenDialog();
        Fixture.CannedBody = "[\"u1\",\"Ninechars\",\"p1\",7,\"token\"]";
        var login = screen.Dialog.Login("ada", "pw", null);
        screen.Dialog.Launch(login);
        screen.Host.Until(() => login.Step == -1, "the login");
        // The label keeps the first four of nine characters, while the status text shows the
        // nickname in full.
        Assert.Equal("Nine", screen.NameLabel);
        Assert.EndsWith("Ninechars", screen.Status);
        Assert.Equal("42", screen.Dialog.RecordText.Text);
        Assert.Equal("token", screen.Player!.GameSessionToken);
    }

    /// <summary>
    /// Each row gives the request, the HTTP status, the body and the message expected. The server's
    /// reason is shown when "error" holds text; HTML, a number or an empty body gives the general
    /// refusal.
    /// </summary>
    public static TheoryData<string, int, string, string> RefusedAnswers => new()
    {
        { "login", 400, "{\"error\":\"'name' must be 1 to 64 characters long.\"}", "'name' must be 1 to 64 characters long." },
        { "login", 409, "{\"error\":\"Not now.\"}", "Not now." },
        { "login", 503, "<html>busy</html>", GameServerStrings.Refused },
        { "register", 400, "{\"error\":\"'password' must be 1 to 128 characters long.\"}", "'password' must be 1 to 128 characters long." },
        { "register", 409, "{\"error\":7}", GameServerStrings.Refused },
        { "register", 500, "", GameServerStrings.Refused },
    };

    [Theory, MemberData(nameof(RefusedAnswers))]
    public void AnErrorStatusShowsTheServersReasonAndFreesTheDialogAtOnce(string kind, int status, string body, string shown)
    {
        var previous = Previous();
        Fixture.CannedStatus = status;
        Fixture.CannedBody = body;
        AccountRequestRoutine routine = kind == "login" ? Dialog.Login("ada", "pw", _outcomes.Add) : Dialog.Register("ada", "pw", "dev", "code", 0);
        Dialog.Launch(routine);
        _screen.Host.Until(() => routine.Step == -1, "the " + kind, delta: 1e-4f);
        // The status line speaks of a refusal, yet the login's callback gets LoginFailed, since
        // LoginRefused is kept for a null answer.
        string label = kind == "login" ? AccountStrings.LoginRefusedLabel : AccountStrings.RegisterRefusedLabel;
        Assert.Equal(label + AccountStrings.StatusMiddle + shown, _screen.Status);
        Assert.False(Dialog.RequestInFlight);
        Assert.Same(previous, ServiceUser.GetCurrent());
        if (kind == "login") Assert.Equal([AccountKeys.LoginFailed], _outcomes);

        // The next request goes out in the same frame.
        Fixture.CannedStatus = 200;
        Fixture.CannedBody = "null";
        var next = Dialog.Login("ada", "pw", null);
        Dialog.Launch(next);
        // No host step lies between the launch and this check. Step 1 shows that the routine got
        // past the flag; a blocked one would already be at -1.
        Assert.Equal(1, next.Step);
    }

    [Fact]
    public void ALoginThatGetsNoAnswerShowsTheErrorAndKeepsTheFlagUntilItsGuardClearsIt()
    {
        // A loopback port that nothing listens on.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 made the system choose a free port, and its number has to be read before the
        // listener stops.
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        GameServerConfig.BaseAddress = $"http://127.0.0.1:{port}";
        Login();
        Assert.Equal([AccountKeys.LoginFailed], _outcomes);
        Assert.StartsWith(AccountStrings.LoginFailedLabel + AccountStrings.StatusMiddle + AccountStrings.LoginFailedMessage, _screen.Status);
        // Unlike an error status, a missing answer leaves the flag set when the login ends, and it
        // is the guard that clears it later.
        Assert.True(Dialog.RequestInFlight);

        // A second submit before the guard's time sends nothing, shows nothing and calls nothing.
        int sent = Sent;
        string status = _screen.Status;
        var blocked = Dialog.Login("ada", "pw", _outcomes.Add);
        Dialog.Launch(blocked);
        // A blocked login ends within its launch, before it has built a body.
        Assert.Equal(-1, blocked.Step);
        Assert.Null(blocked.Body);
        _screen.Host.Step(5);
        Assert.Equal(sent, Sent);
        Assert.Equal(status, _screen.Status);
        Assert.Single(_outcomes);

        // 41 frames of half a second make 20.5 seconds, just past the 20 at which the guard clears
        // the flag.
        _screen.Host.Step(41, 0.5f);
        Assert.False(Dialog.RequestInFlight);
    }

    [Fact]
    public void AGuardClearsTheFlagInThe40thFrameAtHalfASecondAFrame()
    {
        Dialog.RequestInFlight = true;
        var guard = Dialog.RequestTimeout();
        _screen.Host.Step(1, 0.5f);
        Dialog.Launch(guard);
        // After the launch, 39 frames make 19.5 seconds and the flag must still be set; the 40th
        // reaches 20 seconds and clears it.
        _screen.Host.Step(39, 0.5f);
        Assert.True(Dialog.RequestInFlight);
        _screen.Host.Step(1, 0.5f);
        Assert.False(Dialog.RequestInFlight);
        Assert.Equal(-1, guard.Step);
    }

    [Fact]
    public void ReopeningTheDialogWhileARegistrationRunsKeepsASecondOneFromRacingIt()
    {
        Fixture.CannedBody = "2";
        // Real time, not game time: it keeps the first registration open long enough for the form
        // to be submitted again.
        Fixture.CannedDelay = TimeSpan.FromMilliseconds(600);
        // Goes through the widgets instead of calling Register, so that opening the form and
        // switching its mode take part in the test.
        void RegisterThroughTheForm()
        {
            _screen.OpenForm();
            _screen.Click(Dialog.RegisterModeToggle.Owner);
            _screen.SignInWithForm("ada", "pw");
        }
        RegisterThroughTheForm();
        _screen.Host.Until(() => Sent == 1, "the first registration to arrive", delta: 1e-4f);
        Assert.True(Dialog.RequestInFlight);

        // The dialog opened again and the form submitted again: the flag holds, nothing more is sent.
        RegisterThroughTheForm();
        Assert.True(Dialog.RequestInFlight);
        _screen.Host.Until(() => _screen.Status.Contains(AccountStrings.RegisterRefusedMessage), "the first registration's answer", delta: 1e-4f);
        // A few more frames give a wrongly started second request the chance to go out before they
        // are counted.
        _screen.Host.Step(5, 1e-4f);
        Assert.Equal(1, Sent);

        // The request's end cleared the flag: the next submit sends.
        Assert.False(Dialog.RequestInFlight);
        Fixture.CannedDelay = TimeSpan.Zero;
        _screen.Submit();
        _screen.Host.Until(() => Sent == 2, "the retry", delta: 1e-4f);
    }

    /// <summary>
    /// An answer of 2 shows the refusal and frees the flag. 1 and -1 leave the status text as it
    /// was and the flag still set when the routine ends.
    /// </summary>
    [Theory]
    [InlineData("2", true, false)]
    [InlineData("1", false, true)]
    [InlineData("-1", false, true)]
    public void ARegistrationAnswerOtherThanCreatedShowsTheRefusalOnlyForTwo(string answer, bool refusedShown, bool flagKept)
    {
        Fixture.CannedBody = answer;
        string before = _screen.Status;
        var registration = Dialog.Register("ada", "pw", "dev", "code", 0);
        Dialog.Launch(registration);
        _screen.Host.Until(() => registration.Step == -1, "the registration");
        Assert.Equal(refusedShown ? AccountStrings.RegisterRefusedLabel + AccountStrings.StatusMiddle + AccountStrings.RegisterRefusedMessage : before, _screen.Status);
        Assert.Equal(flagKept, Dialog.RequestInFlight);
        // A login follows a registration just when the account was created, which the server
        // reports as 0.
        Assert.Null(registration.FollowUpLogin);
        Assert.Equal("{\"name\":\"ada\",\"password\":\"pw\",\"device\":\"dev\",\"code\":\"code\",\"startingBalance\":0}",
            System.Text.Encoding.UTF8.GetString(Fixture.LastReceived));
    }

    [Theory]
    [InlineData("register")]
    [InlineData("bind")]
    public void AnAnswerHoldingAnEscapedLoneSurrogateFailsAsAnUnreadableReply(string kind)
    {
        ServiceUser.SetCurrent(new PlayerAccount { ObjectId = "u7", GameSessionToken = "t7" });
        // The body is plain ASCII and well-formed as JSON, but its escape stands for half a
        // surrogate pair, which is no valid text. Both routines must report that as a
        // GameReplyException, in a single error line.
        Fixture.CannedBody = "\"\\ud800\"";
        AccountRequestRoutine routine = kind == "register" ? Dialog.Register("ada", "pw", "dev", "code", 0) : Dialog.BindDevice("ada", "pw", "dev", "code");
        Dialog.Launch(routine);
        _screen.Host.Until(() => routine.Step == -1, "the " + kind);
        var error = Assert.Single(_screen.Host.Log.Lines, l => l.Level == Gridbots.Engine.LogLevel.Error).Error;
        Assert.IsType<GameReplyException>(error);
    }

    [Fact]
    public void ACreatedAccountWhoseLoginIsRefusedIsNotBound()
    {
        Fixture.CannedBody = "0";
        // The same canned body serves all requests, so the delay holds the follow-up login's reply
        // back until the body has been changed from "0" to "null".
        Fixture.CannedDelay = TimeSpan.FromMilliseconds(200);
        var registration = Dialog.Register("ada", "pw", "dev", "code", 0);
        Dialog.Launch(registration);
        _screen.Host.Until(() => registration.FollowUpLogin != null, "the follow-up login");
        Fixture.CannedBody = "null";
        _screen.Host.Until(() => registration.FollowUpLogin!.Step == -1, "the follow-up login's reply");
        // Extra frames in which a binding would start if the refused login did not stop it.
        _screen.Host.Step(3);
        Assert.Equal(AccountKeys.LoginRefused, registration.FollowUpLogin!.Outcome);
        Assert.Null(registration.FollowUpBinding);
        lock (Fixture.CannedPaths) Assert.Equal([GameServerRoutes.Registration, GameServerRoutes.Login], Fixture.CannedPaths);
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("2", false)]
    [InlineData("-1", false)]
    public void OnlyABindingAnswerOfZeroReplacesTheCredentialsFile(string answer, bool replaced)
    {
        string path = Path.Combine(DataFolder, AccountKeys.SignInRecordName);
        // The extra key and the line break make both results plain: an untouched file keeps them,
        // and a replaced one is written from scratch, not merged.
        const string earlier = "{\"account\":\"old\",\"device\":\"old-device\",\"other\":1}\n";
        File.WriteAllText(path, earlier);
        var player = new PlayerAccount { ObjectId = "u7", GameSessionToken = "t7" };
        ServiceUser.SetCurrent(player);
        Fixture.CannedBody = answer;
        var binding = Dialog.BindDevice("name", "pw", "device-1", "code");
        // The user changes between creating and launching the routine, which tells the two moments
        // apart: the body must carry u8, not u7.
        ServiceUser.SetCurrent(new PlayerAccount { ObjectId = "u8" });
        Dialog.Launch(binding);
        _screen.Host.Until(() => binding.Step == -1, "the binding");
        Assert.Equal(replaced ? "{\"account\":\"name\",\"device\":\"device-1\"}" : earlier, File.ReadAllText(path));
        // The body names whoever is current when the routine starts.
        Assert.Equal("{\"userId\":\"u8\",\"name\":\"name\",\"password\":\"pw\",\"device\":\"device-1\",\"code\":\"code\"}",
            System.Text.Encoding.UTF8.GetString(Fixture.LastReceived));
        // A binding writes no result into the status, whatever the answer, so the signed-out text
        // is still there.
        Assert.Equal(AccountStrings.SignedOutLabel + AccountStrings.StatusMiddle + AccountStrings.SignedOutMessage, _screen.Status);
    }

    /// <summary>
    /// The rows are no file at all, a missing device, a missing account, and an account that is a
    /// number. In none of them does the submit create an attempt or take the flag.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"account\":\"a\"}")]
    [InlineData("{\"device\":\"d\"}")]
    [InlineData("{\"account\":1,\"device\":\"d\"}")]
    public void WithoutACompleteCredentialsFileTheDeviceLoginSendsNothing(string? file)
    {
        if (file != null) File.WriteAllText(Path.Combine(DataFolder, AccountKeys.SignInRecordName), file);
        _screen.TypeInto(Dialog.NameField, "code");
        _screen.Submit();
        _screen.Host.Step(5);
        Assert.Equal(0, Sent);
        Assert.False(Dialog.RequestInFlight);
        Assert.Null(Dialog.LastDeviceLogin);
    }

    /// <summary>
    /// These files cannot be read as credentials at all, and an error is logged for them: broken
    /// JSON, an array, or text with a lone surrogate. The flag must be free afterwards, or the next
    /// attempt would be blocked.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"account\":\"\\ud800\",\"device\":\"d\"}")]
    [InlineData("{\"account\":\"a\",\"device\":\"d\\udc00\"}")]
    public void ACredentialsFileThatIsNoObjectOrHoldsNoTextIsLoggedAndSendsNothing(string file)
    {
        File.WriteAllText(Path.Combine(DataFolder, AccountKeys.SignInRecordName), file);
        Dialog.DeviceLogin("code");
        _screen.Host.Step(3);
        Assert.Equal(0, Sent);
        Assert.False(Dialog.RequestInFlight);
        Assert.Contains(_screen.Host.Log.Lines, l => l.Level == Gridbots.Engine.LogLevel.Error && l.Message.Contains("device-credentials file"));
    }

    [Fact]
    public void ARefusedStoredLoginWithTheDeviceNameMarksTheFileAndTheNextAttemptUsesTheMarker()
    {
        // A device account is named by the MD5 hash of the device id followed by the code, so the
        // same device and code give the same name again.
        string deviceName = MathUtil.Md5Hex(_screen.DeviceId + "code");
        string path = Path.Combine(DataFolder, AccountKeys.SignInRecordName);
        // The stored name equals the one derived from this device and code. No canned body is set,
        // and the scope's starting answer refuses logins.
        DeviceCredentialsFile.Write(new Gridbots.Game.Storage.LocalFileStore(DataFolder), deviceName, _screen.DeviceId);
        Dialog.DeviceLogin("code");
        var flow = Dialog.LastDeviceLogin!;
        _screen.Host.Until(() => flow.Logins[0].Step == -1, "the stored login");
        // The refusal replaces the account name by the marker and keeps the device. This attempt
        // ends there, with one login and no registration.
        Assert.Equal($"{{\"account\":\"{AccountKeys.RefusedAccountMarker}\",\"device\":\"{_screen.DeviceId}\"}}", File.ReadAllText(path));
        Assert.False(Dialog.RequestInFlight);
        Assert.Single(flow.Logins);
        Assert.Equal(AccountStrings.LoginRefusedLabel + AccountStrings.StatusMiddle + AccountStrings.LoginRefusedMessage, _screen.Status);

        // The marked file: the marker is refused, the device name is retried, then registered with 10.
        Dialog.DeviceLogin("code");
        // Read again, because the new attempt has its own flow object and the earlier one is
        // finished.
        flow = Dialog.LastDeviceLogin!;
        _screen.Host.Until(() => flow.Registration?.Step == -1, "the registration");
        Assert.Equal([AccountKeys.RefusedAccountMarker, deviceName], flow.Logins.Select(l => l.AccountName));
        Assert.Equal(10, flow.Registration!.StartingBalance);
        Assert.Equal(deviceName, flow.Registration.AccountName);
    }

    /// <summary>
    /// The stored name matches the hash of the stored device id and the typed code, which shows
    /// that the file belongs to the same code on another device. The first login therefore uses the
    /// old device's values; after its refusal the registration uses the name derived from this
    /// device.
    /// </summary>
    [Fact]
    public async Task AFileBoundOnAnotherDeviceWithItsHashOfTheCodeTakesThePreviousDeviceLogin()
    {
        const string otherDevice = "ffffffffffffffffffffffffffffffff";
        string otherName = MathUtil.Md5Hex(otherDevice + "code");
        DeviceCredentialsFile.Write(new Gridbots.Game.Storage.LocalFileStore(DataFolder), otherName, otherDevice);
        Dialog.DeviceLogin("code");
        var flow = Dialog.LastDeviceLogin!;
        _screen.Host.Until(() => flow.Registration?.Step == -1, "the registration");
        Assert.Equal(otherName, flow.Logins[0].AccountName);
        // The request body has to carry the hash made from the other device's id and the access
        // code; this device's id would give a different one.
        Assert.Contains(MathUtil.Md5Hex(otherDevice + AccountScreen.TestAccessCode), await flow.Logins[0].Request!.Content!.ReadAsStringAsync());
        Assert.Equal(MathUtil.Md5Hex(_screen.DeviceId + "code"), flow.Registration!.AccountName);
    }

    [Fact]
    public void TwoQuickSubmitsStartOneAttemptAndTheAccessCodeWithABlankIsACode()
    {
        // Both keys have to be present in the file, or the submit would start no attempt to
        // compare.
        DeviceCredentialsFile.Write(new Gridbots.Game.Storage.LocalFileStore(DataFolder), "", "");
        // Keeps the first attempt waiting for its reply while the second submit arrives.
        Fixture.CannedDelay = TimeSpan.FromMilliseconds(300);
        // The leading blank keeps the text from matching the access code, so the form stays closed
        // and the text, blank included, is hashed as an ordinary code.
        _screen.TypeInto(Dialog.NameField, " " + AccountScreen.TestAccessCode);
        _screen.Submit();
        var first = Dialog.LastDeviceLogin!;
        _screen.Submit();
        Assert.Same(first, Dialog.LastDeviceLogin);
        Assert.Equal(MathUtil.Md5Hex(_screen.DeviceId + " " + AccountScreen.TestAccessCode), first.DeviceAccountName);
        Assert.False(Dialog.FormPanelOne.Owner.ActiveSelf);
    }
}
