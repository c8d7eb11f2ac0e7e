using System.Numerics;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Lists;

/// <summary>
/// The cell of one visible row (or grid cell) of a virtualised list: its root element (a copy of the cell
/// template) and the index of the item it shows. <see cref="CollectViews"/> runs once, when the cell is made,
/// to find the cell's parts; binding then uses those fields and never searches again.
/// </summary>
public class CellHolder
{
    /// <summary>The cell's root element.</summary>
    public UiRect Root { get; internal set; } = null!;

    public SceneObject RootObject => Root.Owner;

    /// <summary>The index of the item the cell shows (kept while the cell is taken out for a drag).</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>Finds the cell's parts; the base finds nothing.</summary>
    public virtual void CollectViews() { }

    /// <summary>The trait of a type on the descendant of the root at a child path ("" for the root), or null.</summary>
    public T? Find<T>(string path) where T : class =>
        path.Length == 0 ? RootObject.GetTrait<T>() : RootObject.Find(path)?.GetTrait<T>();
}

public enum ListOrientation { Vertical, Horizontal }

/// <summary>
/// A virtualised scrolling list or grid: only the items in view have cells; cells that scroll out wait in an
/// idle pool and are reused (rebound) for items that scroll in, when the reuse test allows it (cells of one kind
/// for items of that kind). Items have sizes of their own along the scroll axis; with <see cref="Columns"/> above
/// 1 items fill rows of that many cells (a grid).
/// <para>A derived list makes its cells (<see cref="CreateHolder"/>, usually through <see cref="InitHolder"/>),
/// fills them (<see cref="BindHolder"/>), and may refuse reuse, clean a cell before reuse or hiding
/// (<see cref="ReleaseHolder"/>) and react when a change moves a cell's index (<see cref="OnHolderIndexShifted"/>).
/// Its items usually live in a <see cref="DataList{T}"/> bound to the list, which reports every change here.</para>
/// <para>The list sits on an element with a <see cref="UiScrollView"/> (added when missing); the viewport gets a
/// mask, and the content (made when missing) is sized to the items and moved by scrolling.</para>
/// </summary>
public abstract class VirtualList<THolder> : Trait, IListView, ICopyAware where THolder : CellHolder
{
    private List<THolder> _visible = new();
    private List<THolder> _idle = new();
    private List<THolder> _outgoing = new();
    private List<float> _sizes = new();
    private double[] _lineStart = Array.Empty<double>();
    private bool _linesDirty = true;
    private int _count;
    private bool _setUp;
    private bool _updating;
    private bool _again;
    private float _lastOffset = float.NaN;
    private Vector2 _lastViewSize;
    private int _created;

    // ----- settings -----

    /// <summary>The template each cell is copied from (usually an inactive element outside the list).</summary>
    public SceneObject? CellTemplate;

    /// <summary>The visible area; the scroll view's own rectangle when null.</summary>
    public UiRect? Viewport;

    /// <summary>The moving content under the viewport; made when null.</summary>
    public UiRect? Content;

    public ListOrientation Orientation = ListOrientation.Vertical;

    /// <summary>Size of an item along the scroll axis until one is set for it.</summary>
    public float DefaultItemSize = 100;

    /// <summary>Space between rows (along the scroll axis).</summary>
    public float Spacing;

    /// <summary>Space between the cells of a row (grids).</summary>
    public float CrossSpacing;

    public UiPadding Padding;

    /// <summary>Cells per row; 1 for a plain list.</summary>
    public int Columns = 1;

    /// <summary>Size of a cell across the scroll axis; 0: the row's room shared evenly.</summary>
    public float CellCrossSize;

    /// <summary>Whether a scroll in progress keeps its speed when the item count changes.</summary>
    public bool KeepVelocityOnCountChange { get; set; }

    /// <summary>The scroll view that moves the content.</summary>
    public UiScrollView Scroll { get; private set; } = null!;

    // ----- hooks -----

    /// <summary>Makes a new cell for the item at an index (no idle cell could be reused).</summary>
    protected abstract THolder CreateHolder(int itemIndex);

