using System.Collections;
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Account;

/// <summary>
/// One request of the account dialog to the game server, run on the dialog's transport component: a failure
/// (transport error or HTTP error status) is logged and handed to the kind, a reply is handled by it. The
/// sign-in routes carry no session token. Bodies carry passwords: they are never logged. An error status is an
/// answer: the kind shows the server's reason and frees the dialog at once; only no answer waits for the guard.
/// </summary>
public abstract class AccountRequestRoutine : GameServerExchange
{
    protected AccountRequestRoutine(AccountDialog dialog) => Dialog = dialog;

    public AccountDialog Dialog { get; }

    protected override string? SessionToken => null;

    /// <summary>No answer came (no server listening, a broken connection, a time-out): the flag waits for its guard.</summary>
    protected abstract void OnFailed(string errorText);

    /// <summary>The server answered with an error status; <paramref name="reason"/> is what the player reads of it.</summary>
    protected abstract void OnRefused(string reason);

    protected abstract void OnReply(string text);

    /// <summary>
    /// Sends only while the dialog's request-in-flight flag is clear: sets it and launches the guard that
    /// clears it at the latest after the dialog's time-out.
    /// </summary>
    protected bool TakeRequestFlag()
    {
        if (Dialog.RequestInFlight) return false;
        Dialog.RequestInFlight = true;
        Dialog.Launch(Dialog.RequestTimeout());
        return true;
    }

    protected EngineLog Log => Dialog.Scene?.Log ?? GameApiClient.Log ?? new EngineLog(new ConsoleLogSink());

    protected sealed override void OnCompleted(GameServerReply reply)
    {
        if (reply.Failed) Log.Warning(reply.ErrorText!);
        if (reply.Unreachable) OnFailed(reply.ErrorText!);
        else if (reply.Failed) OnRefused(reply.Reason ?? GameServerStrings.Refused);
        else OnReply(reply.Text);
    }
}

/// <summary>
/// Signs a player in with an account name and a password. On a signed-in reply it checks the whole reply
/// first and only then makes a new <see cref="PlayerAccount"/> the current user and fills the dialog; a reply
/// of another shape leaves the current user as it was and counts as failed. A refused login shows why and
/// frees the dialog for the next try. The callback gets one of the three outcome texts.
/// </summary>
public sealed class LoginRoutine(AccountDialog dialog, string accountName, string password, Action<string>? callback)
    : AccountRequestRoutine(dialog)
{
    public string AccountName { get; } = accountName;

    /// <summary>The outcome given to the callback; null until the reply was handled.</summary>
    public string? Outcome { get; private set; }

    protected override string Path => GameServerRoutes.Login;

    protected override bool BeforeSend() => TakeRequestFlag();

    protected override void BuildBody(GameRequestBody body) =>
        body.Text(GameWireKeys.Name, AccountName).Text(GameWireKeys.Password, password);

    protected override void OnFailed(string errorText)
    {
        Dialog.ShowStatus(AccountStrings.LoginFailedMessage + errorText, AccountStrings.LoginFailedLabel);
        Finish(AccountKeys.LoginFailed);
    }

    /// <summary>The server answered, so nothing is in flight any more; the outcome is failed, not a wrong password.</summary>
    protected override void OnRefused(string reason)
    {
        Dialog.ShowStatus(reason, AccountStrings.LoginRefusedLabel);
        Dialog.RequestInFlight = false;
        Finish(AccountKeys.LoginFailed);
    }

    protected override void OnReply(string text)
    {
        PlayerAccount? account;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Null)
            {
                Dialog.ShowStatus(AccountStrings.LoginRefusedMessage, AccountStrings.LoginRefusedLabel);
                Dialog.RequestInFlight = false;
                Finish(AccountKeys.LoginRefused);
                return;
            }
            account = ReadAccount(document.RootElement);
        }
        catch (JsonException)
        {
            account = null;
        }
        if (account == null)
        {
            Log.Warning("the game server's login reply is neither null nor [userId, nickname, profileId, balance]; nobody was signed in");
            Dialog.ShowStatus(AccountStrings.LoginFailedMessage + AccountStrings.LoginReplyUnreadable, AccountStrings.LoginFailedLabel);
            Finish(AccountKeys.LoginFailed);
            return;
        }
        Log.Info($"signed in as {AccountName}: user {account.ObjectId}");
        ServiceUser.SetCurrent(account);
        Dialog.ShowSignedIn(account);
        Dialog.BindLogout();
        Finish(AccountKeys.LoginSignedIn);
    }

    private void Finish(string outcome)
    {
        Outcome = outcome;
        callback?.Invoke(outcome);
    }

    /// <summary>
    /// The account a signed-in reply describes: an array whose elements 0 to 2 are texts (user id, nickname,
    /// profile id) and element 3 a 32-bit integer (the balance); element 4, when it is a text, is the session
    /// token. Null for any other value, before anything is made current.
    /// </summary>
    public static PlayerAccount? ReadAccount(JsonElement reply)
    {
        if (reply.ValueKind != JsonValueKind.Array || reply.GetArrayLength() < 4) return null;
        // A text holding an escaped lone surrogate is no text: the reply is not of the login's shape.
        if (!TryText(reply[0], out string? userId) || !TryText(reply[1], out string? nickname) || !TryText(reply[2], out string? profileId)
            || reply[3].ValueKind != JsonValueKind.Number || !reply[3].TryGetInt32(out int balance))
            return null;
        string? token = null;
        if (reply.GetArrayLength() > 4 && reply[4].ValueKind == JsonValueKind.String && !GameReplyJson.TryReadString(reply[4], out token))
            return null;
        var profile = new PlayerProfileTable { ObjectId = profileId };
        profile.SetNumber(ServiceInt.Create(balance));
        var account = new PlayerAccount { ObjectId = userId };
        account.SetNickname(nickname);
        account.SetProfile(ServicePointer<PlayerProfileTable>.FromTarget(profile));
        account.GameSessionToken = token;
        return account;
    }

    private static bool TryText(JsonElement value, out string? text)
    {
        text = null;
        return value.ValueKind == JsonValueKind.String && GameReplyJson.TryReadString(value, out text);
    }
}

