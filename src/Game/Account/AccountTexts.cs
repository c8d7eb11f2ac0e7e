namespace Gridbots.Game.Account;

/// <summary>The fixed texts of accounts and sign-in.</summary>
public static class AccountTexts
{
    /// <summary>The stored sign-in record of the device login, in the data folder.</summary>
    public const string SignInRecordName = "device-login.json";

    /// <summary>The sign-in record's member holding the account name that was bound to this device.</summary>
    public const string SignInAccountKey = "account";

    /// <summary>The sign-in record's member holding the device identifier that was bound.</summary>
    public const string SignInDeviceKey = "device";

    /// <summary>The fixed text the dialog sends its reply receiver when the access code opened the form.</summary>
    public const string FormOpenedReply = "form";

    // Texts the player reads.
    public const string SignedOutLabel = "Sign in";
    public const string SignedOutStatus = "You are not signed in.";
    /// <summary>{0}: the player's name.</summary>
    public const string SignedInStatus = "Signed in as {0}.";
    public const string SignInUnavailable = "Signing in is not available in this version.";
    public const string RequestRunning = "Please wait: a request is still running.";
    public const string DialogTitle = "Account";
    public const string CodePlaceholder = "Your code";
    public const string PasswordPlaceholder = "Password";
    public const string EmailPlaceholder = "E-mail";
    public const string SubmitLabel = "OK";
    public const string CloseLabel = "Close";
}
