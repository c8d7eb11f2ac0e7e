using System.Buffers;
using System.Text;
using System.Text.Json;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Account;

/// <summary>What the device-credentials file holds: the account name and the device identifier that were bound.</summary>
public sealed record DeviceCredentials(string AccountName, string DeviceId);

/// <summary>A device-credentials file whose text is not a JSON object.</summary>
public sealed class DeviceCredentialsException(string message, Exception? inner = null) : FormatException(message, inner);

/// <summary>
/// The device-credentials file: one JSON object {account name, device identifier} in the data folder, and only
/// there (the file store refuses any name outside it). It holds no password: the device login derives that
/// again each time. Every write replaces the whole file.
/// </summary>
public static class DeviceCredentialsFile
{
    private static readonly JsonWriterOptions _compact = new() { Indented = false };

    public static bool Exists(LocalFileStore store) => store.FileExists(AccountKeys.SignInRecordName);

    /// <summary>
    /// The two members; null when either is missing or not a text. A text that is not a JSON object fails with
    /// <see cref="DeviceCredentialsException"/>; a file that cannot be read fails with the store's error.
    /// </summary>
    public static DeviceCredentials? Read(LocalFileStore store)
    {
        string text = store.ReadText(AccountKeys.SignInRecordName);
        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new DeviceCredentialsException("The device-credentials file is not valid JSON.", e); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new DeviceCredentialsException($"The device-credentials file holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object.");
            if (!root.TryGetProperty(AccountKeys.SignInAccountKey, out var account) || account.ValueKind != JsonValueKind.String) return null;
            if (!root.TryGetProperty(AccountKeys.SignInDeviceKey, out var device) || device.ValueKind != JsonValueKind.String) return null;
            try { return new DeviceCredentials(account.GetString()!, device.GetString()!); }
            catch (InvalidOperationException e)
            {
                // An escaped lone surrogate: valid JSON, but no text.
                throw new DeviceCredentialsException("The device-credentials file holds a text with a lone surrogate escape.", e);
            }
        }
    }

    /// <summary>Replaces the file with exactly the two members, written without indentation.</summary>
    public static void Write(LocalFileStore store, string accountName, string deviceId)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, _compact))
        {
            writer.WriteStartObject();
            writer.WriteString(AccountKeys.SignInAccountKey, accountName);
            writer.WriteString(AccountKeys.SignInDeviceKey, deviceId);
            writer.WriteEndObject();
        }
        store.WriteText(AccountKeys.SignInRecordName, Encoding.UTF8.GetString(buffer.WrittenSpan), append: false);
    }
}
