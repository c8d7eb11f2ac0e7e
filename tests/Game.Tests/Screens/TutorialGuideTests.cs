/*
 * Checks how the tutorial guide accepts reported steps and how it is found below a root object.
 * Each test builds its own headless host, and the guide moves on only through calls to Step.
 */
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Game.Screens;

namespace Gridbots.Game.Tests.Screens;

public sealed class TutorialGuideTests
{
    /// <summary>
    /// The delta is added to the awaited step before the comparison, and it stays added on a
    /// refusal. After four accepted steps, Step(5, 1) awaits 4 + 1 = 5, matches and moves on to 6;
    /// Step(9, 1) is refused but leaves 5.
    /// </summary>
    [Theory]
    // steps accepted before, guide switched off, reported step, delta, expected result, step awaited afterwards
    [InlineData(0, false, 0, 0, true, 1)]
    [InlineData(0, true, 0, 0, false, 0)]
    [InlineData(0, false, 1, 0, false, 0)]
    [InlineData(1, false, 0, 0, false, 1)]
    [InlineData(4, false, 5, 1, true, 6)]
    [InlineData(4, false, 9, 1, false, 5)]
    // A step that is none of the guide's is refused, so that its reporter asks again.
    [InlineData(0, false, -1, -1, false, -1)]
    [InlineData(17, false, 17, 0, false, 17)]
    public void OnlyTheAwaitedStepIsAcceptedWhileTheGuideIsOn(int accepted, bool off, int step, int delta, bool result, int after)
    {
        var prefs = new MemoryPreferences();
        using var host = new HeadlessHost(new HeadlessOptions { Preferences = prefs });
        var guide = host.Scene.CreateObject("Root").CreateChild(ScreensPaths.GuidePath).AddTrait<TutorialGuide>();
        for (int i = 0; i < accepted; i++) Assert.True(guide.Step(i, 0));
        if (off) prefs.SetInt(ScreensKeys.GuideOffKey, 1);

        Assert.Equal(result, guide.Step(step, delta));
        Assert.Equal(after, guide.CurrentStep);
        // ShownSteps may grow beyond the earlier accepted steps only when this step was accepted.
        Assert.Equal(result && step is >= 0 and < TutorialGuide.StepCount, guide.ShownSteps.Count > accepted);
    }

    [Fact]
    public void TheGuideIsFoundAtItsPathBelowAGuideRoot()
    {
        using var host = new HeadlessHost();
        var root = host.Scene.CreateObject("Root");
        Assert.Null(TutorialGuide.Find(root));
        Assert.Null(TutorialGuide.Find(null));
        var guide = root.CreateChild(ScreensPaths.GuidePath).AddTrait<TutorialGuide>();
        Assert.Same(guide, TutorialGuide.Find(root));
    }
}
