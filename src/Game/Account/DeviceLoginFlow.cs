using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Account;

/// <summary>
/// One attempt of the device login: the texts derived from the device identifier, the player's code and the
/// access code, and the handlers that carry the attempt on after each login (retry, register, bind or mark the
/// credentials file). The derived password is a secret: it is sent, never logged or shown.
/// </summary>
/// <remarks>
/// The device password is an MD5 text of the device identifier and the access code, both of which an attacker
/// can learn (the identifier from the credentials file or the device, the access code from any installation).
/// The peer expects exactly these values, so the derivation stays; the server side should move to a random
/// secret made per device at its first binding.
/// </remarks>
public sealed class DeviceLoginFlow
{
    private readonly string _devicePassword;

    internal DeviceLoginFlow(AccountDialog dialog, string code, string accessCode, string deviceId, DeviceCredentials stored)
    {
        Dialog = dialog;
        Code = code;
        DeviceId = deviceId;
        StoredAccountName = stored.AccountName;
        StoredDeviceId = stored.DeviceId;
        DeviceAccountName = MathUtil.Md5Hex(deviceId + code);
        _devicePassword = MathUtil.Md5Hex(deviceId + accessCode);
        PreviousDevicePassword = () => MathUtil.Md5Hex(stored.DeviceId + accessCode);
    }

    public AccountDialog Dialog { get; }

    public string Code { get; }

    public string DeviceId { get; }

    public string DeviceAccountName { get; }

    public string StoredAccountName { get; }

    public string StoredDeviceId { get; }

    private Func<string> PreviousDevicePassword { get; }

    /// <summary>Every login of the attempt, in launch order.</summary>
    public List<LoginRoutine> Logins { get; } = new();

    /// <summary>The registration the attempt launched, if any.</summary>
    public RegisterRoutine? Registration { get; private set; }

    /// <summary>The binding the attempt launched, if any.</summary>
    public DeviceBindRoutine? Binding { get; private set; }

    /// <summary>Chooses the first login by the stored file and launches it (the flag must be clear).</summary>
    internal void Begin()
    {
        if (StoredDeviceId == DeviceId)
            LaunchLogin(StoredAccountName, _devicePassword, OnStoredLogin);
        else if (StoredAccountName == MathUtil.Md5Hex(StoredDeviceId + Code))
            LaunchLogin(StoredAccountName, PreviousDevicePassword(), RegisterOrBind);
        else
            LaunchLogin(DeviceAccountName, _devicePassword, RegisterOrBind);
    }

    /// <summary>After the login with the name stored for this device.</summary>
    public void OnStoredLogin(string outcome)
    {
        bool sameName = DeviceAccountName == StoredAccountName;
        if (outcome == AccountKeys.LoginRefused && !sameName)
        {
            Dialog.RequestInFlight = false;
            LaunchLogin(DeviceAccountName, _devicePassword, RegisterOrBind);
        }
        else if (outcome == AccountKeys.LoginRefused)
        {
            var scene = Dialog.Scene ?? throw new InvalidOperationException("the account dialog is not in a scene");
            DeviceCredentialsFile.Write(Gridbots.Game.Storage.LocalFileStore.Of(scene), AccountKeys.RefusedAccountMarker, StoredDeviceId);
            Dialog.RequestInFlight = false;
        }
        else if (outcome == AccountKeys.LoginSignedIn && !sameName)
            Bind();
    }

    /// <summary>After a login with a derived name: a refusal registers the device's account, a sign-in binds this device.</summary>
    public void RegisterOrBind(string outcome)
    {
        if (outcome == AccountKeys.LoginRefused)
        {
            Dialog.RequestInFlight = false;
            Registration = Dialog.Register(DeviceAccountName, _devicePassword, DeviceId, Code, AccountDialog.DeviceStartingBalance);
            Dialog.Launch(Registration);
        }
        else if (outcome == AccountKeys.LoginSignedIn)
            Bind();
    }

    private void LaunchLogin(string accountName, string password, Action<string> handler)
    {
        var login = Dialog.Login(accountName, password, handler);
        Logins.Add(login);
        Dialog.Launch(login);
    }

    private void Bind()
    {
        Binding = Dialog.BindDevice(DeviceAccountName, _devicePassword, DeviceId, Code);
        Dialog.Launch(Binding);
    }
}
