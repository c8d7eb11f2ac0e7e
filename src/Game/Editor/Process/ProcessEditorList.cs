using System.Globalization;
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Model;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Editor.Process;

/// <summary>
/// The scrolling list of a unit's process: one row per step (number, colour, one chip per condition and per
/// action) and, last, the add button. The player adds steps, reorders them by holding and dragging a row, and
/// deletes a step by letting it go outside the list. The list also reads and writes the program document.
/// <para>Every change of the steps raises <see cref="StepsChanged"/>; <see cref="IsDirty"/> tells the save
/// dialog that the process changed since it was loaded.</para>
/// </summary>
public sealed class ProcessEditorList : VirtualList<ProgramListCell>, IDragLiftListener, ICancelHandler, ISavedProgram
{
    private const float DropTargetScale = 0.98f;

    /// <summary>The guide step reported when the player adds a step.</summary>
    public const int AddStepGuideStep = 7;

    private DataList<ProgramListItem> _items = null!;

    private bool _dirty;

    /// <summary>
    /// True when the process changed since it was last loaded; a save leaves it set (see <see cref="HasUnsavedEdits"/>).
    /// Every change sets it, also when it is set already, so a change after a save shows again.
    /// </summary>
    public bool IsDirty
    {
        get => _dirty;
        set
        {
            _dirty = value;
            _edits++;
        }
    }

    // The program's text as it was last loaded or saved, and whether the steps differ from it, worked out again
    // only after a change.
    private string _savedText = ProgramDocument.Export([]);
    private int _edits, _editsChecked = -1;
    private bool _differs;

    /// <summary>True while the steps differ from the program last loaded or saved (changes undone by hand count as none).</summary>
    public bool HasUnsavedEdits
    {
        get
        {
            if (_editsChecked != _edits)
            {
                _editsChecked = _edits;
                _differs = ExportProgramJson() != _savedText;
            }
            return _differs;
        }
    }

    /// <summary>The current steps are in the file now; <see cref="IsDirty"/> keeps its value.</summary>
    public void MarkSaved()
    {
        _savedText = ExportProgramJson();
        _edits++;
    }

    private readonly DraggedBlockState _dragState = new();
    private UiCanvas? _canvas;
    private UiRect? _canvasRect;
    private readonly List<ProgramBlockCell> _orphans = new();
    private bool _guideStepDone;

    // ----- settings, set when the scene is built -----

    /// <summary>Template of a step row.</summary>
    public SceneObject? StepRowTemplate;

    /// <summary>Template of the add-button row.</summary>
    public SceneObject? AddStepRowTemplate;

    /// <summary>Width of the auto-scroll band at each viewport edge, as a fraction of the viewport length.</summary>
    public float AutoScrollBandFraction = 0.1f;

    /// <summary>Auto-scroll speed, in layout units per second, with the pointer on a viewport edge.</summary>
    public float AutoScrollSpeed = 300f;

    /// <summary>Tint of the lifted row while the pointer is outside the viewport (red, green, blue, alpha).</summary>
    public Vector4 OutsideViewportTint = new(1f, 0.45f, 0.45f, 0.6f);

    /// <summary>Raised after every change of the steps: load, add, refresh, lift, drop, deletion.</summary>
    public event Action? StepsChanged;

    /// <summary>The document the list shows (the last one loaded, or the one whose load failed); null before any load.</summary>
    public string? DocumentName { get; private set; }

    /// <summary>Why the last load failed, for the player; null after a successful load.</summary>
    public string? LoadError { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        _items = new DataList<ProgramListItem>(this, keepVelocityOnCountChange: true);
        _items.Changed += () => StepsChanged?.Invoke();
        // A step dropped back where it was lifted undoes the lift's change: every change of the steps is checked.
        StepsChanged += () => _edits++;
    }

    protected override void OnStart()
    {
        base.OnStart();
        _canvas = Owner.GetTraitInParent<UiCanvas>();
        _canvasRect = _canvas?.Owner.GetTrait<UiRect>();
    }

    /// <summary>The steps and, last, the placeholder.</summary>
    public DataList<ProgramListItem> GetItems() => _items;

    public DragPhase DragPhase => _dragState.GetPhase();

    // ----- cells -----

