using System.Collections;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Net;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Account;

/// <summary>
/// The account dialog: the player signs in with the device and a code, or, after typing the access code, with
/// a name and a password, registers, and signs out. Only one of its requests runs at a time: each sets the
/// request-in-flight flag and launches a guard that clears it at the latest after <see cref="TimeOut"/>
/// seconds. Its requests run on the transport component, so they go on while the dialog is hidden.
/// </summary>
public sealed class AccountDialog : Trait, ICooldownControl
{
    /// <summary>The starting balance a device account asks for; the form's registration asks for 0.</summary>
    public const int DeviceStartingBalance = 10;

    private readonly Action _submitCode;
    private readonly Action _submitForm;
    private readonly Action _logout;

    /// <summary>The object whose button becomes the logout button when the dialog starts; set by the scene.</summary>
    public UiRect? LogoutButtonHolder;

    /// <summary>The object that carries the transport component; set by the scene.</summary>
    public SceneObject? TransportHolder;

    /// <summary>The widget that opened the dialog; its name label shows the player's name.</summary>
    public UiRect? Opener;

    /// <summary>The widget that gets the dialog's reply when the access code is entered.</summary>
    public UiRect? ReplyReceiver;

    /// <summary>Seconds a guard lets the request-in-flight flag stay set.</summary>
    public float TimeOut = 20f;

    public AccountDialog()
    {
        _submitCode = SubmitCode;
        _submitForm = SubmitForm;
        _logout = Logout;
    }

    /// <summary>Set while an account request runs; a request starts only while it is clear.</summary>
    public bool RequestInFlight { get; set; }

    /// <summary>The code that opens the name-and-password form and goes into every device password; null when the settings lack it.</summary>
    public string? AccessCode { get; set; }

    /// <summary>True after the registration-mode toggle was switched on, false after the login-mode toggle.</summary>
    public bool RegistrationMode { get; private set; }

    public UiRect FormPanelOne { get; private set; } = null!;
    public UiRect FormPanelTwo { get; private set; } = null!;
    public UiRect EmailPanel { get; private set; } = null!;
    public UiButton SubmitButton { get; private set; } = null!;
    public UiText StatusLine { get; private set; } = null!;
    public UiText BalanceText { get; private set; } = null!;
    public UiText RecordText { get; private set; } = null!;
    public UiToggle LoginModeToggle { get; private set; } = null!;
    public UiToggle RegisterModeToggle { get; private set; } = null!;
    public UiInputField NameField { get; private set; } = null!;
    public UiInputField PasswordField { get; private set; } = null!;
    public UiInputField EmailField { get; private set; } = null!;

    /// <summary>The logout button, taken from its holder when the dialog starts.</summary>
    public UiButton? LogoutButton { get; private set; }

    /// <summary>The host of every routine the dialog and its requests launch; the dialog itself when no transport was found.</summary>
    public Trait Transport { get; private set; } = null!;

    /// <summary>The last device login attempt that began.</summary>
    public DeviceLoginFlow? LastDeviceLogin { get; private set; }

    /// <summary>The label under the opener that shows the player's name; null without an opener.</summary>
    public UiText? OpenerNameLabel => Opener?.Owner.Find(AccountPaths.OpenerNameLabel)?.GetTrait<UiText>();

    protected override void OnCreate()
    {
        FormPanelOne = Part<UiRect>(AccountPaths.FormPanelOne);
        FormPanelTwo = Part<UiRect>(AccountPaths.FormPanelTwo);
        EmailPanel = Part<UiRect>(AccountPaths.EmailPanel);
        SubmitButton = Part<UiButton>(AccountPaths.SubmitButton);
        StatusLine = Part<UiText>(AccountPaths.StatusLine);
        BalanceText = Part<UiText>(AccountPaths.BalanceText);
        RecordText = Part<UiText>(AccountPaths.RecordText);
        LoginModeToggle = Part<UiToggle>(AccountPaths.LoginModeToggle);
        RegisterModeToggle = Part<UiToggle>(AccountPaths.RegisterModeToggle);
        NameField = Part<UiInputField>(AccountPaths.NameField);
        PasswordField = Part<UiInputField>(AccountPaths.PasswordField);
        EmailField = Part<UiInputField>(AccountPaths.EmailField);
        // The transport and the logout button are taken at creation: the opener may launch requests before
        // the dialog's first frame.
        var transport = TransportHolder?.GetTrait<WwwServiceTransport>();
        Transport = transport ?? (Trait)this;
        if (transport == null) World.Log.Warning($"{Owner.PathName}: no transport component; account requests run on the dialog");
        LogoutButton = LogoutButtonHolder?.Owner.GetTrait<UiButton>();
        if (LogoutButton == null) World.Log.Warning($"{Owner.PathName}: no logout button");
        AccessCode ??= AccountSettings.ReadAccessCode(World.Services.Install, World.Log, GameSettings.Current.AccessCode);
    }

