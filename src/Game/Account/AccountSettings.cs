using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Platform;

namespace Gridbots.Game.Account;

/// <summary>
/// The account dialog's settings. The access code opens the name-and-password form and is mixed into every
/// device password, so every installation must use the same one: it ships in the install folder's settings
/// file and may be overridden by an environment variable. Its value is never logged or shown, and it is
/// compared in constant time.
/// </summary>
public static class AccountSettings
{
    /// <summary>The environment variable that overrides the shipped access code.</summary>
    public const string AccessCodeVariable = "GRIDBOTS_ACCESS_CODE";

    /// <summary>The settings file, below the install folder.</summary>
    public const string SettingsFile = "Settings/account.json";

    /// <summary>The settings file's member holding the access code.</summary>
    public const string AccessCodeKey = "accessCode";

    /// <summary>
    /// The access code: the variable when it is set and not empty, else the settings file's member. Null when
    /// neither gives a text; the reason goes to the log, never the value.
    /// </summary>
    public static string? ReadAccessCode(InstallFolder install, EngineLog log, string? variable)
    {
        if (!string.IsNullOrEmpty(variable)) return variable;
        string path = Path.Combine(install.Root, SettingsFile);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(AccessCodeKey, out var code) && code.ValueKind == JsonValueKind.String)
                return code.GetString();
            log.Error($"account settings {path} hold no text under '{AccessCodeKey}': device sign-in is off");
        }
        // An escaped lone surrogate in the code is valid JSON but no text: the reader refuses it as invalid UTF-16.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            log.Error($"account settings {path} could not be read ({e.GetType().Name}): device sign-in is off");
        }
        return null;
    }

    /// <summary>
    /// True when the text is the access code, character by character. The hashes of both are compared in
    /// constant time, so the time taken tells neither where they differ nor how long the code is.
    /// </summary>
    public static bool IsAccessCode(string text, string accessCode)
    {
        Span<byte> given = stackalloc byte[SHA256.HashSizeInBytes];
        Span<byte> expected = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(MemoryMarshal.AsBytes(text.AsSpan()), given);
        SHA256.HashData(MemoryMarshal.AsBytes(accessCode.AsSpan()), expected);
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }
}
