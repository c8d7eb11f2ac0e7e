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
    private DrawCommand[] _sorted = Array.Empty<DrawCommand>();

    // Point arrays handed out for this frame's commands, by length; all of them are free again once the list is
    // cleared for the next frame.
    private readonly Dictionary<int, PointArrays> _points = new();

    public DrawList(ITextMeasurer? measurer = null) => Measurer = measurer ?? new FixedTextMeasurer();

    public ITextMeasurer Measurer { get; }

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public int Count => _commands.Count;

    public void Add(in DrawCommand command) => _commands.Add(command);

    /// <summary>Empties the list for the next frame, keeping its storage (the point arrays too).</summary>
    internal void Clear()
    {
        _commands.Clear();
        foreach (var arrays in _points.Values) arrays.Used = 0;
    }

    /// <summary>
    /// An array of <paramref name="count"/> points for a command of this frame, taken from the list's own
    /// storage: it is valid until the list is refilled for the next frame, like the commands themselves.
    /// </summary>
    public Vector2[] RentPoints(int count)
    {
        if (count <= 0) return Array.Empty<Vector2>();
        if (!_points.TryGetValue(count, out var arrays))
        {
            arrays = new PointArrays();
            _points.Add(count, arrays);
        }
        if (arrays.Used == arrays.Items.Count) arrays.Items.Add(new Vector2[count]);
        return arrays.Items[arrays.Used++];
    }

    private sealed class PointArrays
    {
        public readonly List<Vector2[]> Items = new();
        public int Used;
    }

    /// <summary>Orders the commands by layer, keeping the emission order within a layer.</summary>
    internal void Finish()
    {
        bool sorted = true;
        for (int i = 1; i < _commands.Count && sorted; i++) sorted = _commands[i - 1].Layer <= _commands[i].Layer;
        if (sorted) return;
        int count = _commands.Count;
        if (_sortKeys.Length < count)
        {
            _sortKeys = new long[Math.Max(count, _sortKeys.Length * 2)];
            _sorted = new DrawCommand[_sortKeys.Length];
        }
        var keys = _sortKeys.AsSpan(0, count);
        var commands = CollectionsMarshal.AsSpan(_commands);
        // Layer in the high half, emission index in the low half: every key differs, so the order is stable.
        // Only the keys are sorted; the commands, which are large, are then moved once each into their place.
        for (int i = 0; i < count; i++) keys[i] = ((long)commands[i].Layer << 32) | (uint)i;
        keys.Sort();
        var inOrder = _sorted.AsSpan(0, count);
        for (int i = 0; i < count; i++) inOrder[i] = commands[(int)(uint)keys[i]];
        inOrder.CopyTo(commands);
        inOrder.Clear();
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

    /// <summary>An array of points for one command of this frame (see <see cref="DrawList.RentPoints"/>).</summary>
    public Vector2[] RentPoints(int count) => List.RentPoints(count);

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
            Kind = DrawKind.Circle, Points = CentrePoint(centre), Thickness = radius, Color = color, Layer = layer,
            Rect = new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2),
        });

    private Vector2[] CentrePoint(Vector2 centre)
    {
        var points = RentPoints(1);
        points[0] = centre;
        return points;
    }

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
