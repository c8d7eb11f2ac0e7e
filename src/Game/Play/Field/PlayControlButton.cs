using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// The button that ends play and leaves the field: it destroys every unit's cast points and cast objects,
/// replaces the slots, hides the markers, clears the stake, hides the play field, shows its panel, moves the
/// guide on at three fixed steps and takes down the busy indicator if it is up.
/// </summary>
public sealed class PlayControlButton : JsonWidget
{
    private static readonly int[] _guideSteps = [4, 12, 16];

    public SceneObject? PlayField;
    public SceneObject? NextPanel;
    public SceneObject? GuideRoot;
    public SceneObject? StatusAnchor;

    /// <summary>How many of the three guide steps the guide has accepted.</summary>
    public int GuidePromptCount;

    public override string? DescribeJson() => "{}";

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        try
        {
            using var document = JsonDocument.Parse(message);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return;
        }
        catch (JsonException)
        {
            return;
        }
        PlayField?.GetTrait<PlayFieldController>()?.ClearMatch();
        PlayField?.SetActive(false);
        NextPanel?.SetActive(true);
        if (GuidePromptCount >= 0 && GuidePromptCount < _guideSteps.Length
            && TutorialGuide.Find(GuideRoot) is { } guide && guide.Step(_guideSteps[GuidePromptCount], 0))
            GuidePromptCount++;
        if (BusyIndicator.Of(StatusAnchor) is { IsShowing: true } busy) busy.Hide();
    }
}