    protected override ProgramListCell CreateHolder(int itemIndex)
    {
        var type = _items[itemIndex].GetCachedType();
        if (type == typeof(ProgramBlock))
        {
            var cell = (ProgramBlockCell)InitHolder(new ProgramBlockCell(), itemIndex, StepRowTemplate ?? CellTemplate);
            cell.DragHandle.Listener = this;
            return cell;
        }
        if (type == typeof(ProgramListPlaceholder))
        {
            var cell = (ProgramButtonCell)InitHolder(new ProgramButtonCell(), itemIndex, AddStepRowTemplate ?? CellTemplate);
            cell.AddButton.Clicked.AddListener(AddBlock);
            return cell;
        }
        throw new InvalidOperationException(ProcessStrings.UnknownItemError + type.Name);
    }

    protected override void BindHolder(ProgramListCell holder) => holder.Bind(_items[holder.ItemIndex]);

    protected override bool CanReuse(ProgramListCell holder, int itemIndex, float size) =>
        holder.CanPresent(_items[itemIndex].GetCachedType());

    protected override void ReleaseHolder(ProgramListCell holder, int newItemIndex)
    {
        if (holder is ProgramBlockCell block) block.ReleaseChips();
    }

    protected override void OnHolderIndexShifted(ProgramListCell holder, int oldIndex, bool wasInsertion, int changeIndex)
    {
        base.OnHolderIndexShifted(holder, oldIndex, wasInsertion, changeIndex);
        if (holder.ItemIndex < 0 || holder.ItemIndex >= _items.Count) return;
        if (_items.Source[holder.ItemIndex].GetCachedType() == typeof(ProgramBlock) && holder is ProgramBlockCell cell)
            cell.TitleText.Text = ProgramBlockCell.StepNumber(wasInsertion ? oldIndex + 1 : oldIndex - 1);
    }

    /// <summary>Adds a new empty step with a random colour just before the placeholder.</summary>
    public void AddBlock()
    {
        int n = _items.Count;
        var block = new ProgramBlock
        {
            Conditions = new KindMap<BlockConditionKind>(),
            Actions = new KindMap<BlockActionKind>(),
            Colour = ProgramDocument.RandomOpaqueColour(World.Random),
        };
        _items.InsertAt(Math.Max(0, n - 1), block);
        // The guide waits for a first added step; without a guide there is nothing to report.
        IsDirty = true;
        Owner.GetTraitInParent<UnitEditor>()?.Guide.Report(AddStepGuideStep, ref _guideStepDone);
    }

    // ----- program document -----

    /// <summary>The program document of the current steps; changes nothing.</summary>
    public string ExportProgramJson() => ProgramDocument.Export(_items.Source);

    bool ISavedProgram.IsDirty => IsDirty;

    void ISavedProgram.MarkSaved() => MarkSaved();

