using static Gridbots.Desktop.Tests.PixelChecks;
using ServerApp = Gridbots.Server.Hosting.GameServerApp;
using ServerOptions = Gridbots.Server.Hosting.ServerOptions;
using Gridbots.Engine.Hosting;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// The account dialog in a real window: open over the game (`--scene account`), and after a device sign-in on a
/// fresh data folder against a game server on loopback (`--scene account-signed-in`). The dialog's panel is
/// centred on the 1280 × 720 layout, 560 × 560; its rows start at (380, 100): status line at y 140 to 170,
/// the balance's value at x 490 to 630, y 380 to 412.
/// </summary>
public class AccountWindowTests
{
    private static readonly (int R, int G, int B) _panel = (38, 43, 56);

    private static readonly Lazy<PngImage> _open = new(() => WindowRunner.Screenshot("account", 45, "--scene", "account"));

    private static readonly Lazy<PngImage> _signedIn = new(() =>
    {
        // The server's folder goes once the server has stopped.
        using var folder = new TempFolder();
        var app = ServerApp.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataFolder = folder.Path, HashIterations = 1000 }).GetAwaiter().GetResult();
        try { return WindowRunner.Screenshot("account-signed-in", 300, "--scene", "account-signed-in", "--server", app.Address); }
        finally { app.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    });

    [Fact]
    public void TheOpenDialogShowsItsPanelTheCodeFieldAndTheSignedOutStatusWithoutABalance()
    {
        var png = _open.Value;
        Assert.True(Near(png.Pixel(640, 300), _panel), $"the hidden form leaves the panel at (640, 300): {png.Pixel(640, 300)}");
        Assert.True(Near(png.Pixel(640, 196), (255, 255, 255)), $"the code field at (640, 196) is {png.Pixel(640, 196)}");
        Assert.True(Ink(png, 380, 140, 900, 170) >= 60, "the status line has text");
        Assert.Equal(0, Ink(png, 490, 382, 630, 410));
    }

    [Fact]
    public void AfterTheDeviceSignInTheDialogShowsTheBalance()
    {
        var png = _signedIn.Value;
        Assert.True(Near(png.Pixel(640, 300), _panel), $"the panel at (640, 300) is {png.Pixel(640, 300)}");
        Assert.True(Ink(png, 490, 382, 630, 410) >= 30, "the balance has text");
        Assert.True(Ink(png, 380, 140, 900, 170) >= 60, "the status line has text");
    }
}
