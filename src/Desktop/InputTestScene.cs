using Gridbots.Engine;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;

namespace Gridbots.Desktop;

/// <summary>
/// A scene that counts what reaches the game (`--scene input`): clicks of a button that fills the window and
/// presses of the space bar, each written to standard output as it happens, so that a test driving the window
/// with real input events can read how many arrived. Escape quits.
/// </summary>
public static class InputTestScene
{
    /// <summary>The line written once the scene runs.</summary>
    public const string ReadyLine = "input ready";

    /// <summary>The start of the line written at each click of the button, followed by the count so far.</summary>
    public const string ClickLine = "clicks ";

    /// <summary>The start of the line written at each press of the space bar (not its repeats), followed by the count so far.</summary>
    public const string KeyLine = "keys ";

    public static void Build(Scene scene)
    {
        var canvas = UiCanvas.Create(scene, "InputTest");
        var button = UiBuild.Button(canvas.Owner, "Tap", "Click here", 32, WidgetSprites.Button);
        button.Owner.GetTrait<UiRect>()!.Stretch();
        var counter = scene.CreateObject("Counter").AddTrait<InputCounter>();
        button.Clicked.AddListener(counter.CountClick);
    }

    private sealed class InputCounter : Trait
    {
        private int _clicks, _keys;
        private bool _ready;

        public void CountClick() => Write(ClickLine + ++_clicks);

        protected internal override void OnUpdate()
        {
            if (!_ready)
            {
                _ready = true;
                Write(ReadyLine);
            }
            foreach (var e in World.Input.Events)
                if (e is { Kind: InputEventKind.KeyDown, Key: Key.Space, Repeat: false }) Write(KeyLine + ++_keys);
        }

        private static void Write(string line)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }
    }
}
