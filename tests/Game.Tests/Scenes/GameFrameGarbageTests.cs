using Gridbots.Driver;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Scenes;
using Gridbots.Game.Tests.App;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Scenes;

/// <summary>
/// The game's own screen, once its start-up is over, draws an unchanged frame without making garbage: a caption or
/// a lookup rebuilt every frame would make the collector run while the player only looks. Nor does it draw a
/// different list, which would make the window draw it anew.
/// </summary>
[IsolatedSettings]
public sealed class GameFrameGarbageTests : IDisposable
{
    private readonly TempFolder _data = new();

    // The server text the screen asks for once goes to a loopback port where nothing listens: it fails at once.
    private readonly GameServerScope _server = new("http://127.0.0.1:9");

    public void Dispose()
    {
        _server.Dispose();
        _data.Dispose();
    }

    private HeadlessHost StartedScreen()
    {
        var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path });
        GameScenes.Build(host.Scene);
        var installer = host.Scene.FindTrait<ContentInstaller>()!;
        host.Until(() => installer.Finished, "the start-up");
        // Past the server text's first request (at most 9 s of game time) and its failed reply.
        host.Step(600);
        Thread.Sleep(200);
        host.Step(60);
        return host;
    }

    [Fact]
    public void AnUnchangedFrameOfTheUnitEditorScreenAllocatesNothing()
    {
        using var host = StartedScreen();

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(made == 0, $"100 unchanged frames made {made} bytes");
    }

    /// <summary>
    /// The window leaves an unchanged picture as it is: the screen must draw the very same list frame after frame
    /// while the player only looks, and a press on one of its buttons must change the list in the frame it comes.
    /// </summary>
    [Fact]
    public void AnUnchangedFrameOfTheUnitEditorScreenDrawsThePictureShownAndAPressChangesItAtOnce()
    {
        using var host = StartedScreen();
        var shown = new DrawnPicture();
        shown.Keep(host.LastFrame);
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Assert.True(shown.Shows(host.LastFrame), $"unchanged frame {i} draws another picture");
        }

        var save = host.Scene.FindTraits<UiButton>().Single(b => b.Owner.Name == ScenePaths.SaveOpenButtonName && b.IsLive);
        host.PointerDown(save.Owner.GetTrait<UiRect>()!.ScreenRect.Center);
        Assert.True(save.IsPressed);
        Assert.False(shown.Shows(host.LastFrame), "the press on a button left the picture as it was");
    }
}
