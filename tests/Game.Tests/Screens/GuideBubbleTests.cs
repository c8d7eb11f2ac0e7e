/*
 * Checks the tutorial guide's hint bubbles, its on/off switch, and the cards that report steps to
 * it, all on a headless host. GuideRig builds a small canvas with a bubble template, a toggle and
 * the guide, then runs one frame so the guide is ready before a test touches it. Tests report
 * steps with Guide.Step or press buttons, then read the shown texts, the bubble pool, the stored
 * preferences and ShownSteps. The guide accepts a report only for the step it waits at, so the
 * order of the reports matters. Tests that need a guide make a rig of their own, so no progress
 * carries over between them.
 */
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Screens;

namespace Gridbots.Game.Tests.Screens;

/// <summary>A guide with a bubble template and a toggle button, as the scene builds it, over chosen preferences.</summary>
public sealed class GuideRig : IDisposable
{
    /// <summary>
    /// The same instance goes to the host, so tests can change a preference behind the guide's back
    /// and read what it stored.
    /// </summary>
    public readonly MemoryPreferences Preferences = new();
    public readonly HeadlessHost Host;
    public readonly SceneObject GuideRoot;
    public readonly TutorialGuide Guide;
    public readonly UiButton Toggle;
    public readonly UiImage ToggleIcon;

    public GuideRig(Action<MemoryPreferences>? prepare = null)
    {
        // Runs before the host exists, so a preference set here is already in place at the guide's
        // first frame; a stored 1 under GuideOffKey makes it start switched off.
        prepare?.Invoke(Preferences);
        Host = new HeadlessHost(new HeadlessOptions { Preferences = Preferences });
        var canvas = UiCanvas.Create(Host.Scene);
        GuideRoot = canvas.Owner;
        var templates = GuideRoot.CreateChild("Templates");
        // The template lives under an inactive parent outside the guide's own object, so it is
        // neither shown nor counted by ShownTexts.
        templates.SetActive(false);
        var bubble = UiBuild.Element(templates, "Bubble");
        bubble.SetTopLeft(10, 10, 200, 80);
        UiBuild.Text(bubble.Owner, ScreensPaths.BubbleTextPath, "");
        Toggle = UiBuild.Button(canvas.Owner, "Toggle", "");
        ToggleIcon = UiBuild.Image(Toggle.Owner, ScreensPaths.GuideToggleIconPath, Rgba.White);
        var guideObject = UiBuild.Element(GuideRoot, ScreensPaths.GuidePath).Stretch().Owner;
        Guide = guideObject.AddTrait(new TutorialGuide { BubbleTemplate = bubble, ToggleButtonRect = Toggle.Owner.GetTrait<UiRect>() });
        Host.Step();
    }

    /// <summary>The text of each shown bubble, top first.</summary>
    public List<string> ShownTexts() =>
        Guide.Owner.Children.Reverse().Where(c => c.ActiveInHierarchy)
            .Select(c => c.Find(ScreensPaths.BubbleTextPath)!.GetTrait<UiText>()!.Text).ToList();

    public void Dispose() => Host.Dispose();
}

public sealed class GuideBubbleTests
{
    private static string Hint(int step, int i) => GuideHints.For(step)[i].Text;

    [Fact]
    public void EveryStepHasItsHintsTwentyOneInAllAndNoneOutsideTheSteps()
    {
        // The total adds up from the counts below: 3 for step 0, 2 each for steps 5 and 12, and
        // one each for 14 other steps, 3 + 2 + 2 + 14 = 21.
        Assert.Equal(21, GuideHints.Count);
        Assert.Equal(3, GuideHints.For(0).Count);
        Assert.Equal(2, GuideHints.For(5).Count);
        Assert.Equal(2, GuideHints.For(12).Count);
        foreach (int step in new[] { 1, 2, 3, 4, 6, 7, 8, 9, 10, 11, 13, 14, 15, 16 }) Assert.Single(GuideHints.For(step));
        // A step past either end gives an empty list, not an exception.
        Assert.Empty(GuideHints.For(17));
        Assert.Empty(GuideHints.For(-1));
    }

