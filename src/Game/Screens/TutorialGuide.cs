using Gridbots.Engine;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Screens;

/// <summary>
/// The guide of numbered steps, laid over the screens. Components report what the player has just done with
/// <see cref="Step(int, int)"/>; the guide accepts only the step it waits for, while it is switched on, shows that
/// step's hints in hint bubbles and then waits for the next step. Progress lives in memory: every run starts at
/// step 0. The on/off switch (<see cref="ScreensKeys.GuideOffKey"/>) is stored and flipped by the toggle button.
/// <para>Bubbles are copies of <see cref="BubbleTemplate"/>, put under the guide's own element and pooled: a bubble
/// that has been hidden (its own close button does that) is used again before a new copy is made. All bubbles take
/// the template's place, so only the newest step's hints show: an accepted step first hides the bubbles still open
/// from earlier steps, and closing its own bubbles never uncovers an old hint. The guide never removes a bubble.</para>
/// </summary>
public sealed class TutorialGuide : Trait
{
    /// <summary>Steps are numbered 0 to <see cref="StepCount"/> - 1.</summary>
    public const int StepCount = 17;

    private readonly List<int> _shown = new();
    private readonly List<UiRect> _bubblePool = new();
    private int _currentStep;
    private UiButton? _toggleButton;
    private UiImage? _toggleIcon;

    /// <summary>The rectangle of the guide's on/off button; its icon sits at <see cref="ScreensPaths.GuideToggleIconPath"/>.</summary>
    public UiRect? ToggleButtonRect;

    /// <summary>The template of a hint bubble, with the text widgets the hints write into.</summary>
    public UiRect? BubbleTemplate;

    /// <summary>The step the guide waits for.</summary>
    public int CurrentStep => _currentStep;

    /// <summary>The steps shown in this run, in the order they were accepted.</summary>
    public IReadOnlyList<int> ShownSteps => _shown;

    /// <summary>Every bubble made so far, in the order made.</summary>
    public IReadOnlyList<UiRect> BubblePool => _bubblePool;

    /// <summary>The guide at the guide path below a root element; null when there is none.</summary>
    public static TutorialGuide? Find(SceneObject? guideRoot) =>
        guideRoot?.Find(ScreensPaths.GuidePath)?.GetTrait<TutorialGuide>();

    /// <summary>True while the player has switched the guide off.</summary>
    public bool IsOff => World.Services.Preferences.GetInt(ScreensKeys.GuideOffKey) != 0;

    protected override void OnCreate() => FindToggleParts();

    // The scene may give the toggle button after the guide was made; then its parts are found at start.
    private void FindToggleParts()
    {
        _toggleButton ??= ToggleButtonRect?.Owner.GetTrait<UiButton>();
        _toggleIcon ??= ToggleButtonRect?.Owner.Find(ScreensPaths.GuideToggleIconPath)?.GetTrait<UiImage>();
    }

    protected override void OnStart()
    {
        FindToggleParts();
        var preferences = World.Services.Preferences;
        if (!preferences.HasKey(ScreensKeys.GuideOffKey)) preferences.SetInt(ScreensKeys.GuideOffKey, 0);
        RefreshIcon();
        _toggleButton?.Clicked.AddListener(ToggleGuide);
    }

    /// <summary>Reports a step; the same as <see cref="Step(int, int)"/> with the step's number.</summary>
    public bool Step(TutorialStepId step, int delta) => Step((int)step, delta);

    /// <summary>
    /// Reports that the player reached <paramref name="step"/>. The delta is added to the awaited step first,
    /// whatever follows. Returns true when the report was accepted and the step's hints shown; false when the
    /// step is not the awaited one, the guide is off, or the step is none of the guide's (then nothing is shown
    /// and the reporter may ask again).
    /// </summary>
    public bool Step(int step, int delta)
    {
        _currentStep += delta;
        if (step != _currentStep) return false;
        if (IsOff) return false;
        if (step < 0 || step >= StepCount) return false;
        ShowHints(step);
        _shown.Add(step);
        _currentStep++;
        return true;
    }

    // Each hint takes a bubble; the step's first hint ends on top, so the hints read in order as they are closed.
    private void ShowHints(int step)
    {
        foreach (var pooled in _bubblePool)
            if (!pooled.IsDestroyed && pooled.Owner.ActiveSelf) pooled.Owner.SetActive(false);
        var hints = GuideHints.For(step);
        var taken = new List<UiRect>(hints.Count);
        foreach (var hint in hints)
        {
            var bubble = TakeBubble();
            if (bubble == null) break;
            var text = bubble.Owner.Find(hint.Path)?.GetTrait<UiText>();
            if (text != null) text.Text = hint.Text;
            else World.Log.Warning($"The hint bubble {bubble.Owner.PathName} has no text at '{hint.Path}'.");
            if (!taken.Contains(bubble)) taken.Add(bubble);
        }
        for (int i = taken.Count - 1; i >= 0; i--) taken[i].Owner.SetAsLastSibling();
    }

    /// <summary>
    /// A bubble under the guide: the first pooled bubble that is not active in the scene, switched to shown, or
    /// else a new copy of the template (in the template's own shown state). Null without a template.
    /// </summary>
    private UiRect? TakeBubble()
    {
        UiRect? bubble = null;
        foreach (var pooled in _bubblePool)
        {
            if (pooled.IsDestroyed || pooled.Owner.ActiveInHierarchy) continue;
            bubble = pooled;
            bubble.Owner.SetActive(true);
            break;
        }
        if (bubble == null)
        {
            // A guide without a template counts its steps and shows nothing (a scene without the overlay's look).
            if (BubbleTemplate == null) return null;
            bubble = BubbleTemplate.Owner.Instantiate(Owner, BubbleTemplate.Owner.Name + _bubblePool.Count).GetTrait<UiRect>()!;
            _bubblePool.Add(bubble);
        }
        if (bubble.Owner.Parent != Owner) bubble.Owner.SetParent(Owner);
        return bubble;
    }

    /// <summary>Flips the stored switch, shows its icon, and at step 0 reports step 0 at once.</summary>
    private void ToggleGuide()
    {
        var preferences = World.Services.Preferences;
        preferences.SetInt(ScreensKeys.GuideOffKey, IsOff ? 0 : 1);
        RefreshIcon();
        if (_currentStep == 0) Step(0, 0);
    }

    private void RefreshIcon()
    {
        if (_toggleIcon != null) _toggleIcon.Sprite = IsOff ? ScreensPaths.GuideOffIcon : ScreensPaths.GuideOnIcon;
    }
}
