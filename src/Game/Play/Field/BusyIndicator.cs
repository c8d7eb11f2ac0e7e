using System.Collections;
using System.Text;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// The overlay the play screen shows while it waits for the game server: its label's text gains one suffix a
/// second, from none up to six, then starts again. <see cref="Hide"/> takes it down at the next step, up to a
/// second later. The component's own object stays active; only <see cref="Overlay"/> is shown and hidden.
/// </summary>
public sealed class BusyIndicator : Trait
{
    public const int MaxSuffixes = 6;

    /// <summary>The panel shown and hidden.</summary>
    public SceneObject? Overlay;

    /// <summary>Set by <see cref="Hide"/>; used up by the first animation step after it.</summary>
    public bool StopRequested;

    /// <summary>The label's text as it stood when the component started.</summary>
    public string? BaseText;

    public UiText? Label;

    /// <summary>True while the overlay is showing.</summary>
    public bool IsShowing => Overlay is { ActiveInHierarchy: true };

    /// <summary>The indicator of a scene object (the status anchor), or null.</summary>
    public static BusyIndicator? Of(SceneObject? anchor) => anchor?.GetTrait<BusyIndicator>();

    protected override void OnCreate() => Label ??= Overlay?.Find(FieldPaths.BusyLabel)?.GetTrait<UiText>();

    protected override void OnStart()
    {
        StopRequested = false;
        BaseText ??= Label?.Text ?? "";
    }

    /// <summary>Starts a new animation; its first step runs at once, so the overlay is up when this returns.</summary>
    public void Show()
    {
        BaseText ??= Label?.Text ?? "";
        StartRoutine(Animate());
    }

    public void Hide() => StopRequested = true;

    private IEnumerator Animate()
    {
        Overlay?.SetActive(true);
        int suffixes = 0;
        var text = new StringBuilder();
        while (true)
        {
            if (StopRequested)
            {
                Overlay?.SetActive(false);
                StopRequested = false;
                yield break;
            }
            if (Label != null)
            {
                text.Clear().Append(BaseText);
                for (int i = 0; i < suffixes; i++) text.Append(FieldStrings.BusySuffix);
                Label.Text = text.ToString();
            }
            suffixes = (suffixes + 1) % (MaxSuffixes + 1);
            yield return Wait.Seconds(1);
        }
    }
}