/// <summary>
/// The guard of one account request: it clears the dialog's request-in-flight flag once its own time-out has
/// passed in game time, or ends as soon as it finds the flag clear. It does not know which request set the flag.
/// </summary>
public sealed class RequestTimeoutRoutine(AccountDialog dialog) : IEnumerator, IDisposable
{
    private float _elapsed;
    private bool _stopped;
    private int _step;

    public float Elapsed => _elapsed;

    public int Step => _step;

    public object? Current => null;

    public bool MoveNext()
    {
        if (_step < 0) return false;
        float delta = dialog.Scene?.Clock.DeltaTime ?? 0f;
        if (_step == 0)
        {
            _elapsed = delta;
            if (!_stopped) _step = 1;
            return true;
        }
        if (dialog.RequestInFlight && _elapsed < dialog.TimeOut)
        {
            _elapsed += delta;
            return true;
        }
        dialog.RequestInFlight = false;
        _step = -1;
        return false;
    }

    public void Reset() => throw new NotSupportedException("A request guard cannot be restarted.");

    public void Dispose()
    {
        _stopped = true;
        _step = -1;
    }
}

/// <summary>
/// Makes a new account on the game server. Once it is created the routine signs it in, and once that login
/// reports signed in it binds the registration's device and code to it: three requests in a row.
/// </summary>
public sealed class RegisterRoutine(AccountDialog dialog, string accountName, string password, string deviceId, string code, int startingBalance)
    : AccountRequestRoutine(dialog)
{
    public string AccountName { get; } = accountName;

    public string DeviceId { get; } = deviceId;

    public string Code { get; } = code;

    public int StartingBalance { get; } = startingBalance;

    /// <summary>The login launched after the account was created; null before.</summary>
    public LoginRoutine? FollowUpLogin { get; private set; }

    /// <summary>The binding launched after the follow-up login signed in; null before.</summary>
    public DeviceBindRoutine? FollowUpBinding { get; private set; }

    protected override string Path => GameServerRoutes.Registration;

    protected override bool BeforeSend() => TakeRequestFlag();

    protected override void BuildBody(GameRequestBody body) => body
        .Text(GameWireKeys.Name, AccountName).Text(GameWireKeys.Password, password)
        .Text(GameWireKeys.Device, DeviceId).Text(GameWireKeys.Code, Code)
        .Int(GameWireKeys.StartingBalance, StartingBalance);

    protected override void OnFailed(string errorText) =>
        Dialog.ShowStatus(AccountStrings.RegisterFailedMessage + errorText, AccountStrings.RegisterFailedLabel);

    protected override void OnRefused(string reason)
    {
        Dialog.ShowStatus(reason, AccountStrings.RegisterRefusedLabel);
        Dialog.RequestInFlight = false;
    }

    protected override void OnReply(string text)
    {
        int answer;
        using (var document = GameReplyJson.Parse(text))
            answer = GameReplyJson.ToInt32(document.RootElement, "the registration's answer");
        if (answer == GameWireValues.Created)
        {
            Log.Info("an account was registered");
            Dialog.ShowStatus(AccountStrings.CreatedMessage, AccountStrings.CreatedLabel);
            Dialog.RequestInFlight = false;
            FollowUpLogin = Dialog.Login(AccountName, password, BindAfterLogin);
            Dialog.Launch(FollowUpLogin);
        }
        else if (answer == GameWireValues.RegistrationRefused)
        {
            Dialog.ShowStatus(AccountStrings.RegisterRefusedMessage, AccountStrings.RegisterRefusedLabel);
            Dialog.RequestInFlight = false;
        }
    }

    /// <summary>The follow-up login's callback: binds the registration's device and code once it signed in.</summary>
    public void BindAfterLogin(string outcome)
    {
        if (outcome != AccountKeys.LoginSignedIn) return;
        FollowUpBinding = Dialog.BindDevice(AccountName, password, DeviceId, Code);
        Dialog.Launch(FollowUpBinding);
    }
}

