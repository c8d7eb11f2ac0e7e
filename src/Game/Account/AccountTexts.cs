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

}
