using System.Numerics;

namespace Gridbots.Engine.Widgets;

/// <summary>Space inside an element's edges, in layout units.</summary>
public record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public UiPadding(float all) : this(all, all, all, all) { }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Where children sit inside a layout group that has room to spare.</summary>
public enum UiAlignment { TopLeft, TopCenter, TopRight, MiddleLeft, MiddleCenter, MiddleRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>
/// Named ways to place a rectangle in its parent by hand: pinned by one of nine points, or a band along one side
/// (as wide or as tall as the parent less its insets). Offsets count up and right, as every rectangle's do;
/// <c>top</c>, <c>bottom</c>, <c>left</c> and <c>right</c> count inward from the parent's side.
/// </summary>
public static class UiPlacement
{
    /// <summary>The parent's point of an alignment as an anchor: (0, 0) is the bottom-left corner, (1, 1) the top-right.</summary>
    public static Vector2 Point(UiAlignment at) => new((int)at % 3 * 0.5f, 1 - (int)at / 3 * 0.5f);

    /// <summary>A fixed size, its own point of that alignment on the parent's, moved by an offset.</summary>
    public static UiRect Pin(this UiRect rect, UiAlignment at, Vector2 offset, Vector2 size)
    {
        var point = Point(at);
        return rect.Place(point, point, point, offset, size);
    }

    /// <summary>Across the parent along its top, <paramref name="top"/> below it, a fixed height.</summary>
    public static UiRect TopBand(this UiRect rect, float top, float height, float left = 0, float right = 0) =>
        rect.Place(new(0, 1), new(1, 1), new(0.5f, 1), new((left - right) / 2, -top), new(-(left + right), height));

    /// <summary>Across the parent, centred on its middle, a fixed height.</summary>
    public static UiRect MiddleBand(this UiRect rect, float height, float left = 0, float right = 0) =>
        rect.Place(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new((left - right) / 2, 0), new(-(left + right), height));

    /// <summary>Across the parent along its bottom, <paramref name="bottom"/> above it, a fixed height.</summary>
    public static UiRect BottomBand(this UiRect rect, float bottom, float height, float left = 0, float right = 0) =>
        rect.Place(new(0, 0), new(1, 0), new(0.5f, 0), new((left - right) / 2, bottom), new(-(left + right), height));

    /// <summary>Down the parent along its left side, <paramref name="left"/> right of it, a fixed width.</summary>
    public static UiRect LeftColumn(this UiRect rect, float left, float width, float top = 0, float bottom = 0) =>
        rect.Place(new(0, 0), new(0, 1), new(0, 0.5f), new(left, (bottom - top) / 2), new(width, -(top + bottom)));

    /// <summary>Down the parent along its right side, <paramref name="right"/> left of it, a fixed width.</summary>
    public static UiRect RightColumn(this UiRect rect, float right, float width, float top = 0, float bottom = 0) =>
        rect.Place(new(1, 0), new(1, 1), new(1, 0.5f), new(-right, (bottom - top) / 2), new(width, -(top + bottom)));
}

/// <summary>Overrides what layout groups take of an element: its preferred size, its share of spare room, or nothing at all.</summary>
public sealed class UiLayoutHints : Trait
{
    /// <summary>Left out of every layout group (placed by hand).</summary>
    public bool IgnoreLayout;

    /// <summary>Preferred width and height; negative: not set (the element's content decides).</summary>
    public float PreferredWidth = -1;
    public float PreferredHeight = -1;

    /// <summary>Share of spare room when the group expands its children; negative: the default share of 1.</summary>
    public float FlexibleWidth = -1;
    public float FlexibleHeight = -1;
}

/// <summary>A layout component: run once per frame, parents before children.</summary>
public abstract class UiLayoutComponent : Trait
{
    /// <summary>The element laid out (added when missing).</summary>
    public UiRect Rect => Owner.GetTrait<UiRect>() ?? Owner.AddTrait<UiRect>();

    /// <summary>Runs before the other layout components of the same element (size fitting).</summary>
    internal virtual int Order => 1;

    protected internal override void OnEnable() => World.GetOrCreateService<UiSystem>().Layout.Add(this);

    protected internal override void OnDisable()
    {
        if (Scene is { } s) s.GetOrCreateService<UiSystem>().Layout.Remove(this);
    }

    internal abstract void Apply(UiLayoutPass pass);
}

/// <summary>One run of the layout: preferred sizes are worked out once per element.</summary>
internal sealed class UiLayoutPass
{
    private readonly Dictionary<UiRect, Vector2> _preferred = new();
    private readonly Stack<List<UiRect>> _spareLists = new();

    public void Clear() => _preferred.Clear();

    /// <summary>An empty list to gather children in; hand it back with <see cref="Return"/> (groups nest, so lists are pooled).</summary>
    public List<UiRect> Rent() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<UiRect>();

