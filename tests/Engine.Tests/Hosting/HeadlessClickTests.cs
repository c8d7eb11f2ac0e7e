using System.Numerics;
using Gridbots.Engine.Tests.Widgets;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Hosting;

public class HeadlessClickTests
{
    [Theory]
    // The buttons overlap on (160..200, 160..200); each one's own centre lies outside the other.
    [InlineData("A", 150, 150)]
    [InlineData("B", 210, 210)]
    public void ClickingAnElementPressesAndReleasesAtItsCentreThenRunsTheFrameAfter(string name, float cx, float cy)
    {
        using var fx = new UiFixture();
        var log = new List<string>();
        var a = fx.Button("A", 100, 100, 100, 100, log);
        var b = fx.Button("B", 160, 160, 100, 100, log);
        fx.Host.Step();
        long before = fx.Scene.Clock.FrameCount;

        fx.Host.Click((name == "A" ? a : b).Owner.GetTrait<UiRect>()!);

        Assert.Equal(new[] { name }, log);
        Assert.Equal(new Vector2(cx, cy), fx.Host.Pointer);
        Assert.Equal(before + 3, fx.Scene.Clock.FrameCount); // press, release, and one frame that sees the result
    }
}
