using System.Numerics;
using System.Runtime.InteropServices;

namespace Gridbots.Engine.Drawing;

/// <summary>
/// The commands of one frame, in drawing order after <see cref="Finish"/> (stable by layer). The scene keeps one
/// list and refills it each frame, so its storage is reused rather than made anew.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();
    private long[] _sortKeys = Array.Empty<long>();

    public DrawList(ITextMeasurer? measurer = null) => Measurer = measurer ?? new FixedTextMeasurer();

    public ITextMeasurer Measurer { get; }

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public int Count => _commands.Count;

    public void Add(in DrawCommand command) => _commands.Add(command);

    /// <summary>Empties the list for the next frame, keeping its storage.</summary>
    internal void Clear() => _commands.Clear();

    /// <summary>Orders the commands by layer, keeping the emission order within a layer.</summary>
    internal void Finish()
    {
        bool sorted = true;
        for (int i = 1; i < _commands.Count && sorted; i++) sorted = _commands[i - 1].Layer <= _commands[i].Layer;
        if (sorted) return;
        int count = _commands.Count;
        if (_sortKeys.Length < count) _sortKeys = new long[Math.Max(count, _sortKeys.Length * 2)];
        var keys = _sortKeys.AsSpan(0, count);
        var commands = CollectionsMarshal.AsSpan(_commands);
        // Layer in the high half, emission index in the low half: every key differs, so the order is stable.
        for (int i = 0; i < count; i++) keys[i] = ((long)commands[i].Layer << 32) | (uint)i;
        keys.Sort(commands);
    }

    /// <summary>Texts drawn this frame, in order (tests look for what is on screen).</summary>
    public IEnumerable<string> Texts => _commands.Where(c => c.Kind == DrawKind.Text && c.Text != null).Select(c => c.Text!);

    /// <summary>The commands whose rectangle contains a screen point, topmost last.</summary>
    public IEnumerable<DrawCommand> At(Vector2 p) => _commands.Where(c => c.Rect.Contains(p) && (c.Clip is not RectF r || r.Contains(p)));
}

/// <summary>What a drawable trait draws into: the list and the current clip.</summary>
public sealed class DrawContext
{
    private readonly Stack<RectF> _clips = new();

    internal DrawContext(DrawList list) => List = list;

    public DrawList List { get; }

    public RectF? Clip => _clips.Count == 0 ? null : _clips.Peek();

    public void PushClip(RectF rect) => _clips.Push(_clips.Count == 0 ? rect : _clips.Peek().Intersect(rect));

    public void PopClip() => _clips.Pop();

    /// <summary>Drops any clip left from an earlier frame.</summary>
    internal void Reset() => _clips.Clear();

    /// <summary>Adds a command with the current clip (intersected with any clip it already has).</summary>
    public void Add(DrawCommand c)
    {
        if (Clip is RectF clip) c.Clip = c.Clip is RectF own ? own.Intersect(clip) : clip;
        List.Add(c);
    }

    public void Rect(RectF rect, Rgba color, int layer = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = color, Layer = layer });

    public void Outline(RectF rect, Rgba color, float width, int layer = 0) =>
        Add(new DrawCommand { Kind = DrawKind.RectOutline, Rect = rect, Color = color, Thickness = width, Layer = layer });

    public void Text(RectF rect, string text, float size, Rgba color, TextAlign align = TextAlign.Left,
        TextVAlign valign = TextVAlign.Top, int layer = 0) =>
        Add(new DrawCommand
        {
            Kind = DrawKind.Text, Rect = rect, Text = text, FontSize = size, Color = color, Align = align,
            VAlign = valign, Layer = layer,
        });

    public void Image(RectF rect, string path, Rgba tint, int layer = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Image, Rect = rect, Image = path, Color = tint, Layer = layer });

    public void Line(Vector2[] points, float width, Rgba color, bool closed = false, int layer = 0) =>
        Add(new DrawCommand
        {
            Kind = DrawKind.Line, Points = points, Thickness = width, Color = color, Closed = closed, Layer = layer,
            Rect = Bounds(points),
        });

    public void Polygon(Vector2[] points, Rgba color, int layer = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Polygon, Points = points, Color = color, Layer = layer, Rect = Bounds(points) });

    public void Circle(Vector2 centre, float radius, Rgba color, int layer = 0) =>
        Add(new DrawCommand
        {
            Kind = DrawKind.Circle, Points = new[] { centre }, Thickness = radius, Color = color, Layer = layer,
            Rect = new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2),
        });

    private static RectF Bounds(Vector2[] pts)
    {
        if (pts.Length == 0) return default;
        Vector2 min = pts[0], max = pts[0];
        for (int i = 1; i < pts.Length; i++)
        {
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>A trait that draws itself each frame while live.</summary>
public interface IDrawSource
{
    void Draw(DrawContext context);
}

/// <summary>A trait that clips everything drawn by its object's children (a mask).</summary>
public interface IChildClip
{
    RectF? ChildClip { get; }
}
