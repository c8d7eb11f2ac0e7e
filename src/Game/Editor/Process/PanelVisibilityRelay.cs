using Gridbots.Engine;

namespace Gridbots.Game.Editor.Process;

/// <summary>
/// Shows or hides one object when a scene event fires. Both operations take a text so that events carrying a
/// text can call them; the text plays no part.
/// </summary>
public sealed class PanelVisibilityRelay : Trait
{
    /// <summary>The object shown and hidden; set when the scene is built.</summary>
    public SceneObject? Target;

    public void Show(string? text) => SetShown(true);

    public void Hide(string? text) => SetShown(false);

    private void SetShown(bool shown)
    {
        if (Target == null)
        {
            Scene?.Log.Warning($"{Owner.PathName}: the panel relay has no target to {(shown ? "show" : "hide")}.");
            return;
        }
        Target.SetActive(shown);
    }
}