/// <summary>
/// Binds a device and a code to the signed-in account (the current user when the routine starts), and once the
/// server accepts, writes the account name and the device identifier into the device-credentials file. It
/// shows nothing and ignores the dialog's request-in-flight flag.
/// </summary>
public sealed class DeviceBindRoutine(AccountDialog dialog, string accountName, string password, string deviceId, string code)
    : AccountRequestRoutine(dialog)
{
    private ServiceUser? _user;

    public string AccountName { get; } = accountName;

    public string DeviceId { get; } = deviceId;

    public string Code { get; } = code;

    /// <summary>The server's answer; null until a reply was read.</summary>
    public int? Answer { get; private set; }

    protected override string Path => GameServerRoutes.DeviceBinding;

    protected override string? SessionToken => (_user as IGameServerPlayer)?.GameSessionToken;

    protected override bool BeforeSend()
    {
        _user = ServiceUser.GetCurrent();
        if (_user != null) return true;
        Log.Warning("no user is signed in: the device was not bound");
        return false;
    }

    protected override void BuildBody(GameRequestBody body) => body
        .Text(GameWireKeys.UserId, _user!.ObjectId).Text(GameWireKeys.Name, AccountName)
        .Text(GameWireKeys.Password, password).Text(GameWireKeys.Device, DeviceId).Text(GameWireKeys.Code, Code);

    protected override void OnFailed(string errorText) { }

    // The binding shows nothing and never held the dialog's flag.
    protected override void OnRefused(string reason) { }

    protected override void OnReply(string text)
    {
        using (var document = GameReplyJson.Parse(text))
            Answer = GameReplyJson.ToInt32(document.RootElement, "the binding's answer");
        if (Answer != GameWireValues.Accepted) return;
        Log.Info($"this device was bound to user {_user!.ObjectId}");
        var scene = Dialog.Scene ?? throw new InvalidOperationException("the account dialog is not in a scene: the device-credentials file was not written");
        DeviceCredentialsFile.Write(LocalFileStore.Of(scene), AccountName, DeviceId);
    }
}
