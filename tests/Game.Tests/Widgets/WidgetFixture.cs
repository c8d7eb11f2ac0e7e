using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Widgets;

/// <summary>A headless scene with one canvas at the reference size: one layout unit is one screen pixel.</summary>
public sealed class WidgetFixture : IDisposable
{
    public WidgetFixture()
    {
        Host = new HeadlessHost(new HeadlessOptions { ScreenSize = new Vector2(1280, 720) });
        Canvas = UiCanvas.Create(Host.Scene);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public UiCanvas Canvas { get; }

    public SceneObject Root => Canvas.Owner;

    /// <summary>A hittable element at a screen rectangle (x, y from the top left).</summary>
    public UiImage Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var image = UiBuild.Image(parent ?? Root, name, Rgba.White);
        image.Rect.SetTopLeft(x, y, w, h);
        return image;
    }

    /// <summary>A widget of a type on a new hittable element.</summary>
    public T Widget<T>(string name, float x, float y, float w = 100, float h = 40, SceneObject? parent = null) where T : Trait, new() =>
        Box(name, x, y, w, h, parent).Owner.AddTrait<T>();

    public void Click(Vector2 at) => Host.Click(at);

    /// <summary>Clicks the centre of an element.</summary>
    public void Click(UiRect element) => Host.Click(element.ScreenRect.Center);

    /// <summary>Errors and warnings written to the log so far.</summary>
    public List<string> Problems() =>
        Host.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message + (l.Error == null ? "" : ": " + l.Error.Message)).ToList();

    public void Dispose() => Host.Dispose();
}

/// <summary>A widget whose description is scripted and which records what reaches it.</summary>
public sealed class RecordingWidget : JsonWidget
{
    public Func<string?> Describe = () => null;
    public readonly List<string> Activations = new();
    public readonly List<string> Replies = new();
    public Action<string>? OnReplied;
    public Action<string>? OnActivated;

    public override string? DescribeJson() => Describe();

    public override void OnActivate(string message)
    {
        Activations.Add(message);
        OnActivated?.Invoke(message);
    }

    public override void OnReply(string message)
    {
        Replies.Add(message);
        OnReplied?.Invoke(message);
    }
}

/// <summary>Checks the compact one-line form of a widget message.</summary>
public static class MessageForm
{
    /// <summary>True when the text has no line break anywhere and no white space outside its strings.</summary>
    public static bool IsCompact(string message)
    {
        if (message.Contains('\n') || message.Contains('\r')) return false;
        bool inString = false;
        for (int i = 0; i < message.Length; i++)
        {
            char c = message[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            else if (char.IsWhiteSpace(c)) return false;
        }
        return true;
    }
}
