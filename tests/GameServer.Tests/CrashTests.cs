/*
 * Kills a real server process again and again while players buy units and settle matches, then
 * checks in the database that what was acknowledged is there exactly once. ServerProcess starts
 * the server, learns its address from its output and kills it. In RunCrashes one killer task
 * replaces the current server, while one worker for each player sends requests to whichever server
 * is current and repeats them until one is answered. Both sides share the current server and the
 * finished flag through volatile reads and writes. The database is read after the last server has
 * ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Game;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Tests;

/// <summary>The game server as a process of its own, started on a free loopback port and killed without warning.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    private ServerProcess(Process process, string address)
    {
        _process = process;
        Address = address;
    }

    public string Address { get; }

    /// <summary>
    /// Starts the server and reads its output until it reports its address. The extra arguments
    /// come last, after the defaults and the optional database.
    /// </summary>
    public static ServerProcess Start(string dataFolder, string? postgres, params string[] extra)
    {
        string dll = typeof(GameServerApp).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so the address changes with each restart. The
        // starting balance outlasts some two thousand matches at the highest stake of 49.
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data", dataFolder, "--hash-iterations", "1000", "--starting-balance", "100000" })
            start.ArgumentList.Add(arg);
        if (postgres != null)
        {
            start.ArgumentList.Add("--db");
            start.ArgumentList.Add(postgres);
        }
        foreach (var arg in extra) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        // The error output is read and dropped, because a full pipe would block the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            string? line = process.StandardOutput.ReadLine();
            // A null line means the output was closed before the server reported its address; the
            // start then fails below.
            if (line == null) break;
            if (line.StartsWith("listening on ", StringComparison.Ordinal))
            {
                var output = process.StandardOutput;
                _ = Task.Run(() => output.ReadToEnd()); // keeps the pipe drained
                return new ServerProcess(process, line.Split(' ')[2]);
            }
        }
        process.Kill();
        throw new InvalidOperationException("the server process did not start");
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void Kill()
    {
        _process.Kill();
        // Kill returns before the process is gone. Waiting makes sure that the old server has let
        // go of the database before a new one opens it.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}

public class CrashTests
{
    [Fact]
    public Task KilledAtRandomMomentsOnSqliteTheServerLosesNothingItAcknowledgedAndAppliesNothingTwice() => RunCrashes(Backends.Sqlite);

    [PostgresFact]
    public Task KilledAtRandomMomentsOnPostgresTheServerLosesNothingItAcknowledgedAndAppliesNothingTwice() => RunCrashes(Backends.Postgres);

    private static async Task RunCrashes(string backend)
    {
        // Every server instance of the run works on this folder; it goes once the last one has ended.
        using var data = new TempFolder();
        string folder = data.Path;
        // Created once, so that each restarted server finds the data of the one before it.
        string? postgres = backend == Backends.Postgres ? await Backends.CreatePostgresDatabaseAsync() : null;
        var server = ServerProcess.Start(folder, postgres);
        var current = server;
        var players = new List<Player>();
        for (int i = 0; i < 4; i++) players.Add(await new Http(current.Address).NewPlayerAsync());

        // Holds the settlements that were answered; the workers add to it in parallel.
        var settled = new ConcurrentBag<(Player Player, string Unit, int Stake)>();
        var bought = new ConcurrentBag<(Player Player, string Name, int Price)>();
        // At least four seconds and at least four kills: on a busy machine a restart can take most of a second.
        var stop = DateTime.UtcNow.AddSeconds(4);
        // Ends the killing even when restarts are slow; the check on the number of kills then
        // decides whether the run counts.
        var hardStop = DateTime.UtcNow.AddSeconds(60);
        const int minKills = 4;
        int kills = 0;
        bool finished = false;

        // Every request is retried until some server instance answers it; only an answer counts as acknowledged.
        async Task<Reply> Send(Func<Http, Task<Reply>> request)
        {
            while (true)
            {
                // The current server is read anew for each try, since a restart brings a new port.
                // A request may have been applied just before the kill cut off its answer, so the
                // retry can reach the server a second time; that is the case under test.
                try { return await request(new Http(Volatile.Read(ref current).Address)); }
                catch (HttpRequestException) { await Task.Delay(20); }
            }
        }

        var killer = Task.Run(async () =>
        {
            var random = new Random(7);
            // With three kills after four seconds the loop goes on; with four it ends.
            while ((DateTime.UtcNow < stop || kills < minKills) && DateTime.UtcNow < hardStop)
            {
                await Task.Delay(random.Next(150, 450));
                var old = Volatile.Read(ref current);
                old.Kill();
                old.Dispose();
                kills++;
                // Until this write the workers still see the killed server. Its address stays
                // readable, their requests fail and they try again.
                Volatile.Write(ref current, ServerProcess.Start(folder, postgres));
            }
            // Set after the last restart, so a live server remains to answer the requests still
            // under way.
            Volatile.Write(ref finished, true);
        });

        var workers = players.Select((player, index) => Task.Run(async () =>
        {
            var random = new Random(index);
            // A name leaves the queue when it is tried, so a player asks for each unit once, apart
            // from the retries inside Send.
            var offers = new Queue<string>(["Warden", "Raider"]);
            while (!Volatile.Read(ref finished))
            {
                if (offers.Count > 0 && random.Next(3) == 0)
                {
                    string name = offers.Dequeue();
                    var reply = await Send(h => h.PostNamedAsync(GameServerRoutes.Purchase, player, name));
                    // The pair is the price and the balance before the purchase. A balance below
                    // the price means that nothing was bought, although the reply has the same
                    // form.
                    if (reply.Status == 200 && reply.Json is JsonArray pair && (int)pair[1]! >= (int)pair[0]!) bought.Add((player, name, (int)pair[0]!));
                    continue;
                }
                int stake = random.Next(1, 50);
                var level = await Send(h => h.PostAsync(GameServerRoutes.Level, new Dictionary<string, object?>
                {
                    [GameWireKeys.UserId] = player.UserId, [GameWireKeys.Best] = 1, [GameWireKeys.Stake] = stake,
                    [GameWireKeys.Layout] = UnitTexts.Layout, [GameWireKeys.Program] = UnitTexts.Program,
                }, player.Token));
                if (level.Json is not JsonArray opponent) continue;
                var settlement = await Send(h => h.SettleAsync(player, (string)opponent[0]!, stake));
                Assert.Equal(200, settlement.Status);
                string unit = (string)settlement.Json![0]!;
                // A refused settlement is answered with 200 too and is told apart by this name.
                Assert.NotEqual(GameWireValues.SettlementRefusedName, unit);
                settled.Add((player, unit, stake));
            }
        })).ToList();

        // Disposing kills the last server as well, so the checks below see what survived a kill.
        try { await Task.WhenAll(workers.Append(killer)); }
        finally { Volatile.Read(ref current).Dispose(); }
        Assert.True(kills >= minKills, $"only {kills} kills");
        Assert.NotEmpty(settled);

        await using IDatabase database = postgres != null ? new PostgresDatabase(postgres) : new SqliteDatabase(Path.Combine(folder, "gridbots.db"));
        await Ledger.AssertBalancesMatchLedgerAsync(database);
        foreach (var (player, unit, stake) in settled)
        {
            var rows = await database.ReadAsync(sql => sql.QueryAsync(
                "SELECT m.state, (SELECT COUNT(*) FROM ledger l WHERE l.profile_id = m.profile_id AND l.reason = 'win' AND l.reference = " +
                "CAST(m.id AS TEXT) AND l.amount = @s) FROM matches m WHERE m.profile_id = @p AND m.result_name = @u",
                r => (State: r.GetString(0), Debits: Convert.ToInt64(r.GetValue(1))), ("@p", player.ProfileId), ("@u", unit), ("@s", -stake)));
            // No row means that an acknowledged settlement was lost; a second row or a count of 2
            // means that it was applied twice.
            Assert.Equal([("won", 1L)], rows);
        }
        foreach (var (player, name, price) in bought)
        {
            // Matches the debit by player, unit name and exact price: 0 is a lost purchase, 2 a
            // doubled one.
            long debits = Convert.ToInt64(await database.ReadAsync(sql => sql.ScalarAsync(
                "SELECT COUNT(*) FROM ledger l JOIN units u ON CAST(u.id AS TEXT) = l.reference WHERE l.profile_id = @p AND l.reason = 'purchase' AND u.name = @n AND l.amount = @a",
                ("@p", player.ProfileId), ("@n", name), ("@a", -price))));
            Assert.Equal(1, debits);
        }
        // Every won match was debited once, acknowledged or not.
        long unmatched = Convert.ToInt64(await database.ReadAsync(sql => sql.ScalarAsync(
            "SELECT COUNT(*) FROM matches m WHERE m.state = 'won' AND (SELECT COUNT(*) FROM ledger l WHERE l.profile_id = m.profile_id AND l.reason = 'win' " +
            "AND l.reference = CAST(m.id AS TEXT) AND l.amount = -m.stake) <> 1")));
        Assert.Equal(0, unmatched);
    }
}
