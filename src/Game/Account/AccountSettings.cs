using System.Security.Cryptography;
using System.Text;

namespace Gridbots.Game.Account;

/// <summary>
/// Settings of the account dialog. The access code, which opens the name-and-password form, comes from
/// <c>$GRIDBOTS_ACCESS_CODE</c> when that is set, else it is the game's standard code. It is never logged or
/// shown, and it is compared in constant time.
/// </summary>
public static class AccountSettings
{
    /// <summary>The variable that sets the access code.</summary>
    public const string AccessCodeVariable = "GRIDBOTS_ACCESS_CODE";

    /// <summary>Seconds after which a request that never ended no longer holds back the next one.</summary>
    public const float RequestGuardSeconds = 20f;

    // The standard code; device accounts made with it sign in again only with it.
    private const string StandardAccessCode = "workshop-7431";

    private static string _accessCode = Resolve(Environment.GetEnvironmentVariable(AccessCodeVariable));

    /// <summary>The code a variable names, or the standard code when it names none.</summary>
    public static string Resolve(string? variable) => string.IsNullOrEmpty(variable) ? StandardAccessCode : variable;

    /// <summary>Replaces the access code (tests, and hosts that read it from elsewhere).</summary>
    public static void SetAccessCode(string code)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        _accessCode = code;
    }

    /// <summary>True when the text is exactly the access code; the time taken does not depend on where they differ.</summary>
    public static bool IsAccessCode(string? text)
    {
        Span<byte> given = stackalloc byte[32], expected = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(text ?? ""), given);
        SHA256.HashData(Encoding.UTF8.GetBytes(_accessCode), expected);
        return CryptographicOperations.FixedTimeEquals(given, expected) && text != null;
    }
}
