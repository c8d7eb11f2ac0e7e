using Gridbots.Engine.Hosting;
using Gridbots.Game.App;
using Gridbots.Game.Scenes;
using Gridbots.Game.Tests.App;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Scenes;

/// <summary>
/// The game's own screen, once its start-up is over, draws an unchanged frame without making garbage: a caption or
/// a lookup rebuilt every frame would make the collector run while the player only looks.
/// </summary>
[Collection(Gridbots.Game.Tests.Net.Service.ServiceCollection.Name)]
public sealed class GameFrameGarbageTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gridbots-frame-garbage-" + Guid.NewGuid().ToString("N"));

    // The server text the screen asks for once goes to a loopback port where nothing listens: it fails at once.
    private readonly GameServerScope _server = new("http://127.0.0.1:9");

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AnUnchangedFrameOfTheUnitEditorScreenAllocatesNothing()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data });
        GameScenes.Build(host.Scene);
        var installer = host.Scene.FindTrait<ContentInstaller>()!;
        StartupFixture.StepUntil(host, () => installer.Finished);
        // Past the server text's first request (at most 9 s of game time) and its failed reply.
        host.Step(600);
        Thread.Sleep(200);
        host.Step(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(made == 0, $"100 unchanged frames made {made} bytes");
    }
}
