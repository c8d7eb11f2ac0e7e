using Gridbots.Engine;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;

namespace Gridbots.Game.App;

/// <summary>
/// Leaving the game with the back key (Escape): a first press shows a short floating hint over this object, a
/// second press within 2 seconds of it quits. Only the frame in which the key goes down counts; held-key repeats
/// do not, nor does a press a widget took (leaving a text field, cancelling a drag): the key is read after the
/// updates, so widgets that react to it in theirs can mark it handled first. While the player has edits that are
/// not saved, the hint says so; the second press still quits.
/// </summary>
public sealed class BackKeyQuit : Trait
{
    /// <summary>Seconds after a hint within which another press quits (the limit included).</summary>
    public const float QuitWindow = 2f;

    /// <summary>The element the floating hint is made from; set by the scene.</summary>
    public SceneObject? TextTemplate;

    /// <summary>A text where the hint floats (the footer's), hidden while a hint shows; set by the scene.</summary>
    public UiText? CoveredText;

    /// <summary>What tells whether there are unsaved edits; none: the plain hint.</summary>
    public IUnsavedWork? Unsaved;

    private float _lastPressTime = -2f;
    private FloatingText? _hint;

    /// <summary>Game time of the last press that showed the hint.</summary>
    public float LastPressTime => _lastPressTime;

    protected override void OnLateUpdate()
    {
        if (_hint != null && !SceneObject.Exists(_hint.Owner)) _hint = null;
        if (CoveredText != null) CoveredText.Enabled = _hint == null;
        if (!BackWentDown(World.Input)) return;
        float now = (float)World.Clock.Time;
        if (now - _lastPressTime <= QuitWindow)
        {
            World.Services.App.Quit();
            return;
        }
        _lastPressTime = now;
        string hint = Unsaved is { HasUnsavedChanges: true } ? StorageStrings.BackKeyUnsavedHintText : StorageStrings.BackKeyHintText;
        _hint = World.GetOrCreateService<FloatingTextService>().Show(hint, Owner, new FloatingTextSettings
        {
            Size = 36,
            Delay = 0,
            Animation = FloatAnimation.SmallHorizontal,
            Side = FloatDirection.Up,
            Template = TextTemplate,
            FadeSpeed = 100,
            VerticalOffset = -0.71999997f,
        });
        if (CoveredText != null) CoveredText.Enabled = false;
    }

    private static bool BackWentDown(InputState input)
    {
        for (int i = 0; i < input.Events.Count; i++)
        {
            var e = input.Events[i];
            if (e.Kind == InputEventKind.KeyDown && e.Key == Key.Escape && !e.Repeat && !input.IsHandled(i)) return true;
        }
        return false;
    }
}