    public void Return(List<UiRect> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    public Vector2 Preferred(UiRect rect)
    {
        if (_preferred.TryGetValue(rect, out var known)) return known;
        var owner = rect.Owner;
        Vector2 size = rect.Size;
        UiLayoutGroup? group = null;
        UiText? text = null;
        UiLayoutHints? hints = null;
        foreach (var t in owner.TraitList)
        {
            if (!t.IsLive) continue;
            if (t is UiLayoutGroup g) group ??= g;
            else if (t is UiText x) text ??= x;
            else if (t is UiLayoutHints h) hints ??= h;
        }
        if (group != null) size = group.PreferredSize(this);
        else if (text != null) size = text.PreferredSize;
        if (hints != null)
        {
            if (hints.PreferredWidth >= 0) size.X = hints.PreferredWidth;
            if (hints.PreferredHeight >= 0) size.Y = hints.PreferredHeight;
        }
        _preferred[rect] = size;
        return size;
    }
}

/// <summary>The registered layout components of a scene, run parents first.</summary>
internal sealed class UiLayoutRunner
{
    private readonly List<UiLayoutComponent> _components = new();
    private readonly List<(int Depth, int Order, int Index, UiLayoutComponent Component)> _run = new();
    private readonly UiLayoutPass _pass = new();

    public void Add(UiLayoutComponent c)
    {
        if (!_components.Contains(c)) _components.Add(c);
    }

    public void Remove(UiLayoutComponent c) => _components.Remove(c);

    public void Run(EngineLog log)
    {
        if (_components.Count == 0) return;
        _run.Clear();
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsLive && c.Owner.ActiveInHierarchy) _run.Add((Depth(c.Owner), c.Order, i, c));
        }
        _run.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        _pass.Clear();
        foreach (var (_, _, _, c) in _run)
        {
            try { c.Apply(_pass); }
            catch (Exception e) { log.Error($"layout of {c.GetType().Name} on {c.Owner.PathName} failed", e); }
        }
        _pass.Clear();
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}

/// <summary>Sets an element's size to its preferred size (from its layout group or text) along the chosen axes.</summary>
public sealed class UiContentFitter : UiLayoutComponent
{
    public bool FitWidth;
    public bool FitHeight = true;

    internal override int Order => 0;

    internal override void Apply(UiLayoutPass pass)
    {
        var rect = Rect;
        var preferred = pass.Preferred(rect);
        var size = rect.Size;
        if (FitWidth) size.X = preferred.X;
        if (FitHeight) size.Y = preferred.Y;
        if (size != rect.Size) rect.Size = size;
    }
}

/// <summary>Base of the layout groups: children (active, with a rectangle, not ignoring layout) in sibling order.</summary>
public abstract class UiLayoutGroup : UiLayoutComponent
{
    public UiPadding Padding;
    public UiAlignment ChildAlignment = UiAlignment.TopLeft;

    /// <summary>Gathers the children the group lays out into a list rented from the pass.</summary>
    internal List<UiRect> LayoutChildren(UiLayoutPass pass)
    {
        var list = pass.Rent();
        foreach (var c in Owner.ChildList)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var r = c.GetTrait<UiRect>();
            if (r == null) continue;
            if (c.GetTrait<UiLayoutHints>() is { IsLive: true, IgnoreLayout: true }) continue;
            list.Add(r);
        }
        return list;
    }

    internal abstract Vector2 PreferredSize(UiLayoutPass pass);

    /// <summary>Horizontal fraction of spare room left of the children (0, 0.5, 1).</summary>
    internal float AlignX => (int)ChildAlignment % 3 * 0.5f;

    /// <summary>Vertical fraction of spare room above the children (0, 0.5, 1).</summary>
    internal float AlignY => (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Places a child by its top-left corner from the group's top-left corner (y counted down).</summary>
    internal static void PlaceChild(UiRect child, float x, float y, float width, float height)
    {
        if (child.AnchorMin != new Vector2(0, 1) || child.AnchorMax != new Vector2(0, 1))
        {
            child.AnchorMin = new Vector2(0, 1);
            child.AnchorMax = new Vector2(0, 1);
        }
        child.PlaceBySide(RectSide.Left, x, width);
        child.PlaceBySide(RectSide.Top, y, height);
    }
}

/// <summary>Lines children up along one axis with spacing and padding.</summary>
public abstract class UiLinearLayout : UiLayoutGroup
{
    public float Spacing;

    /// <summary>The group sets each child's size along an axis (to its preferred size); otherwise the child's own size is used.</summary>
    public bool ControlChildWidth = true;
    public bool ControlChildHeight = true;

    /// <summary>Spare room along an axis is shared among the children (by their flexible share); across, children fill the group.</summary>
    public bool ExpandChildWidth;
    public bool ExpandChildHeight;

    protected abstract bool IsVertical { get; }

    private Vector2 ChildSize(UiRect child, UiLayoutPass pass)
    {
        var preferred = pass.Preferred(child);
        var own = child.Size;
        return new Vector2(ControlChildWidth ? preferred.X : own.X, ControlChildHeight ? preferred.Y : own.Y);
    }