    /// <summary>
    /// Replaces the steps with those of the stored document <paramref name="name"/> and clears
    /// <see cref="IsDirty"/>. A failure reaches the caller. When it concerns the document already shown, the steps
    /// and the flag stay as they were; when it concerns another document, the list shows an empty program (the
    /// placeholder alone) with <see cref="LoadError"/> set and the flag clear, so that nothing of the previous
    /// program can be saved under the new name.
    /// </summary>
    public void LoadProgramJson(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_dragState.GetPhase() != DragPhase.None) CancelDrag();
        List<ProgramListItem> loaded;
        try
        {
            string text = LocalFileStore.Of(World).ReadText(name);
            loaded = ProgramDocument.Read(text, World.Random, World.Log, name);
        }
        catch (Exception e)
        {
            World.Log.Error($"{ProcessStrings.LoadFailedText}{name}: {e.Message}");
            if (!string.Equals(name, DocumentName, StringComparison.Ordinal)) ShowUnreadable(name, e.Message);
            throw;
        }
        ShowProgram(name, loaded);
    }

    /// <summary>
    /// Shows steps already read from the stored document <paramref name="name"/> (by <see cref="ProgramDocument.Read"/>)
    /// and clears <see cref="IsDirty"/> and <see cref="LoadError"/>; for callers that check a document before they
    /// change anything.
    /// </summary>
    public void ShowProgram(string name, List<ProgramListItem> loaded)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(loaded);
        if (_dragState.GetPhase() != DragPhase.None) CancelDrag();
        DocumentName = name;
        LoadError = null;
        _items.ResetItems(loaded);
        IsDirty = false;
        MarkSaved();
    }

    /// <summary>
    /// Shows the stored document <paramref name="name"/> that could not be read as an empty program (the
    /// placeholder alone), with <see cref="LoadError"/> saying why and <see cref="IsDirty"/> clear: the player can
    /// build a program afresh, and nothing of the program shown before can be saved under this name.
    /// </summary>
    public void ShowUnreadable(string name, string reason)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_dragState.GetPhase() != DragPhase.None) CancelDrag();
        DocumentName = name;
        LoadError = ProcessStrings.LoadFailedText + reason;
        _items.ResetItems([new ProgramListPlaceholder { Colour = ProgramDocument.RandomOpaqueColour(World.Random) }]);
        IsDirty = false;
        MarkSaved();
    }

    /// <summary>
    /// Removes every occurrence of a grid-block id from the chosen blocks of every record of every step; true
    /// when anything was removed. Neither the view nor <see cref="IsDirty"/> changes.
    /// </summary>
    public bool RemoveNameReferences(string blockId)
    {
        bool removed = false;
        foreach (var item in _items.Source)
        {
            if (item.GetCachedType() != typeof(ProgramBlock)) continue;
            var block = (ProgramBlock)item;
            foreach (var record in block.Conditions.Values)
                removed |= record.Blocks.RemoveAll(b => string.Equals(b, blockId, StringComparison.Ordinal)) > 0;
            foreach (var record in block.Actions.Values)
                removed |= record.Blocks.RemoveAll(b => string.Equals(b, blockId, StringComparison.Ordinal)) > 0;
        }
        return removed;
    }

    // ----- drag and drop -----

    /// <summary>Whether a screen point lies in the viewport, and its viewport-local point.</summary>
    public bool IsInViewport(Vector2 screenPoint, out Vector2 local)
    {
        var view = Scroll.ViewRect;
        if (!view.ScreenToLocal(screenPoint, out local)) return false;
        var min = view.LocalMin;
        var size = view.LocalMax - min;
        if (size.X <= 0 || size.Y <= 0) return false;
        var n = (local - min) / size;
        return n.X >= 0 && n.X <= 1 && n.Y >= 0 && n.Y <= 1;
    }

    /// <summary>The visible cell whose start edge is nearest to the pointer, when the pointer is in the viewport.</summary>
    public ProgramListCell? FindDropTarget(PointerEvent e, out bool inside)
    {
        inside = IsInViewport(e.Position, out var local);
        return inside ? NearestHolder(local, 0) : null;
    }

    /// <summary>Shrinks the drop target's content a little and every other visible cell's to full size.</summary>
    public void MarkDropTarget(ProgramListCell? target)
    {
        foreach (var cell in VisibleHolders)
        {
            float s = ReferenceEquals(cell, target) ? DropTargetScale : 1f;
            cell.Content.Owner.LocalScale = new Vector3(s, s, s);
        }
    }

    public bool PrepareDrag(DragLiftHandle handle)
    {
        var root = handle.Moved?.Owner ?? handle.Owner;
        if (GetHolderForRoot(root) is not ProgramBlockCell cell) return false;
        int index = cell.ItemIndex;
        if (index < 0 || index >= _items.Count || _items.Source[index] is not ProgramBlock block
            || block.GetCachedType() != typeof(ProgramBlock)) return false;
        World.Log.Info($"Step lifted: id {block.ItemId}, from index {index}");
        _items.Source.RemoveAt(index);
        RemoveHolderWithoutReuse(cell);
        MarkDropTarget(cell);
        _dragState.EnterPreparing(cell, block);
        IsDirty = true;
        StepsChanged?.Invoke();
        return true;
    }

    public void BeginDrag(PointerEvent e) => _dragState.EnterDragging(e);

    public void DragMoved(PointerEvent e)
    {
        var cell = _dragState.GetCell();
        var block = _dragState.GetBlock();
        if (cell == null || block == null) return;
        var target = FindDropTarget(e, out bool inside);
        var colour = inside ? block.Colour : block.Colour * OutsideViewportTint;
        cell.Background.Color = ProgramListCell.ToRgba(colour);
        MarkDropTarget(target);
    }

    public OrphanRecord? DropItem(PointerEvent e)
    {
        var record = DropDraggedBlock(e);
        if (record != null)
        {
            record.Holder.RootObject.SetActive(false);
            if (record.Holder is ProgramBlockCell cell) _orphans.Add(cell);
        }
        return record;
    }

    /// <summary>
    /// Ends a drag: with a pointer event, inside the viewport the step goes before the nearest cell (index 0 when
    /// none is visible), outside it leaves the process and its record is returned; without an event (cancel) the
    /// step goes back where it was lifted.
    /// </summary>
    private OrphanRecord? DropDraggedBlock(PointerEvent? e)
    {
        var cell = _dragState.GetCell();
        var block = _dragState.GetBlock();
        if (cell == null || block == null) return null;
        cell.Background.Color = ProgramListCell.ToRgba(block.Colour);
        int index;
        if (e != null)
        {
            var target = FindDropTarget(e, out bool inside);
            if (!inside)
            {
                World.Log.Info($"Step dropped outside the list and deleted: id {block.ItemId}, from index {cell.ItemIndex}");
                var record = new OrphanRecord(this, cell, block);
                cell.DragHandle.Listener = null;
                _dragState.Reset();
                MarkDropTarget(null);
                StepsChanged?.Invoke();
                return record;
            }
            index = target?.ItemIndex ?? 0;
        }
        else
        {
            index = cell.ItemIndex;
        }
        index = Math.Clamp(index, 0, _items.Count);
        World.Log.Info($"Step dropped: id {block.ItemId}, from index {cell.ItemIndex}, to index {index}");
        _items.Source.Insert(index, block);
        _dragState.Reset();
        float height = cell.Root.Height;
        InsertExistingHolder(cell, index);
        SetItemSize(index, height);
        // The row is not bound again; only its number changed.
        cell.TitleText.Text = ProgramBlockCell.StepNumber(index);
        MarkDropTarget(null);
        StepsChanged?.Invoke();
        return null;
    }

    /// <summary>
    /// Takes a step row let go over this list by another process list: it goes before the nearest cell. The
    /// taken step is a change of this process, so <see cref="IsDirty"/> is set.
    /// </summary>
    public bool AcceptExternalItem(PointerEvent e, DragLiftHandle handle)
    {
        var target = FindDropTarget(e, out bool inside);
        if (!inside) return false;
        if (handle.Orphan is not { Holder: ProgramBlockCell cell, Item: ProgramBlock block }
            || block.GetCachedType() != typeof(ProgramBlock)) return false;
        handle.Listener = this;
        int index = Math.Clamp(target?.ItemIndex ?? 0, 0, _items.Count);
        World.Log.Info($"Step taken from another list: id {block.ItemId}, from index {cell.ItemIndex}, to index {index}");
        _items.Source.Insert(index, block);
        float height = cell.Root.Height;
        InsertExistingHolder(cell, index);
        SetItemSize(index, height);
        // Its chips were made for the other list: make them afresh for this one.
        cell.ReleaseChips();
        cell.Bind(block);
        IsDirty = true;
        StepsChanged?.Invoke();
        return true;
    }

    /// <summary>The cancel input: a step being dragged goes back where it was lifted.</summary>
    public void CancelDrag()
    {
        if (_dragState.GetPhase() == DragPhase.None) return;
        _dragState.GetCell()?.DragHandle.ResetDrag();
        DropDraggedBlock(null);
    }

    void ICancelHandler.OnCancel() => CancelDrag();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        AutoScroll(World.Clock.DeltaTime);
        ClearOrphans();
    }

    /// <summary>While a step is dragged near the top or bottom edge, scrolls towards that edge.</summary>
    public void AutoScroll(float deltaTime)
    {
        if (_dragState.GetPhase() != DragPhase.Dragging) return;
        float viewport = ViewportLength;
        if (viewport <= 0 || ContentLength / viewport < 1f) return;
        var cell = _dragState.GetCell();
        if (cell == null || !IsInViewport(cell.DragHandle.LastPointerPosition, out var local)) return;
        float t = Math.Clamp(PositionAlongAxis(local) / viewport, 0f, 1f);
        float d = AutoScrollBandFraction;
        float s = AutoScrollSpeed * deltaTime;
        if (d <= 0) return;
        if (t < d) ScrollBy(-s * (d - t) / d);
        else if (t > 1 - d) ScrollBy(s * (t - (1 - d)) / d);
    }

    // Rows of deleted steps that no other list took: their chips and objects go.
    private void ClearOrphans()
    {
        for (int i = _orphans.Count - 1; i >= 0; i--)
        {
            var cell = _orphans[i];
            if (cell.DragHandle.Listener == null && SceneObject.Exists(cell.RootObject) && !cell.RootObject.ActiveSelf)
            {
                cell.ReleaseChips();
                cell.RootObject.Destroy();
            }
            _orphans.RemoveAt(i);
        }
    }
}
