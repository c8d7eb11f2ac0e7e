using Gridbots.Engine;

namespace Gridbots.Game.Screens;

/// <summary>
/// Where the editors report the guide steps the player reaches: the guide found below a root object at each
/// report. Each reporter asks until the guide has accepted its report once, then no more.
/// </summary>
public sealed class GuideHook
{
    private readonly SceneObject? _guideRoot;

    /// <summary>A hook for the guide found below <paramref name="guideRoot"/> at each report; none when null.</summary>
    public GuideHook(SceneObject? guideRoot) => _guideRoot = guideRoot;

    /// <summary>A hook with no guide: every report is refused.</summary>
    public static GuideHook None { get; } = new(null);

    /// <summary>
    /// Reports a step unless <paramref name="accepted"/> says the guide took this reporter's report before;
    /// sets it when the guide takes the report now.
    /// </summary>
    public void Report(int step, ref bool accepted)
    {
        if (accepted) return;
        if (TutorialGuide.Find(_guideRoot) is { } guide) accepted = guide.Step(step, 0);
    }
}