    [Fact]
    public void AStepShowsItsHintsInBubblesWithTheFirstOnTopOverNoEarlierHintAndClosedBubblesAreUsedAgain()
    {
        using var rig = new GuideRig();
        Assert.True(rig.Guide.Step(0, 0));
        Assert.Equal([Hint(0, 0), Hint(0, 1), Hint(0, 2)], rig.ShownTexts());
        Assert.Equal(3, rig.Guide.BubblePool.Count);
        Assert.All(rig.Guide.BubblePool, b => Assert.Same(rig.Guide.Owner, b.Owner.Parent));
        // The copies keep the size set on the template in GuideRig.
        Assert.All(rig.Guide.BubblePool, b => Assert.Equal(new System.Numerics.Vector2(200, 80), b.Size));

        // The player closes the top one; the next step closes the one still open from step 0 and takes the first
        // closed bubble in pool order: only the newest step's hints show.
        var top = rig.Guide.BubblePool[0];
        top.Owner.SetActive(false);
        Assert.True(rig.Guide.Step(1, 0));
        Assert.Equal(3, rig.Guide.BubblePool.Count);
        Assert.True(top.Owner.ActiveSelf);
        Assert.Equal([Hint(1, 0)], rig.ShownTexts());

        // Steps read or not, the closed bubbles serve again: no copy is made beyond the most one step shows.
        Assert.True(rig.Guide.Step(2, 0));
        Assert.True(rig.Guide.Step(3, 0));
        Assert.Equal([Hint(3, 0)], rig.ShownTexts());
        // Steps 5 and 12 need two bubbles and the others here one, so the three made for step 0
        // are enough.
        for (int step = 4; step <= 13; step++) Assert.True(rig.Guide.Step(step, 0));
        Assert.Equal(3, rig.Guide.BubblePool.Count);
        Assert.Equal([Hint(13, 0)], rig.ShownTexts());
    }

    [Fact]
    public void WhileTheOverlayIsHiddenAllHintsOfAStepGoIntoOneBubble()
    {
        using var rig = new GuideRig();
        rig.Guide.Owner.SetActive(false);
        Assert.True(rig.Guide.Step(0, 0));
        Assert.Single(rig.Guide.BubblePool);
        // The three hints overwrite each other in turn, so the last one, index 2, remains. The
        // pool is read directly because ShownTexts skips bubbles under a hidden parent.
        Assert.Equal(Hint(0, 2), rig.Guide.BubblePool[0].Owner.Find(ScreensPaths.BubbleTextPath)!.GetTrait<UiText>()!.Text);
    }

    [Fact]
    public void AFirstStartStoresTheGuideAsOnAndShowsTheOnIcon()
    {
        using var rig = new GuideRig();
        Assert.True(rig.Preferences.HasKey(ScreensKeys.GuideOffKey));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, rig.Preferences.GetInt(ScreensKeys.GuideOffKey, -1));
        Assert.Equal(ScreensPaths.GuideOnIcon, rig.ToggleIcon.Sprite);
    }

    [Fact]
    public void SwitchingTheGuideOnAtStepZeroShowsStepZeroAndSwitchingItOffHidesNothing()
    {
        using var rig = new GuideRig(p => p.SetInt(ScreensKeys.GuideOffKey, 1));
        Assert.Equal(ScreensPaths.GuideOffIcon, rig.ToggleIcon.Sprite);
        // A report made while the guide is off is refused and does not advance it, so step 0 is
        // still awaited when the toggle is pressed.
        Assert.False(rig.Guide.Step(0, 0));
        Assert.Empty(rig.ShownTexts());

        rig.Toggle.Press();
        Assert.Equal(0, rig.Preferences.GetInt(ScreensKeys.GuideOffKey));
        Assert.Equal(ScreensPaths.GuideOnIcon, rig.ToggleIcon.Sprite);
        // Switching on showed step 0 without a new report, and that moved the guide on to step 1.
        Assert.Equal(1, rig.Guide.CurrentStep);
        Assert.Equal(3, rig.ShownTexts().Count);

        rig.Toggle.Press();
        Assert.Equal(1, rig.Preferences.GetInt(ScreensKeys.GuideOffKey));
        Assert.Equal(ScreensPaths.GuideOffIcon, rig.ToggleIcon.Sprite);
        Assert.Equal(3, rig.ShownTexts().Count);
        Assert.False(rig.Guide.Step(1, 0));

        // On again at a later step: nothing shows until the awaited step is reported.
        rig.Toggle.Press();
        // These are still step 0's three bubbles, left open through the off and on presses.
        Assert.Equal(3, rig.ShownTexts().Count);
        Assert.Equal(1, rig.Guide.CurrentStep);
        Assert.True(rig.Guide.Step(TutorialStepId.Step1, 0));
    }

    [Fact]
    public void StepsFourteenAndFifteenHaveNoReporterSoTheGuideWaitsAtFourteen()
    {
        using var rig = new GuideRig();
        for (int step = 0; step <= 13; step++) Assert.True(rig.Guide.Step(step, 0));
        // Step 16 is ahead of the awaited step 14, so it is refused and the guide stays where it
        // is.
        Assert.False(rig.Guide.Step(16, 0));
        Assert.Equal(14, rig.Guide.CurrentStep);
    }
}