    protected override void OnStart()
    {
        // The backend client's log goes to this scene's log, in full detail; it masks secrets itself.
        var log = World.Log;
        ServiceLog.Register(message => log.Info(message?.ToString() ?? ""));
        ServiceLog.Level = ServiceLogLevel.Verbose;
        LoginModeToggle.ValueChanged.AddListener(OnLoginModeToggled);
        RegisterModeToggle.ValueChanged.AddListener(OnRegisterModeToggled);
    }

    private T Part<T>(string path) where T : class =>
        Owner.Find(path)?.GetTrait<T>() ?? throw new InvalidOperationException($"{Owner.PathName}: no {typeof(T).Name} at '{path}'");

    /// <summary>Starts a routine of the dialog or of its requests on the transport component.</summary>
    public RoutineHandle Launch(IEnumerator routine) => Transport.StartRoutine(routine);

    /// <summary>
    /// Binds the submit button to the device login. The request-in-flight flag is left alone: a request that
    /// runs while the dialog is opened again keeps its guard, so a second one cannot race it; only the
    /// request's end or its guard clears the flag.
    /// </summary>
    public void ResetSubmitButton()
    {
        SubmitButton.Clicked.RemoveAllListeners();
        SubmitButton.Clicked.AddListener(_submitCode);
    }

    /// <summary>Shows the current player's name, balance and record, or the signed-out texts.</summary>
    public void ShowAccountState()
    {
        if (ServiceUser.GetCurrent() is PlayerAccount account)
        {
            ShowSignedIn(account);
            return;
        }
        ShownAccount = null;
        if (OpenerNameLabel is { } label) label.Text = AccountStrings.SignedOutNameLabel;
        ShowStatus(AccountStrings.SignedOutMessage, AccountStrings.SignedOutLabel);
    }

    /// <summary>The player this dialog last showed signed in; null once it has shown the signed-out state.</summary>
    public PlayerAccount? ShownAccount { get; private set; }

    /// <summary>Fills the name label, the status line, the balance and the record for a signed-in player.</summary>
    public void ShowSignedIn(PlayerAccount account)
    {
        ShownAccount = account;
        string name = ShownName(account);
        ShowStatus(AccountStrings.SignedInMessage + name, AccountStrings.SignedInLabel);
        if (OpenerNameLabel is { } label)
        {
            label.Align = TextAlign.Center;
            label.VAlign = TextVAlign.Bottom;
            label.BestFit = false;
            label.Text = name.Length <= AccountKeys.NameLabelLength ? name : name[..AccountKeys.NameLabelLength];
        }
        // An account without a profile record or a number shows no balance.
        BalanceText.Text = account.ProfileRecord?.GetNumber()?.GetValue().ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
        var preferences = World.Services.Preferences;
        // The record is the best value the level request sends; while none is stored it says so.
        RecordText.Text = preferences.HasKey(GamePreferenceKeys.BestValue)
            ? preferences.GetInt(GamePreferenceKeys.BestValue).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : AccountStrings.NoRecord;
    }

    /// <summary>
    /// The name the player knows themselves by: the nickname (or the user name). An account that a device login
    /// made carries the name derived from the device and the code; the code the player typed stands for it, and a
    /// derived name whose code is not known here is not shown at all.
    /// </summary>
    private string ShownName(PlayerAccount account)
    {
        string name = account.DisplayName;
        if (LastDeviceLogin is { } flow
            && (name == Gridbots.Game.Play.Units.MathUtil.Md5Hex(flow.DeviceId + flow.Code)
                || name == Gridbots.Game.Play.Units.MathUtil.Md5Hex(flow.StoredDeviceId + flow.Code)))
            return flow.Code;
        return IsDerivedName(name) ? AccountStrings.DeviceAccountName : name;
    }

    // A device login's account name: the upper-case hex text of an MD5 digest.
    private static bool IsDerivedName(string name) =>
        name.Length == 32 && name.All(c => c is >= '0' and <= '9' or >= 'A' and <= 'F');

