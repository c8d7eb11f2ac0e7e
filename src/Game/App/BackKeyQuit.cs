using Gridbots.Engine;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Storage;

namespace Gridbots.Game.App;

/// <summary>
/// Leaving the game with the back key (Escape): a first press shows a short floating hint over this object, a
/// second press within 2 seconds of it quits. Only the frame in which the key goes down counts; held-key repeats
/// do not.
/// </summary>
public sealed class BackKeyQuit : Trait
{
    /// <summary>Seconds after a hint within which another press quits (the limit included).</summary>
    public const float QuitWindow = 2f;

    /// <summary>The element the floating hint is made from; set by the scene.</summary>
    public SceneObject? TextTemplate;

    private float _lastPressTime = -2f;

    /// <summary>Game time of the last press that showed the hint.</summary>
    public float LastPressTime => _lastPressTime;

    protected override void OnUpdate()
    {
        if (!BackWentDown(World.Input)) return;
        float now = (float)World.Clock.Time;
        if (now - _lastPressTime <= QuitWindow)
        {
            World.Services.App.Quit();
            return;
        }
        _lastPressTime = now;
        FloatingTextService.For(World).Show(StorageTexts.BackKeyHintText, Owner, new FloatingTextSettings
        {
            Size = 36,
            Delay = 0,
            Animation = FloatAnimation.SmallHorizontal,
            Side = FloatDirection.Up,
            Template = TextTemplate,
            FadeSpeed = 100,
            VerticalOffset = -0.71999997f,
        });
    }

    private static bool BackWentDown(InputState input)
    {
        foreach (var e in input.Events)
            if (e.Kind == InputEventKind.KeyDown && e.Key == Key.Escape && !e.Repeat) return true;
        return false;
    }
}
