using System.Security.Cryptography;
using System.Text;

namespace Gridbots.Server.Hosting;

/// <summary>
/// Salted slow password hashes (PBKDF2 with SHA-256). The stored text carries its own iteration count, so a
/// change of the setting keeps older hashes verifiable; the password itself is never stored.
/// Hashes take turns so that a burst of logins cannot occupy every core and starve the requests that need no hash.
/// </summary>
public sealed class Passwords(int iterations)
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16, HashBytes = 32;

    // Hashes running at once in this process, whichever instance asks: half the cores, at least one.
    private static readonly SemaphoreSlim _turns = new(Math.Max(1, Environment.ProcessorCount / 2));
    private readonly Lazy<string> _dummy = new(() => new Passwords(iterations).Hash("not a password"));

    private string Hash(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"{Scheme}${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    private bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out int count) || count < 1) return false;
        byte[] salt = Convert.FromBase64String(parts[2]);
        byte[] expected = Convert.FromBase64String(parts[3]);
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, count, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    public Task<string> HashAsync(string password) => InTurn(() => Hash(password));

    public Task<bool> VerifyAsync(string password, string stored) => InTurn(() => Verify(password, stored));

    /// <summary>Spends the time of one verification, so an unknown name answers as slowly as a wrong password.</summary>
    public Task VerifyNothingAsync(string password) => InTurn(() => Verify(password, _dummy.Value));

    /// <summary>
    /// The SHA-256 of a session token, reset token or code, in hexadecimal: stored in its place, so the tables
    /// give no one a usable one.
    /// </summary>
    public static string Digest(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static async Task<T> InTurn<T>(Func<T> work)
    {
        await _turns.WaitAsync();
        try { return work(); }
        finally { _turns.Release(); }
    }
}