    /// <summary>The status line: the fixed opening, the label, the fixed middle, the message and the fixed closing.</summary>
    public void ShowStatus(string message, string label) =>
        StatusLine.Text = AccountStrings.StatusOpening + label + AccountStrings.StatusMiddle + message + AccountStrings.StatusClosing;

    /// <summary>Device-login mode: any text but the access code signs in with the device; the access code opens the form.</summary>
    public void SubmitCode()
    {
        if (AccessCode == null)
        {
            ShowStatus(AccountStrings.DeviceUnavailableMessage, AccountStrings.DeviceUnavailableLabel);
            return;
        }
        string text = NameField.Text;
        if (!AccountSettings.IsAccessCode(text, AccessCode))
        {
            DeviceLogin(text);
            return;
        }
        if (ReplyReceiver == null) return;
        // The code is not left on screen, nor sent as the form's account name.
        NameField.Text = "";
        SubmitButton.Clicked.RemoveListener(_submitCode);
        SubmitButton.Clicked.AddListener(_submitForm);
        JsonWidget.SendReply(ReplyReceiver, AccountKeys.FormReply);
    }

    /// <summary>The form: a login, or in registration mode a registration, with the fields' texts as they are.</summary>
    public void SubmitForm()
    {
        string name = NameField.Text, password = PasswordField.Text;
        IEnumerator routine = RegistrationMode
            ? Register(name, password, AccountKeys.FormDeviceText, EmailField.Text, 0)
            : Login(name, password, null);
        Launch(routine);
    }

    public void OnLoginModeToggled(bool on)
    {
        if (!on) return;
        EmailPanel.Owner.SetActive(false);
        NameField.Text = "";
        PasswordField.Text = "";
        RegistrationMode = false;
    }

    public void OnRegisterModeToggled(bool on)
    {
        if (!on) return;
        EmailPanel.Owner.SetActive(true);
        NameField.Text = "";
        PasswordField.Text = "";
        EmailField.Text = "";
        RegistrationMode = true;
    }

    /// <summary>Signs out when someone is signed in; always unbinds itself from the logout button and clears the flag.</summary>
    public void Logout()
    {
        if (ServiceUser.GetCurrent() != null)
        {
            if (OpenerNameLabel is { } label) label.Text = AccountStrings.SignedOutNameLabel;
            ShownAccount = null;
            ServiceUser.SetCurrent(null);
        }
        LogoutButton?.Clicked.RemoveListener(_logout);
        RequestInFlight = false;
    }

    /// <summary>Adds one more binding of <see cref="Logout"/> to the logout button (after a signed-in login).</summary>
    public void BindLogout() => LogoutButton?.Clicked.AddListener(_logout);

    /// <summary>Stores a balance on the current player's profile record and shows it; nothing is sent. Skipped without a profile record.</summary>
    public void SetBalance(int value)
    {
        if (ServiceUser.GetCurrent() is not PlayerAccount { ProfileRecord: { } profile }) return;
        profile.SetNumber(ServiceInt.Create(value));
        BalanceText.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public LoginRoutine Login(string accountName, string password, Action<string>? callback) => new(this, accountName, password, callback);

    public RegisterRoutine Register(string accountName, string password, string deviceId, string code, int startingBalance) =>
        new(this, accountName, password, deviceId, code, startingBalance);

    public RequestTimeoutRoutine RequestTimeout() => new(this);

    public DeviceBindRoutine BindDevice(string accountName, string password, string deviceId, string code) =>
        new(this, accountName, password, deviceId, code);

    /// <summary>
    /// Signs in with this device and the code: nothing happens without a credentials file with both members or
    /// while a request is in flight; otherwise the login chosen by the file starts (see <see cref="DeviceLoginFlow"/>).
    /// </summary>
    public void DeviceLogin(string code)
    {
        if (AccessCode == null) return;
        var store = LocalFileStore.Of(World);
        if (!DeviceCredentialsFile.Exists(store)) return;
        DeviceCredentials? stored;
        try { stored = DeviceCredentialsFile.Read(store); }
        catch (Exception e) when (e is DeviceCredentialsException or FileStoreException)
        {
            World.Log.Error("device sign-in stopped: the device-credentials file could not be read", e);
            return;
        }
        if (stored == null) return;
        var flow = new DeviceLoginFlow(this, code, AccessCode, World.Services.Device.DeviceId, stored);
        if (RequestInFlight) return;
        RequestInFlight = true;
        Launch(RequestTimeout());
        LastDeviceLogin = flow;
        RequestInFlight = false;
        flow.Begin();
    }
}
