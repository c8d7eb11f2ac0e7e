using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Gridbots.Server.Tests;

/// <summary>
/// The test assembly run as a helper process (<c>dotnet Gridbots.GameServer.Tests.dll MODE …</c>), so that a
/// test can put more load on a server process than its own process should carry.
/// </summary>
public static class HelperProgram
{
    public const string IdleConnectionsMode = "idle-connections";

    /// <summary>The seconds within which a connection the server closed at once counts as refused.</summary>
    public const double RefusedWithinSeconds = 1.5;

    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == IdleConnectionsMode)
            return IdleConnections(int.Parse(args[1]), int.Parse(args[2]), TimeSpan.FromSeconds(int.Parse(args[3])));
        Console.Error.WriteLine($"usage: Gridbots.GameServer.Tests {IdleConnectionsMode} PORT COUNT HOLD-SECONDS");
        return 2;
    }

    /// <summary>
    /// Opens <paramref name="count"/> connections to the loopback port and sends nothing on them; watches each
    /// until the server closes it or <paramref name="hold"/> has passed, then closes the rest. Prints one line:
    /// "opened N refused R closed C" (refused: closed by the server within <see cref="RefusedWithinSeconds"/>,
    /// closed: closed by the server at all).
    /// </summary>
    private static int IdleConnections(int port, int count, TimeSpan hold)
    {
        var sockets = new List<(Socket Socket, long OpenedAt)>();
        for (int i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Connect(IPAddress.Loopback, port);
                sockets.Add((socket, Stopwatch.GetTimestamp()));
            }
            catch (SocketException)
            {
                socket.Dispose();
            }
        }
        var closedAfter = new Dictionary<int, double>();
        var end = Stopwatch.GetTimestamp() + (long)(hold.TotalSeconds * Stopwatch.Frequency);
        var buffer = new byte[16];
        while (closedAfter.Count < sockets.Count && Stopwatch.GetTimestamp() < end)
        {
            for (int i = 0; i < sockets.Count; i++)
            {
                if (closedAfter.ContainsKey(i)) continue;
                var socket = sockets[i].Socket;
                bool closed;
                try { closed = socket.Poll(0, SelectMode.SelectRead) && socket.Receive(buffer) == 0; }
                catch (SocketException) { closed = true; } // reset by the server
                if (closed) closedAfter[i] = Stopwatch.GetElapsedTime(sockets[i].OpenedAt).TotalSeconds;
            }
            Thread.Sleep(50);
        }
        foreach (var (socket, _) in sockets) socket.Dispose();
        int refused = closedAfter.Values.Count(s => s <= RefusedWithinSeconds);
        Console.WriteLine($"opened {sockets.Count} refused {refused} closed {closedAfter.Count}");
        return 0;
    }
}
