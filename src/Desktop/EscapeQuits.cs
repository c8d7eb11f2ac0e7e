using Gridbots.Engine;
using Gridbots.Engine.Input;

namespace Gridbots.Desktop;

/// <summary>
/// Quits a test scene that has no back-key handling of its own when Escape goes down (held-key repeats do not
/// count).
/// </summary>
public sealed class EscapeQuits : Trait
{
    public const string ObjectName = "EscapeQuits";

    /// <summary>Adds the quit to a scene.</summary>
    public static EscapeQuits AddTo(Scene scene) => scene.CreateObject(ObjectName).AddTrait<EscapeQuits>();

    protected internal override void OnUpdate()
    {
        var events = World.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i] is { Kind: InputEventKind.KeyDown, Key: Key.Escape, Repeat: false })
            {
                World.Services.App.Quit();
                return;
            }
        }
    }
}
