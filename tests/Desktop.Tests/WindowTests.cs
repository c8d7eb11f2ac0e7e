namespace Gridbots.Desktop.Tests;

public class WindowTests
{
    [Fact]
    public void StartScreenIsDrawnAtWindowSize()
    {
        var png = WindowRunner.Screenshot("start-screen", 5);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        Assert.True(png.DistinctColours() > 1, "the screenshot is a single colour");
    }
}
