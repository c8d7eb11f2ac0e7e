using Gridbots.Engine;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;

namespace Gridbots.Desktop.TestScenes;

/// <summary>
/// A scene that counts what reaches the game (`--scene input`): clicks of a button that fills the window and
/// presses of the space bar, each written to standard output as it happens, so that a test driving the window
/// with real input events can read how many arrived; also each change of how the button's face is drawn (plain
/// or highlighted under the pointer) and of its tooltip. A strip along the bottom is left free. Escape quits.
/// </summary>
public static class InputTestScene
{
    /// <summary>The line written once the scene runs.</summary>
    public const string ReadyLine = "input ready";

    /// <summary>The start of the line written at each click of the button, followed by the count so far.</summary>
    public const string ClickLine = "clicks ";

    /// <summary>The start of the line written at each press of the space bar (not its repeats), followed by the count so far.</summary>
    public const string KeyLine = "keys ";

    /// <summary>The start of the line written when the button's face is drawn otherwise, followed by "on" (highlighted) or "off".</summary>
    public const string HoverLine = "hover ";

    /// <summary>The start of the line written when the tooltip shows (followed by its text) or goes ("-").</summary>
    public const string TooltipLine = "tooltip ";

    /// <summary>The button's tooltip.</summary>
    public const string TooltipText = "Counts your clicks";

    /// <summary>Height of the free strip along the bottom, in layout units.</summary>
    public const float FreeStrip = 80;

    public static void Build(Scene scene)
    {
        var canvas = UiCanvas.Create(scene, "InputTest");
        var button = UiBuild.Button(canvas.Owner, "Tap", "Click here", 32, WidgetSprites.Button);
        button.Owner.GetTrait<UiRect>()!.Stretch(0, 0, 0, FreeStrip);
        UiTooltip.Set(button.Owner, TooltipText);
        var counter = scene.CreateObject("Counter").AddTrait(new InputCounter { Face = (UiImage)button.TargetGraphic! });
        button.Clicked.AddListener(counter.CountClick);
    }

    private sealed class InputCounter : Trait
    {
        private int _clicks, _keys;
        private bool _ready, _highlighted;
        private string? _tooltip;

        public required UiImage Face { get; init; }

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
            // As the last frame drew them: the face's colour against its plain colour, and the tooltip's text.
            var rect = Face.Rect.ScreenRect;
            bool highlighted = false;
            string? tooltip = null;
            foreach (var c in World.LastDrawList.Commands)
            {
                if (c.Rect == rect && c.Kind is Engine.Drawing.DrawKind.Image or Engine.Drawing.DrawKind.Rect) highlighted = c.Color != Face.Color;
                if (c is { Kind: Engine.Drawing.DrawKind.Text, Text: TooltipText }) tooltip = c.Text;
            }
            if (highlighted != _highlighted) Write(HoverLine + ((_highlighted = highlighted) ? "on" : "off"));
            if (tooltip != _tooltip) Write(TooltipLine + ((_tooltip = tooltip) ?? "-"));
        }

        private static void Write(string line)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }
    }
}