    /// <summary>Fills a cell from the item at its <see cref="CellHolder.ItemIndex"/>.</summary>
    protected abstract void BindHolder(THolder holder);

    /// <summary>Whether an idle cell may show the item at an index (of a size); true by default.</summary>
    protected virtual bool CanReuse(THolder holder, int itemIndex, float size) => true;

    /// <summary>Called just before a cell is reused for another item (<paramref name="newItemIndex"/>) or hidden (−1).</summary>
    protected virtual void ReleaseHolder(THolder holder, int newItemIndex) { }

    /// <summary>Called after an insertion or removal at <paramref name="changeIndex"/> moved a visible cell's index.</summary>
    protected virtual void OnHolderIndexShifted(THolder holder, int oldIndex, bool wasInsertion, int changeIndex) { }

    /// <summary>The size an item gets along the scroll axis when it is added.</summary>
    protected virtual float InitialItemSize(int itemIndex) => DefaultItemSize;

    /// <summary>Makes a cell: copies the template under the content, shows it, and collects its views.</summary>
    protected THolder InitHolder(THolder holder, int itemIndex, SceneObject? template = null)
    {
        template ??= CellTemplate ?? throw new InvalidOperationException($"{GetType().Name} has no cell template");
        EnsureSetUp();
        var obj = template.Instantiate(Content!.Owner, template.Name);
        if (!obj.ActiveSelf) obj.SetActive(true);
        holder.Root = obj.GetTrait<UiRect>() ?? obj.AddTrait<UiRect>();
        holder.ItemIndex = itemIndex;
        holder.CollectViews();
        return holder;
    }

    // ----- set-up -----

    protected internal override void OnStart() => EnsureSetUp();