    internal override Vector2 PreferredSize(UiLayoutPass pass)
    {
        var children = LayoutChildren(pass);
        float main = 0, cross = 0;
        foreach (var c in children)
        {
            var s = ChildSize(c, pass);
            main += IsVertical ? s.Y : s.X;
            cross = MathF.Max(cross, IsVertical ? s.X : s.Y);
        }
        if (children.Count > 1) main += Spacing * (children.Count - 1);
        pass.Return(children);
        return IsVertical
            ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
            : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    /// <summary>A child's share of spare room along the main axis.</summary>
    private float Share(UiRect child, bool vertical)
    {
        var el = child.Owner.GetTrait<UiLayoutHints>();
        float f = el == null || !el.IsLive ? -1 : vertical ? el.FlexibleHeight : el.FlexibleWidth;
        return f < 0 ? 1 : f;
    }

    internal override void Apply(UiLayoutPass pass)
    {
        var children = LayoutChildren(pass);
        try { Place(children, pass); }
        finally { pass.Return(children); }
    }

    private void Place(List<UiRect> children, UiLayoutPass pass)
    {
        if (children.Count == 0) return;
        var size = Rect.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        bool vertical = IsVertical;
        // Child sizes are asked twice; the pass works each preferred size out once.
        double sum = 0;
        float shareTotal = 0;
        foreach (var c in children)
        {
            var s = ChildSize(c, pass);
            sum += vertical ? s.Y : s.X;
            shareTotal += Share(c, vertical);
        }
        float total = (float)sum + Spacing * (children.Count - 1);
        float spare = (vertical ? inner.Y : inner.X) - total;
        bool expandMain = vertical ? ExpandChildHeight : ExpandChildWidth;
        bool expandCross = vertical ? ExpandChildWidth : ExpandChildHeight;
        bool controlMain = vertical ? ControlChildHeight : ControlChildWidth;
        bool controlCross = vertical ? ControlChildWidth : ControlChildHeight;

        float cursor = vertical ? Padding.Top : Padding.Left;
        if (!(expandMain && controlMain) && spare > 0) cursor += spare * (vertical ? AlignY : AlignX);
        for (int i = 0; i < children.Count; i++)
        {
            var s = ChildSize(children[i], pass);
            float mainSize = vertical ? s.Y : s.X;
            if (expandMain && controlMain && spare > 0 && shareTotal > 0) mainSize += spare * Share(children[i], vertical) / shareTotal;
            float innerCross = vertical ? inner.X : inner.Y;
            float crossSize = vertical ? s.X : s.Y;
            if (expandCross && controlCross) crossSize = innerCross;
            float crossPos = (vertical ? Padding.Left : Padding.Top) + (innerCross - crossSize) * (vertical ? AlignX : AlignY);
            if (vertical) PlaceChild(children[i], crossPos, cursor, crossSize, mainSize);
            else PlaceChild(children[i], cursor, crossPos, mainSize, crossSize);
            cursor += mainSize + Spacing;
        }
    }
}

/// <summary>Children left to right.</summary>
public sealed class UiHorizontalLayout : UiLinearLayout
{
    protected override bool IsVertical => false;
}

/// <summary>Children top to bottom.</summary>
public sealed class UiVerticalLayout : UiLinearLayout
{
    protected override bool IsVertical => true;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the group's width.</summary>
    Flexible,

    /// <summary><see cref="UiGridLayout.ConstraintCount"/> columns.</summary>
    FixedColumns,

    /// <summary><see cref="UiGridLayout.ConstraintCount"/> rows.</summary>
    FixedRows,
}

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class UiGridLayout : UiLayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 2;

    /// <summary>Columns and rows for a number of children.</summary>
    public (int Columns, int Rows) Shape(int count)
    {
        if (count <= 0) return (0, 0);
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumns:
                columns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRows:
                columns = (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount));
                break;
            default:
                float inner = Rect.Size.X - Padding.Horizontal;
                columns = Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }
        columns = Math.Min(columns, count);
        return (columns, (int)Math.Ceiling(count / (double)columns));
    }

    internal override Vector2 PreferredSize(UiLayoutPass pass)
    {
        var children = LayoutChildren(pass);
        var (cols, rows) = Shape(children.Count);
        pass.Return(children);
        return new Vector2(
            Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    internal override void Apply(UiLayoutPass pass)
    {
        var children = LayoutChildren(pass);
        try { Place(children); }
        finally { pass.Return(children); }
    }

    private void Place(List<UiRect> children)
    {
        var (cols, rows) = Shape(children.Count);
        if (cols == 0) return;
        var size = Rect.Size;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + MathF.Max(0, size.X - Padding.Horizontal - blockW) * AlignX;
        float y0 = Padding.Top + MathF.Max(0, size.Y - Padding.Vertical - blockH) * AlignY;
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            PlaceChild(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
