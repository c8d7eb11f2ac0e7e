using static Gridbots.Desktop.Tests.PixelChecks;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// The screens in a real window on fresh data folders: the guide's first hint bubble in the strip along the bottom
/// below the workbench (x 388..1264, y 653..717), the save dialog in the middle of the dimmed screen after an edit, and the
/// settings screen below the header's right end with its volume slider at the first start's half.
/// </summary>
public sealed class ScreensWindowTests
{
    private static readonly (int, int, int) _bubble = (255, 244, 194);
    private static readonly (int, int, int) _panel = (38, 43, 56);

    [Fact]
    public void TheGuidesFirstHintShowsInItsBubbleOnAFirstStart()
    {
        var png = WindowRunner.Screenshot("guide-bubble", 60);
        int bubble = 0;
        for (int y = 658; y < 714; y++)
            for (int x = 392; x < 1262; x++)
                if (Near(png.Pixel(x, y), _bubble)) bubble++;
        Assert.True(bubble > 30_000, $"the bubble covers {bubble} pixels of the strip below the workbench");
        Assert.True(Near(png.Pixel(200, 690), (30, 34, 44)), "the bubble reaches below the library panel");
        Assert.True(Ink(png, 470, 662, 1170, 710) >= 300, "the bubble shows no hint text");
        // Its close button, and the guide's on/off button in the header with its icon.
        Assert.False(Near(png.Pixel(1218, 684), _bubble), "the bubble has no close button");
        Assert.True(Ink(png, 1160, 14, 1204, 58) >= 50, "the guide's button shows no icon");
    }

    [Fact]
    public void TheSaveDialogOpensOverTheDimmedScreenAndSaysWhatChanged()
    {
        var png = WindowRunner.Screenshot("save-dialog", 60, "--scene", "save-dialog");
        Assert.True(Near(png.Pixel(640, 380), _panel), $"the dialog at (640, 380) is {png.Pixel(640, 380)}");
        // The workbench around it is dimmed.
        var around = png.Pixel(100, 690);
        Assert.True(around.R + around.G + around.B < 3 * 22, $"the screen around the dialog at (100, 690) is not dimmed: {around}");
        Assert.True(Near(png.Pixel(880, 443), (70, 130, 200), 25), $"the save button at (880, 443) is {png.Pixel(880, 443)}");
        Assert.True(Ink(png, 364, 300, 700, 325) >= 100, "the dialog does not say what changed");
        Assert.True(Ink(png, 364, 255, 560, 285) >= 100, "the dialog has no title");
    }

    [Fact]
    public void TheSettingsScreenShowsTheVolumeSliderAndTheMuteButton()
    {
        var png = WindowRunner.Screenshot("settings", 60, "--scene", "settings");
        Assert.True(Near(png.Pixel(1040, 140), (43, 49, 66)), $"the settings panel at (1040, 140) is {png.Pixel(1040, 140)}");
        Assert.True(Near(png.Pixel(1000, 175), (70, 130, 200), 20), $"the slider's fill at (1000, 175) is {png.Pixel(1000, 175)}");
        Assert.True(Near(png.Pixel(1140, 175), (235, 238, 245), 20), $"the slider's track at (1140, 175) is {png.Pixel(1140, 175)}");
        Assert.True(Ink(png, 1190, 160, 1250, 190) >= 40, "the volume is not written beside the slider");
        Assert.True(Ink(png, 846, 222, 906, 274) >= 100, "the mute button shows no icon");
    }
}