    /// <summary>Sets up the scroll view, viewport, mask and content (done on first use).</summary>
    public void EnsureSetUp()
    {
        if (_setUp) return;
        _setUp = true;
        Scroll = Owner.GetTrait<UiScrollView>() ?? Owner.AddTrait<UiScrollView>();
        if (Viewport != null) Scroll.Viewport = Viewport;
        var view = Scroll.ViewRect;
        if (view.Owner.GetTrait<UiMask>() == null) view.Owner.AddTrait<UiMask>();
        if (Content == null)
        {
            var obj = view.Owner.CreateChild("Content");
            Content = obj.AddTrait<UiRect>();
        }
        bool vertical = Orientation == ListOrientation.Vertical;
        Scroll.Vertical = vertical;
        Scroll.Horizontal = !vertical;
        Scroll.Content = Content;
        if (vertical) Content.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 0));
        else Content.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 0));
        Scroll.ValueChanged.AddListener(_ => UpdateVisible());
        UpdateVisible();
    }

    protected internal override void OnLateUpdate()
    {
        if (!_setUp) return;
        if (Offset != _lastOffset || ViewportSize != _lastViewSize) UpdateVisible();
    }

    // ----- geometry -----

    private bool IsVertical => Orientation == ListOrientation.Vertical;

    private int Cols => Math.Max(1, Columns);

    private int LineCount => (_count + Cols - 1) / Cols;

    private Vector2 ViewportSize => Scroll.ViewRect.Size;

    public int ItemCount => _count;

    /// <summary>Length of the viewport along the scroll axis.</summary>
    public float ViewportLength
    {
        get
        {
            EnsureSetUp();
            return IsVertical ? ViewportSize.Y : ViewportSize.X;
        }
    }

    /// <summary>Length of all items along the scroll axis, with spacing and padding.</summary>
    public float ContentLength
    {
        get
        {
            EnsureSetUp();
            RebuildLines();
            return (float)_lineStart[^1] + (IsVertical ? Padding.Bottom : Padding.Right);
        }
    }

    /// <summary>How far the content is scrolled from its start edge.</summary>
    private float Offset => Content == null ? 0 : IsVertical ? Content.Position.Y : -Content.Position.X;

    /// <summary>How far the list is scrolled from its start edge; setting it clamps to the content.</summary>
    public float ScrollOffset
    {
        get
        {
            EnsureSetUp();
            return Offset;
        }
        set
        {
            EnsureSetUp();
            SetOffset(ClampOffset(value));
        }
    }

    private float MaxOffset => MathF.Max(0, ContentLength - ViewportLength);

    private float ClampOffset(float offset) => Math.Clamp(offset, 0, MaxOffset);

    private void SetOffset(float offset)
    {
        var p = Content!.Position;
        if (IsVertical) p.Y = offset; else p.X = -offset;
        if (p != Content.Position) Content.Position = p;
        UpdateVisible();
    }

    /// <summary>Scrolls by an amount (positive: toward the last item), within the content; returns how far it moved.</summary>
    public float ScrollBy(float amount)
    {
        float before = ScrollOffset;
        ScrollOffset = before + amount;
        return ScrollOffset - before;
    }

    /// <summary>Scrolls so that a point of an item (a fraction of its size) lies at a fraction of the viewport.</summary>
    public void ScrollTo(int itemIndex, float viewportFraction = 0, float itemFraction = 0)
    {
        if (itemIndex < 0 || itemIndex >= _count) return;
        float point = ItemStart(itemIndex) + itemFraction * ItemSize(itemIndex);
        ScrollOffset = point - viewportFraction * ViewportLength;
    }

    /// <summary>The size of an item along the scroll axis.</summary>
    public float ItemSize(int index) => _sizes[index];

    /// <summary>Where an item starts, from the content's start edge.</summary>
    public float ItemStart(int index)
    {
        RebuildLines();
        return (float)_lineStart[index / Cols];
    }

    /// <summary>Sets an item's size along the scroll axis; with the freeze flag the content's end edge stays put.</summary>
    public void SetItemSize(int index, float size, bool freezeEndEdge = false)
    {
        if (index < 0 || index >= _count) throw new ArgumentOutOfRangeException(nameof(index));
        float old = ContentLength;
        _sizes[index] = MathF.Max(0, size);
        _linesDirty = true;
        if (freezeEndEdge) MoveOffsetBy(ContentLength - old);
        UpdateVisible();
    }

    /// <summary>Distance of a viewport-local point from the viewport's start edge along the scroll axis.</summary>
    public float PositionAlongAxis(Vector2 viewportLocal)
    {
        var view = Scroll.ViewRect;
        return IsVertical ? view.LocalMax.Y - viewportLocal.Y : viewportLocal.X - view.LocalMin.X;
    }

    /// <summary>
    /// The visible cell whose point at <paramref name="itemFraction"/> of its length (0: its start edge) is nearest,
    /// along the scroll axis, to a viewport-local point; null when no cell is visible.
    /// </summary>
    public THolder? NearestHolder(Vector2 viewportLocal, float itemFraction = 0)
    {
        float target = PositionAlongAxis(viewportLocal) + Offset;
        THolder? best = null;
        float bestDistance = float.MaxValue;
        foreach (var h in _visible)
        {
            float p = ItemStart(h.ItemIndex) + itemFraction * ItemSize(h.ItemIndex);
            float d = MathF.Abs(p - target);
            if (d < bestDistance) { best = h; bestDistance = d; }
        }
        return best;
    }

    private void RebuildLines()
    {
        if (!_linesDirty && _lineStart.Length == LineCount + 1) return;
        int lines = LineCount;
        if (_lineStart.Length != lines + 1) _lineStart = new double[lines + 1];
        double pos = IsVertical ? Padding.Top : Padding.Left;
        for (int line = 0; line < lines; line++)
        {
            _lineStart[line] = pos;
            float size = 0;
            int end = Math.Min(_count, (line + 1) * Cols);
            for (int i = line * Cols; i < end; i++) size = MathF.Max(size, _sizes[i]);
            pos += size + (line < lines - 1 ? Spacing : 0);
        }
        _lineStart[lines] = pos;
        _linesDirty = false;
    }

    private int LineAt(double position)
    {
        // Last line whose start is at or before the position.
        int lo = 0, hi = LineCount - 1, found = 0;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (_lineStart[mid] <= position) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    // ----- queries -----

    /// <summary>The cells of the items in view, by item index.</summary>
    public IReadOnlyList<THolder> VisibleHolders => _visible;

    /// <summary>Cells waiting in the idle pool.</summary>
    public IReadOnlyList<THolder> IdleHolders => _idle;

    /// <summary>Cells made so far (reused cells are not counted again).</summary>
    public int CreatedHolderCount => _created;

    /// <summary>The visible cell whose root is a given object, or null.</summary>
    public THolder? GetHolderForRoot(SceneObject? root)
    {
        if (root == null) return null;
        foreach (var h in _visible) if (h.RootObject == root) return h;
        return null;
    }

    public THolder? GetHolderForRoot(UiRect? root) => GetHolderForRoot(root?.Owner);

    /// <summary>The visible cell of an item, or null when the item is not in view.</summary>
    public THolder? GetHolderForIndex(int itemIndex)
    {
        foreach (var h in _visible) if (h.ItemIndex == itemIndex) return h;
        return null;
    }

    // ----- changes -----

    public void ResetItems(int count, bool freezeEndEdge = false)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count));
        EnsureSetUp();
        float oldLength = ContentLength;
        _count = count;
        _sizes = new List<float>(count);
        for (int i = 0; i < count; i++) _sizes.Add(InitialItemSize(i));
        _linesDirty = true;
        _outgoing.AddRange(_visible);
        _visible.Clear();
        CountChanged(freezeEndEdge, ContentLength - oldLength);
    }

    public void InsertItems(int index, int count, bool freezeEndEdge = false)
    {
        if (index < 0 || index > _count) throw new ArgumentOutOfRangeException(nameof(index));
        if (count <= 0) return;
        EnsureSetUp();
        float oldLength = ContentLength;
        var added = new float[count];
        for (int i = 0; i < count; i++) added[i] = InitialItemSize(index + i);
        _sizes.InsertRange(index, added);
        _count += count;
        _linesDirty = true;
        ShiftFrom(index, count, wasInsertion: true);
        CountChanged(freezeEndEdge, ContentLength - oldLength);
    }

    public void RemoveItems(int index, int count, bool freezeEndEdge = false)
    {
        if (index < 0 || count < 0 || index + count > _count) throw new ArgumentOutOfRangeException(nameof(index));
        if (count == 0) return;
        EnsureSetUp();
        float oldLength = ContentLength;
        _sizes.RemoveRange(index, count);
        _count -= count;
        _linesDirty = true;
        for (int i = _visible.Count - 1; i >= 0; i--)
        {
            var h = _visible[i];
            if (h.ItemIndex >= index && h.ItemIndex < index + count)
            {
                _visible.RemoveAt(i);
                _outgoing.Add(h);
            }
        }
        ShiftFrom(index + count, -count, wasInsertion: false, changeIndex: index);
        CountChanged(freezeEndEdge, ContentLength - oldLength);
    }

    /// <summary>Releases and binds again every visible cell.</summary>
    public void Refresh()
    {
        EnsureSetUp();
        foreach (var h in _visible.ToArray())
        {
            ReleaseHolder(h, h.ItemIndex);
            BindHolder(h);
        }
    }

    /// <summary>
    /// Takes a visible cell out of the list without reusing it (for a drag): the list loses its item's row, the
    /// cell stays shown and keeps its item index, and the caller owns it until it puts it back.
    /// </summary>
    public void RemoveHolderWithoutReuse(THolder holder, bool freezeEndEdge = false)
    {
        if (!_visible.Remove(holder)) throw new InvalidOperationException("the cell is not a visible cell of this list");
        int index = holder.ItemIndex;
        float oldLength = ContentLength;
        _sizes.RemoveAt(index);
        _count--;
        _linesDirty = true;
        ShiftFrom(index + 1, -1, wasInsertion: false, changeIndex: index);
        CountChanged(freezeEndEdge, ContentLength - oldLength, stopScroll: false);
    }

    /// <summary>
    /// Puts an existing cell back (taken out by <see cref="RemoveHolderWithoutReuse"/> or from another list) as the
    /// cell of a new item at an index: the item count grows by one, the cell is placed under the content and shown,
    /// and is not bound again (it already shows its item).
    /// </summary>
    public void InsertExistingHolder(THolder holder, int index, bool freezeEndEdge = false)
    {
        EnsureSetUp();
        if (index < 0 || index > _count) throw new ArgumentOutOfRangeException(nameof(index));
        float oldLength = ContentLength;
        _sizes.Insert(index, InitialItemSize(index));
        _count++;
        _linesDirty = true;
        ShiftFrom(index, 1, wasInsertion: true);
        holder.ItemIndex = index;
        if (holder.RootObject.Parent != Content!.Owner) holder.RootObject.SetParent(Content.Owner);
        if (!holder.RootObject.ActiveSelf) holder.RootObject.SetActive(true);
        _idle.Remove(holder);
        InsertVisible(holder);
        CountChanged(freezeEndEdge, ContentLength - oldLength, stopScroll: false);
    }

    private void ShiftFrom(int from, int by, bool wasInsertion, int changeIndex = -1)
    {
        if (changeIndex < 0) changeIndex = from;
        foreach (var h in _visible.ToArray())
        {
            if (h.ItemIndex < from) continue;
            int old = h.ItemIndex;
            h.ItemIndex += by;
            OnHolderIndexShifted(h, old, wasInsertion, changeIndex);
        }
    }

    private void CountChanged(bool freezeEndEdge, float lengthChange, bool stopScroll = true)
    {
        if (stopScroll && !KeepVelocityOnCountChange) Scroll.StopMovement();
        float offset = Offset + (freezeEndEdge ? lengthChange : 0);
        var p = Content!.Position;
        float clamped = ClampOffset(offset);
        if (IsVertical) p.Y = clamped; else p.X = -clamped;
        if (p != Content.Position) Content.Position = p;
        UpdateVisible();
    }

    private void MoveOffsetBy(float amount)
    {
        var p = Content!.Position;
        if (IsVertical) p.Y += amount; else p.X -= amount;
        Content.Position = p;
    }

    // ----- virtualisation -----

    /// <summary>Makes cells match the items in view: new ones bound, ones out of view released to the idle pool.</summary>
    public void UpdateVisible()
    {
        if (!_setUp)
        {
            EnsureSetUp();
            return;
        }
        if (_updating)
        {
            _again = true;
            return;
        }
        _updating = true;
        try
        {
            do
            {
                _again = false;
                UpdateOnce();
            } while (_again);
        }
        finally
        {
            _updating = false;
        }
    }

    private void UpdateOnce()
    {
        RebuildLines();
        UpdateContentSize();
        float offset = Offset;
        var (first, last) = VisibleRange(offset);

        for (int i = _visible.Count - 1; i >= 0; i--)
        {
            var h = _visible[i];
            if (h.ItemIndex < first || h.ItemIndex >= last)
            {
                _visible.RemoveAt(i);
                _outgoing.Add(h);
            }
        }

        int cursor = 0;
        for (int index = first; index < last; index++)
        {
            while (cursor < _visible.Count && _visible[cursor].ItemIndex < index) cursor++;
            if (cursor < _visible.Count && _visible[cursor].ItemIndex == index) continue;
            var holder = Acquire(index);
            _visible.Insert(cursor, holder);
        }

        foreach (var h in _outgoing)
        {
            ReleaseHolder(h, -1);
            if (h.RootObject.ActiveSelf) h.RootObject.SetActive(false);
            _idle.Add(h);
        }
        _outgoing.Clear();

        foreach (var h in _visible) Position(h);
        _lastOffset = offset;
        _lastViewSize = ViewportSize;
    }

    private THolder Acquire(int index)
    {
        float size = _sizes[index];
        for (int i = 0; i < _outgoing.Count; i++)
        {
            var h = _outgoing[i];
            if (!CanReuse(h, index, size)) continue;
            _outgoing.RemoveAt(i);
            ReleaseHolder(h, index);
            h.ItemIndex = index;
            BindHolder(h);
            return h;
        }
        for (int i = 0; i < _idle.Count; i++)
        {
            var h = _idle[i];
            if (!SceneObject.Exists(h.RootObject)) { _idle.RemoveAt(i--); continue; }
            if (!CanReuse(h, index, size)) continue;
            _idle.RemoveAt(i);
            h.ItemIndex = index;
            if (!h.RootObject.ActiveSelf) h.RootObject.SetActive(true);
            BindHolder(h);
            return h;
        }
        var made = CreateHolder(index);
        if (made.Root == null) throw new InvalidOperationException($"{GetType().Name}.CreateHolder returned a cell without a root (use InitHolder)");
        made.ItemIndex = index;
        _created++;
        BindHolder(made);
        return made;
    }

    private void InsertVisible(THolder holder)
    {
        int at = 0;
        while (at < _visible.Count && _visible[at].ItemIndex < holder.ItemIndex) at++;
        _visible.Insert(at, holder);
    }

    private (int First, int Last) VisibleRange(float offset)
    {
        if (_count == 0) return (0, 0);
        float length = ViewportLength;
        if (length <= 0) return (0, 0);
        int firstLine = LineAt(offset);
        // A line that ends before the viewport starts is not in view.
        while (firstLine < LineCount - 1 && LineEnd(firstLine) <= offset) firstLine++;
        int lastLine = LineAt(offset + length);
        if (lastLine > firstLine && _lineStart[lastLine] >= offset + length) lastLine--;
        return (firstLine * Cols, Math.Min(_count, (lastLine + 1) * Cols));
    }

    private double LineEnd(int line)
    {
        float size = 0;
        int end = Math.Min(_count, (line + 1) * Cols);
        for (int i = line * Cols; i < end; i++) size = MathF.Max(size, _sizes[i]);
        return _lineStart[line] + size;
    }

    private void UpdateContentSize()
    {
        float length = (float)_lineStart[^1] + (IsVertical ? Padding.Bottom : Padding.Right);
        var adjust = Content!.SizeAdjust;
        var wanted = IsVertical ? new Vector2(0, length) : new Vector2(length, 0);
        if (adjust != wanted) Content.SizeAdjust = wanted;
    }

    private void Position(THolder h)
    {
        int index = h.ItemIndex;
        int line = index / Cols, col = index % Cols;
        float start = (float)_lineStart[line];
        float size = _sizes[index];
        var contentSize = Content!.Size;
        float crossRoom = IsVertical ? contentSize.X - Padding.Horizontal : contentSize.Y - Padding.Vertical;
        float cell = CellCrossSize > 0 ? CellCrossSize : (crossRoom - CrossSpacing * (Cols - 1)) / Cols;
        float cross = (IsVertical ? Padding.Left : Padding.Top) + col * (cell + CrossSpacing);
        var root = h.Root;
        if (root.AnchorMin != new Vector2(0, 1)) root.AnchorMin = new Vector2(0, 1);
        if (root.AnchorMax != new Vector2(0, 1)) root.AnchorMax = new Vector2(0, 1);
        if (IsVertical)
        {
            root.PlaceBySide(RectSide.Top, start, size);
            root.PlaceBySide(RectSide.Left, cross, cell);
        }
        else
        {
            root.PlaceBySide(RectSide.Left, start, size);
            root.PlaceBySide(RectSide.Top, cross, cell);
        }
    }

    public virtual void AfterCopy(CopyMap map)
    {
        // A copied list starts afresh: the cells it had belong to the template.
        _visible = new List<THolder>();
        _idle = new List<THolder>();
        _outgoing = new List<THolder>();
        _sizes = new List<float>();
        _lineStart = Array.Empty<double>();
        _count = 0;
        _setUp = false;
        _linesDirty = true;
    }
}
