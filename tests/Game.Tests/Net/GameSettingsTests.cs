using Gridbots.Engine;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net;

/// <summary>
/// Tests that change the process-wide settings run side by side: each scope's changes, made through the classes
/// that name them, reach the code the scope starts (tasks, threads, awaits) and nobody else, and end with it.
/// </summary>
public sealed class GameSettingsTests
{
    private sealed record Seen(string Address, ServiceUser? User, Action<object?> Sink, EngineLog? Log, int Countdown);

    private static Seen Read() => new(
        GameServerConfig.BaseAddress, ServiceUser.GetCurrent(), ServiceLog.Sink, GameApiClient.Log, GameServerConfig.CountdownSeconds);

    [Fact]
    public async Task ScopesOpenAtOnceSeeOnlyTheirOwnSettingsAndSoDoesWhatTheyStart()
    {
        using var bothSet = new Barrier(2);
        async Task<(Seen Own, Seen Task, Seen Thread, Seen AfterAwait)> RunScope(int n)
        {
            await Task.Yield();
            using var scope = new SettingsScope();
            var user = new ServiceUser { ObjectId = "U" + n };
            var lines = new List<object?>();
            Action<object?> sink = lines.Add;
            GameServerConfig.BaseAddress = "http://127.0.0.1:" + (6000 + n);
            ServiceUser.SetCurrent(user);
            ServiceLog.Sink = sink;
            GameApiClient.Log = new EngineLog(new ConsoleLogSink());
            GameServerConfig.CountdownSeconds = n;
            bothSet.SignalAndWait(TimeSpan.FromSeconds(10));
            var own = Read();
            var onTask = await Task.Run(Read);
            Seen? onThread = null;
            var thread = new Thread(() => onThread = Read());
            thread.Start();
            thread.Join();
            await Task.Delay(1);
            return (own, onTask, onThread!, Read());
        }

        var results = await Task.WhenAll(Task.Run(() => RunScope(1)), Task.Run(() => RunScope(2)));

        for (int n = 1; n <= 2; n++)
        {
            var (own, onTask, onThread, afterAwait) = results[n - 1];
            Assert.Equal("http://127.0.0.1:" + (6000 + n), own.Address);
            Assert.Equal("U" + n, own.User!.ObjectId);
            Assert.Equal(n, own.Countdown);
            Assert.Equal(own, onTask);
            Assert.Equal(own, onThread);
            Assert.Equal(own, afterAwait);
        }
        Assert.NotSame(results[0].Own.Log, results[1].Own.Log);
        Assert.NotSame(results[0].Own.Sink, results[1].Own.Sink);
    }

    [Fact]
    public void AScopeStartsFromTheDefaultsOrItsEnclosingScopeAndGivesThemBackWhenItEnds()
    {
        using (var outer = new SettingsScope())
        {
            Assert.Equal(
                (GameServerConfig.LocalServerAddress, ServiceTransportTexts.DefaultBaseUrl, ServiceLogLevel.Warning, (ServiceUser?)null, 0),
                (GameServerConfig.BaseAddress, ServiceUtil.ServiceBaseUrl, ServiceLog.Level, ServiceUser.GetCurrent(), GameServerConfig.CountdownSeconds));
            Assert.Same(ServiceLog.DefaultSink, ServiceLog.Sink);
            GameServerConfig.BaseAddress = "http://127.0.0.1:1";
            ServiceLog.Level = ServiceLogLevel.Verbose;
            using (new SettingsScope())
            {
                Assert.Equal(("http://127.0.0.1:1", ServiceLogLevel.Verbose), (GameServerConfig.BaseAddress, ServiceLog.Level));
                GameServerConfig.BaseAddress = "http://127.0.0.1:2";
                ServiceUser.SetCurrent(new ServiceUser());
            }
            Assert.Equal("http://127.0.0.1:1", GameServerConfig.BaseAddress);
            Assert.Null(ServiceUser.GetCurrent());
        }
    }
}
