using System.Diagnostics;
using Gridbots.Server.Hosting;

namespace Gridbots.Bench.Load;

/// <summary>
/// The game server as a process of its own on a free loopback port, so that the clients' work and the
/// server's share no thread pool and no garbage collector. It is killed and waited for on dispose.
/// </summary>
public sealed class GameServerProcess : IDisposable
{
    private readonly Process _process;
    private bool _disposed;

    private GameServerProcess(Process process, string address, string kind)
    {
        _process = process;
        Address = address;
        Kind = kind;
    }

    public string Address { get; }

    /// <summary>The database kind the server names when it starts ("sqlite" or "postgresql").</summary>
    public string Kind { get; }

    public int Id => _process.Id;

    /// <summary>Starts the server built beside this program with the given command-line options.</summary>
    public static GameServerProcess Start(IEnumerable<string> options)
    {
        string dll = typeof(GameServerApp).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var option in options) start.ArgumentList.Add(option);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server process could not be started");
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            string? line = process.StandardOutput.ReadLine();
            if (line == null) break;
            // "listening on http://127.0.0.1:PORT (kind)"
            if (line.StartsWith("listening on ", StringComparison.Ordinal))
            {
                var words = line.Split(' ');
                var output = process.StandardOutput;
                _ = Task.Run(() => output.ReadToEnd()); // keeps the pipe drained
                return new GameServerProcess(process, words[2], words.Length > 3 ? words[3].Trim('(', ')') : "?");
            }
        }
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        throw new InvalidOperationException("the server process did not start");
    }

    /// <summary>CPU seconds the server has used so far (user and system), from /proc; 0 where there is none.</summary>
    public double CpuSeconds() => ProcessCpu.Seconds(_process.Id);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        catch (InvalidOperationException) { /* it has gone already */ }
        _process.Dispose();
    }
}

/// <summary>CPU time of a process on Linux.</summary>
public static class ProcessCpu
{
    public static double Seconds(int processId)
    {
        string path = $"/proc/{processId}/stat";
        if (!File.Exists(path)) return 0;
        try
        {
            string stat = File.ReadAllText(path);
            // The fields after the command name in parentheses; utime and stime are the 14th and 15th fields.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
        }
        catch (IOException) { return 0; }
    }
}
