using Gridbots.Engine;

namespace Gridbots.Game.Screens;

/// <summary>
/// The guide of numbered steps. Components report what the player has just done with <see cref="Step"/>; the
/// guide accepts only the step it waits for, while it is switched on, then shows that step and waits for the next.
/// Progress lives in memory: every run starts at step 0. The switch is the stored preference
/// <see cref="ScreensTexts.GuideOffKey"/>.
/// </summary>
public sealed class TutorialGuide : Trait
{
    /// <summary>Steps are numbered 0 to <see cref="StepCount"/> - 1.</summary>
    public const int StepCount = 17;

    private readonly List<int> _shown = new();
    private int _currentStep;

    /// <summary>The step the guide waits for.</summary>
    public int CurrentStep => _currentStep;

    /// <summary>The steps shown in this run, in the order they were accepted.</summary>
    public IReadOnlyList<int> ShownSteps => _shown;

    /// <summary>The guide at the guide path below a root element; null when there is none.</summary>
    public static TutorialGuide? Find(SceneObject? guideRoot) =>
        guideRoot?.Find(ScreensTexts.GuidePath)?.GetTrait<TutorialGuide>();

    /// <summary>
    /// Reports that the player reached <paramref name="step"/>. The delta is added to the awaited step first,
    /// whatever follows. Returns true when the report was accepted and the step shown.
    /// </summary>
    public bool Step(int step, int delta)
    {
        _currentStep += delta;
        if (step != _currentStep) return false;
        if (World.Services.Preferences.GetInt(ScreensTexts.GuideOffKey) != 0) return false;
        if (step < 0 || step >= StepCount) return true;
        _shown.Add(step);
        _currentStep++;
        return true;
    }
}
