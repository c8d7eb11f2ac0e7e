namespace Gridbots.Game.Account;

/// <summary>The keys and values of accounts and sign-in that are stored or passed between the account routines.</summary>
public static class AccountKeys
{
    /// <summary>The device-credentials file of the device login, in the data folder.</summary>
    public const string SignInRecordName = "device-login.json";

    /// <summary>The credentials file's member holding the account name that was bound to this device.</summary>
    public const string SignInAccountKey = "account";

    /// <summary>The credentials file's member holding the device identifier that was bound.</summary>
    public const string SignInDeviceKey = "device";

    /// <summary>
    /// The account name written into the credentials file after its stored login was refused: no account has
    /// it, so the next device login falls through to the device's own account name.
    /// </summary>
    public const string RefusedAccountMarker = "-";

    /// <summary>The device text the registration form sends and binds: the same on every device.</summary>
    public const string FormDeviceText = "form";

    /// <summary>The message the dialog sends to its reply receiver when the access code opens the form; the receiver does not read it.</summary>
    public const string FormReply = "{}";

    // The outcome a login reports to its callback.
    public const string LoginFailed = "failed";
    public const string LoginRefused = "refused";
    public const string LoginSignedIn = "signed-in";

    /// <summary>Characters of the display name the opener's name label shows at most.</summary>
    public const int NameLabelLength = 4;
}

/// <summary>The texts of the account screens that the player reads.</summary>
public static class AccountStrings
{
    // The status line: opening piece, label, middle piece, message, closing piece.
    public const string StatusOpening = "";
    public const string StatusMiddle = " · ";
    public const string StatusClosing = "";

    public const string SignedInLabel = "Signed in";
    public const string SignedInMessage = "Welcome, ";

    /// <summary>Stands for a device account's derived name when the code that made it is not known here.</summary>
    public const string DeviceAccountName = "You";

    public const string SignedOutLabel = "Signed out";
    public const string SignedOutMessage = "Type your code to sign in with this device.";
    public const string SignedOutNameLabel = "Sign in";

    public const string LoginFailedLabel = "Sign-in failed";
    public const string LoginFailedMessage = "The server could not be reached: ";
    public const string LoginReplyUnreadable = "the server's reply could not be read.";
    public const string LoginRefusedLabel = "Sign-in refused";
    public const string LoginRefusedMessage = "The name or the password is wrong. Try again.";

    public const string RegisterFailedLabel = "Registration failed";
    public const string RegisterFailedMessage = "The server could not be reached: ";
    public const string CreatedLabel = "Registered";
    public const string CreatedMessage = "The account was created; signing in.";
    public const string RegisterRefusedLabel = "Registration refused";
    public const string RegisterRefusedMessage = "That name is taken. Choose another.";

    public const string DeviceUnavailableLabel = "Device sign-in unavailable";
    public const string DeviceUnavailableMessage = "The game's account settings are missing.";

    // The dialog's own captions.
    public const string Title = "Account";
    public const string NamePlaceholder = "Code or name";
    public const string PasswordPlaceholder = "Password";
    public const string EmailPlaceholder = "E-mail";
    public const string LoginMode = "Sign in";
    public const string RegisterMode = "Register";
    public const string Submit = "OK";
    public const string Logout = "Sign out";
    public const string Close = "Close";
    public const string News = "News";
    public const string ServerButton = "Server";
    public const string BalanceCaption = "Balance";
    public const string RecordCaption = "Record";

    /// <summary>The record value shown while no best value is stored.</summary>
    public const string NoRecord = "none";

    // The cooldown notice: prefix (the notice's own text), opening, seconds, closing.
    public const string CountdownOpening = "Please wait ";
    public const string CountdownClosing = " s";
}

/// <summary>
/// The child paths by which the account dialog, the opener and the cooldown gate find their parts. The scene
/// builder makes them; the opening button of the screens puts its name label at <see cref="OpenerNameLabel"/>.
/// </summary>
public static class AccountPaths
{
    /// <summary>The canvas the account screen puts the dialog on.</summary>
    public const string Canvas = "AccountCanvas";

    // Below the dialog's own object.
    public const string FormPanelOne = "Form/Password";
    public const string FormPanelTwo = "Form/Modes";
    public const string EmailPanel = "Form/Email";
    public const string SubmitButton = "Submit";
    public const string CloseButton = "Close";
    public const string StatusLine = "Status";
    public const string BalanceText = "Balance/Value";
    public const string RecordText = "Record/Value";
    public const string LoginModeToggle = "Form/Modes/Login";
    public const string RegisterModeToggle = "Form/Modes/Register";
    public const string NameField = "Name";
    public const string PasswordField = "Form/Password/Field";
    public const string EmailField = "Form/Email/Field";

    /// <summary>Below the dialog's host (the panel the opening button shows): the object that carries the dialog.</summary>
    public const string DialogPath = "Dialog";

    /// <summary>Below the dialog's own object: the logout button.</summary>
    public const string LogoutButton = "Logout";

    /// <summary>Below the opener's object: the label that shows the signed-in player's name.</summary>
    public const string OpenerNameLabel = "NameLabel";

    /// <summary>Below the server text panel: the label that shows the server's text.</summary>
    public const string ServerTextLabel = "Text";

    /// <summary>Below the account dialog's host: the notice that the cooldown gate extends with the seconds left.</summary>
    public const string CountdownNotice = "Notice";

    /// <summary>Below each other locked control's object: the label that shows the seconds left.</summary>
    public const string CountdownLabel = "Countdown";

    /// <summary>Below the item buttons' parent: the sell and the buy button.</summary>
    public const string SellButton = "SellButton";
    public const string BuyButton = "BuyButton";
}

/// <summary>
/// The keys of the game's records in the backend service. The record service reads and writes the account's
/// nickname and profile and the profile's number under the keys it shares with the client.
/// </summary>
public static class AccountWireKeys
{
    // Player account, after the user's entries.
    public const string ExtraText = "extra";
    public const string Nickname = Gridbots.Game.Net.Service.ServiceProtocolTexts.NicknameKey;
    public const string Profile = Gridbots.Game.Net.Service.ServiceProtocolTexts.ProfileKey;

    // Profile record; its class name is the record service's profile table.
    public const string Number = Gridbots.Game.Net.Service.ServiceProtocolTexts.ProfileNumberKey;
    public const string IntTextRef = "intText";

    // Int-text record.
    public const string IntValue = "intValue";
    public const string Text = "text";

    // Text-int link record.
    public const string Name = "name";
    public const string Count = "count";

    // Account link record.
    public const string LinkText = "link";
    public const string Account = "account";

    // Listing record and its entries.
    public const string FirstText = "first";
    public const string SecondText = "second";
    public const string Value = "value";
    public const string Entries = "entries";
    public const string Texts = "texts";
    public const string ThirdText = "third";
}
