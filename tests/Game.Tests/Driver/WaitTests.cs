/*
 * Checks both outcomes of a host wait: the frame counter shows that it stops on the fifth frame
 * without running a sixth, and a condition that stays false under small limits throws with the
 * caller's description leading the message.
 */
using Gridbots.Driver;
using Gridbots.Engine.Hosting;

namespace Gridbots.Game.Tests.Driver;

public sealed class WaitTests
{
    [Fact]
    public void AWaitReturnsOnTheFrameItsConditionHoldsAndAFailedOneSaysWhatDidNotComeAbout()
    {
        using var host = new HeadlessHost();
        long start = host.Scene.Clock.FrameCount;
        host.Until(() => host.Scene.Clock.FrameCount - start >= 5, "five frames");
        Assert.Equal(5, host.Scene.Clock.FrameCount - start);

        var failure = Assert.Throws<WaitFailedException>(() => host.Until(() => false, "the thing waited for", seconds: 0.05, frames: 3));
        Assert.StartsWith("the thing waited for did not come about", failure.Message);
    }
}
