using Gridbots.Engine;

namespace Gridbots.Game.Screens;

/// <summary>Which guide step a guide step panel reports when the player closes it.</summary>
public enum TutorialStepPanelMode
{
    /// <summary>Reports step 2.</summary>
    Early = 0,

    /// <summary>Reports step 10.</summary>
    Late = 1,
}

/// <summary>
/// An information card of the guide: its button closes it and then tells the guide that the player read it, so
/// that the guide can go on. The mode says which step that is. Something else opens the card.
/// </summary>
public sealed class TutorialStepPanel : ButtonPanel
{
    /// <summary>The element under which the guide lies, at <see cref="ScreensPaths.GuidePath"/>.</summary>
    public SceneObject? GuideRoot;

    public TutorialStepPanelMode Mode;

    /// <summary>The step a mode reports; null for a value that is no mode.</summary>
    public static int? StepOf(TutorialStepPanelMode mode) => mode switch
    {
        TutorialStepPanelMode.Early => 2,
        TutorialStepPanelMode.Late => 10,
        _ => null,
    };

    /// <summary>Hides the card first, then reports the mode's step (the guide's answer is not needed).</summary>
    protected override void OnButtonClick()
    {
        HidePanel();
        if (StepOf(Mode) is not int step) return;
        TutorialGuide.Find(GuideRoot)?.Step(step, 0);
    }
}

/// <summary>
/// Opens the guide's cards when the guide waits for the step that closing them reports: the early card at step 2,
/// the late card at step 10. Each card opens once per run.
/// </summary>
public sealed class TutorialStepPanelOpener : Trait
{
    public SceneObject? GuideRoot;

    /// <summary>The cards, each with its mode and its panel.</summary>
    public List<TutorialStepPanel> Panels = new();

    private readonly HashSet<TutorialStepPanel> _opened = new();
    private TutorialGuide? _guide;

    protected override void OnLateUpdate()
    {
        // The guide is looked up by its path only until it is found (or after it is gone), not every frame.
        if (_guide is not { IsDestroyed: false }) _guide = TutorialGuide.Find(GuideRoot);
        if (_guide is not { } guide) return;
        foreach (var card in Panels)
        {
            if (_opened.Contains(card) || TutorialStepPanel.StepOf(card.Mode) != guide.CurrentStep || guide.IsOff) continue;
            _opened.Add(card);
            card.Panel?.Owner.SetActive(true);
        }
    }
}
