using System.Security.Cryptography;
using System.Text;

namespace Gridbots.Server.Hosting;

/// <summary>
/// The server's own key, made at the first start and kept in a file of the data folder (readable by its owner
/// only). Hashes keyed with it cannot be tried out from a copy of the database alone, however few the values
/// hashed (six-digit codes, device ids).
/// </summary>
public sealed class ServerSecret
{
    private const int KeyBytes = 32, SaltBytes = 16;
    private const string SaltedScheme = "hmac-sha256";
    private readonly byte[] _key;

    private ServerSecret(byte[] key) => _key = key;

    /// <summary>The key in the file, made there first when there is none.</summary>
    public static ServerSecret LoadOrCreate(string path)
    {
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string made = Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyBytes));
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using var file = new FileStream(path, options);
                file.Write(Encoding.ASCII.GetBytes(made));
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another instance made it at the same moment: its key is read below.
            }
        }
        byte[] key;
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                key = Convert.FromBase64String(File.ReadAllText(path).Trim());
                if (key.Length == KeyBytes) break;
            }
            catch (FormatException) when (attempt < 20) { }
            if (attempt >= 20) throw new InvalidDataException($"the server secret in {path} is not a key of {KeyBytes} bytes");
            Thread.Sleep(10); // a file being written by another instance that starts now
        }
        return new ServerSecret(key);
    }

    /// <summary>The keyed hash of a text in hexadecimal: the same text always gives the same hash.</summary>
    public string Keyed(string text) => Convert.ToHexString(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(text)));

    /// <summary>A keyed hash with a salt of its own, for a value that is only ever stored, never looked up.</summary>
    public string Salted(string text)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = HMACSHA256.HashData(_key, salt.Concat(Encoding.UTF8.GetBytes(text)).ToArray());
        return $"{SaltedScheme}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }
}