public sealed class GuidePanelTests
{
    /// <summary>
    /// An Early card reports step 2 and a Late card step 10, so a step shows only if the guide
    /// waits at that number and is on. Early with the guide at 3 gives -1, meaning no step shown.
    /// Mode 7 shows nothing even at step 2, yet its card must still close.
    /// </summary>
    [Theory]
    // mode, the step the guide waits at, guide switched off, the step shown
    [InlineData(TutorialStepPanelMode.Early, 2, false, 2)]
    [InlineData(TutorialStepPanelMode.Early, 3, false, -1)]
    [InlineData(TutorialStepPanelMode.Early, 2, true, -1)]
    [InlineData(TutorialStepPanelMode.Late, 10, false, 10)]
    [InlineData(TutorialStepPanelMode.Late, 2, false, -1)]
    [InlineData((TutorialStepPanelMode)7, 2, false, -1)]
    public void ClosingACardHidesItFirstThenReportsItsModesStep(TutorialStepPanelMode mode, int waiting, bool off, int shown)
    {
        using var rig = new GuideRig();
        // A non-zero second argument moves the guide to that step without showing step 0, which is
        // why ShownSteps holds at most the card's own step below.
        rig.Guide.Step(0, waiting);
        // Set after the guide has started, so the row with the guide off passes only if the guide
        // reads the preference when a step is reported.
        if (off) rig.Preferences.SetInt(ScreensKeys.GuideOffKey, 1);
        var card = UiBuild.Element(rig.GuideRoot, "Card");
        var button = UiBuild.Button(card.Owner, "Close", "");
        var panel = rig.GuideRoot.AddTrait(new TutorialStepPanel { Panel = card, Button = button, GuideRoot = rig.GuideRoot, Mode = mode });
        rig.Host.Step();

        button.Press();

        Assert.False(card.Owner.ActiveSelf);
        Assert.Equal(shown < 0 ? [] : [shown], rig.Guide.ShownSteps);
        // A second close (after something reopened the card) reports again; the guide has moved on.
        card.Owner.SetActive(true);
        button.Press();
        Assert.False(card.Owner.ActiveSelf);
        Assert.Equal(shown < 0 ? [] : [shown], rig.Guide.ShownSteps);
        Assert.NotNull(panel);
    }

    [Fact]
    public void TheBasePanelsButtonOnlyClosesItsPanelEveryTime()
    {
        using var host = new HeadlessHost();
        var canvas = UiCanvas.Create(host.Scene);
        var panel = UiBuild.Element(canvas.Owner, "Panel");
        var button = UiBuild.Button(canvas.Owner, "Button", "");
        canvas.Owner.AddTrait(new ButtonPanel { Panel = panel, Button = button });
        host.Step();
        button.Press();
        Assert.False(panel.Owner.ActiveSelf);
        // The second press finds the panel already hidden; a button that toggled would open it
        // again here.
        button.Press();
        Assert.False(panel.Owner.ActiveSelf);
    }

    [Fact]
    public void TheCardsOpenWhenTheGuideWaitsForThem()
    {
        using var rig = new GuideRig();
        var early = UiBuild.Element(rig.GuideRoot, "Early");
        early.Owner.SetActive(false);
        var card = rig.GuideRoot.AddTrait(new TutorialStepPanel { Panel = early, GuideRoot = rig.GuideRoot, Mode = TutorialStepPanelMode.Early });
        rig.GuideRoot.AddTrait(new TutorialStepPanelOpener { GuideRoot = rig.GuideRoot, Panels = [card] });
        rig.Host.Step();
        // The guide still waits at step 0, so a frame of the opener leaves the card closed.
        Assert.False(early.Owner.ActiveSelf);
        rig.Guide.Step(0, 0);
        // With steps 0 and 1 passed the guide waits at 2, the Early card's step, and the next
        // frame opens the card.
        rig.Guide.Step(1, 0);
        rig.Host.Step();
        Assert.True(early.Owner.ActiveSelf);
        // Hidden by hand while the guide still waits at 2: the opener must not open the card again
        // on the following frame, or the player could not keep it closed.
        early.Owner.SetActive(false);
        rig.Host.Step();
        Assert.False(early.Owner.ActiveSelf);
    }
}
