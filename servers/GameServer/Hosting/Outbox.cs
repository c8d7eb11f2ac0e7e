using System.Text;
using System.Text.Json.Nodes;

namespace Gridbots.Server.Hosting;

/// <summary>
/// Messages for players that a server on loopback does not send: each is one JSON line {time, to, text}
/// appended to a file of its own in the data folder (readable by its owner only). Reset tokens and codes are
/// written here and never to the log.
/// </summary>
public sealed class Outbox(string path, TimeProvider clock)
{
    private static readonly object _lock = new();

    public void Write(string to, string text)
    {
        string line = new JsonObject
        {
            ["time"] = clock.GetUtcNow().ToString("O"),
            ["to"] = to,
            ["text"] = text,
        }.ToJsonString() + "\n";
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        lock (_lock)
        {
            // One write of the whole line: appends of other instances on the same file do not interleave with it.
            using var file = new FileStream(path, options);
            file.Write(Encoding.UTF8.GetBytes(line));
        }
    }
}
