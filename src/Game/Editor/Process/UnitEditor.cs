using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Model;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Process;

/// <summary>
/// A chip of a step row bound to one slot of the row's step; the row binds it each time it shows a step.
/// </summary>
public interface IStepSlotChip
{
    void Bind(UiRect cellRoot, BlockSlotMode mode, BlockConditionKind conditionKind, BlockActionKind actionKind);
}

/// <summary>A widget that fills the inspector and can fill it again from what it edits now.</summary>
public interface IInspectorSource
{
    /// <summary>Fills the inspector again from the edited record, or closes it when the record is gone.</summary>
    void RedrawInspector();
}

/// <summary>
/// The unit editor of one screen, on the editor's root object: the block grid, the process list, the inspector,
/// the option menu and the guide hook. The editor's widgets find it through their parents. It also keeps the
/// parts in step: a grid edit takes the ids that left the layout out of the process and redraws the inspector.
/// </summary>
public sealed class UnitEditor : Trait
{
    private BlockLayoutGrid? _grid;

    /// <summary>The process list of the unit's steps.</summary>
    public ProcessEditorList? Process;

    /// <summary>The inspector list of the open record's fields.</summary>
    public InspectorListAdapter? Inspector;

    /// <summary>The inspector's panel, shown while it is open.</summary>
    public SceneObject? InspectorPanel;

    /// <summary>The inspector's title.</summary>
    public UiText? InspectorTitle;

    private OptionMenu? _menu;
    private GuideHook _guide = GuideHook.None;

    /// <summary>The option menu that the grid cells and the add-kind buttons open.</summary>
    public OptionMenu? Menu
    {
        get => _menu;
        set
        {
            _menu = value;
            ShareWithGrid();
        }
    }

    /// <summary>Where the editor's widgets report the guide steps the player reaches.</summary>
    public GuideHook Guide
    {
        get => _guide;
        set
        {
            _guide = value ?? GuideHook.None;
            ShareWithGrid();
        }
    }

    /// <summary>The layout grid; setting it has the grid's edits reach the process and the inspector.</summary>
    public BlockLayoutGrid? Grid
    {
        get => _grid;
        set
        {
            if (_grid != null) _grid.LayoutEdited -= OnLayoutEdited;
            _grid = value;
            if (_grid != null) _grid.LayoutEdited += OnLayoutEdited;
            ShareWithGrid();
        }
    }

    /// <summary>The unit editor above a widget; fails when the widget lies outside every unit editor.</summary>
    public static UnitEditor Of(Trait widget) =>
        widget.Owner.GetTraitInParent<UnitEditor>() ?? throw new InvalidOperationException($"{widget.Owner.PathName} lies under no unit editor.");

    /// <summary>The process list; fails when the editor has none.</summary>
    public ProcessEditorList RequireProcess() =>
        Process ?? throw new InvalidOperationException($"{Owner.PathName}: the unit editor has no process list.");

    /// <summary>The inspector; fails when the editor has none.</summary>
    public InspectorListAdapter RequireInspector() =>
        Inspector ?? throw new InvalidOperationException($"{Owner.PathName}: the unit editor has no inspector.");

    /// <summary>The option menu; fails when the editor has none.</summary>
    public OptionMenu RequireMenu() =>
        Menu ?? throw new InvalidOperationException($"{Owner.PathName}: the unit editor has no option menu.");

    /// <summary>The ids of the grid's blocks of a type, in the grid's order; fails when the editor has no grid.</summary>
    public List<string> BlockIdsOfType(GridBlockType type) =>
        (_grid ?? throw new InvalidOperationException($"{Owner.PathName}: the unit editor has no layout grid.")).BlockIdsOfType(type);

    /// <summary>Shows rows in the inspector, scrolled to the first, with answers going to the receiver.</summary>
    public void OpenInspector(List<InspectorCellSpec> rows, string? title, UiRect? receiver)
    {
        var inspector = RequireInspector();
        if (title != null && InspectorTitle != null) InspectorTitle.Text = title;
        inspector.GetItems().ResetItems(rows);
        inspector.Receiver = receiver;
        InspectorPanel?.SetActive(true);
        inspector.ScrollOffset = 0;
    }

    /// <summary>Fills the open inspector with new rows for the same receiver, keeping where it is scrolled to.</summary>
    public void RefillInspector(List<InspectorCellSpec> rows)
    {
        var inspector = RequireInspector();
        inspector.GetItems().ResetItems(rows);
    }

    /// <summary>True while the inspector is shown with the rows of that receiver.</summary>
    public bool IsInspectorOpenFor(UiRect? receiver) =>
        receiver != null && Inspector != null && ReferenceEquals(Inspector.Receiver, receiver) && InspectorPanel is { ActiveSelf: true };

    /// <summary>Empties and hides the inspector; answers no longer reach anyone.</summary>
    public void CloseInspector()
    {
        if (Inspector != null)
        {
            Inspector.GetItems().Clear();
            Inspector.ForgetReceiver();
        }
        if (InspectorPanel is { ActiveSelf: true }) InspectorPanel.SetActive(false);
    }

    /// <summary>Why the open unit's layout could not be read (the grid then shows an empty layout); null when it was read.</summary>
    public string? LayoutError { get; private set; }

    /// <summary>
    /// Opens a unit's two stored documents. Both are read and checked first; then both editors switch to the unit
    /// together: the inspector and the option menu close, the grid takes the layout and the process the program,
    /// and both changed flags clear. A document that is missing or cannot be read opens empty (an empty grid whose
    /// centre cell is editable; a program with no steps), is logged, and its editor says why
    /// (<see cref="LayoutError"/>, <see cref="ProcessEditorList.LoadError"/>); its file stays as it is until the
    /// player saves over it.
    /// </summary>
    public void OpenUnit(string layoutName, string programName)
    {
        ArgumentNullException.ThrowIfNull(layoutName);
        ArgumentNullException.ThrowIfNull(programName);
        var grid = _grid ?? throw new InvalidOperationException($"{Owner.PathName}: the unit editor has no layout grid.");
        var process = RequireProcess();
        var store = LocalFileStore.Of(World);
        string? layoutError = null, programError = null;
        List<(GridPosition, GridBlock)> blocks = [];
        List<ProgramListItem>? steps = null;
        try
        {
            blocks = LayoutFile.Read(store.ReadText(layoutName), grid.GridSize, layoutName);
        }
        catch (Exception e) when (e is FileStoreException or InvalidDataException)
        {
            World.Log.Error($"The layout {layoutName} cannot be read; it opens empty: {e.Message}");
            layoutError = e.Message;
        }
        try
        {
            steps = ProgramDocument.Read(store.ReadText(programName), World.Random, World.Log, programName);
        }
        catch (Exception e) when (e is FileStoreException or ProgramDocumentException)
        {
            World.Log.Error($"The program {programName} cannot be read; it opens empty: {e.Message}");
            programError = e.Message;
        }

        CloseInspector();
        if (_menu is { IsOpen: true }) _menu.Close();
        // A layout without blocks is an empty layout: the grid makes its centre cell editable.
        grid.ShowLayout(blocks);
        LayoutError = layoutError;
        if (steps != null) process.ShowProgram(programName, steps);
        else process.ShowUnreadable(programName, programError ?? "");
    }

    /// <summary>The program has changed: the process list is marked changed (the marker follows it).</summary>
    public void MarkProgramChanged()
    {
        if (Process != null) Process.IsDirty = true;
    }

    /// <summary>Fills the open inspector again from the record it shows; closes it when that is gone.</summary>
    public void RedrawInspector()
    {
        if (Inspector == null || InspectorPanel is not { ActiveSelf: true }) return;
        if (Inspector.LiveReceiver?.Owner.GetTrait<IInspectorSource>() is { } source) source.RedrawInspector();
        else CloseInspector();
    }

    // The grid's cells open this editor's menu and report to its guide.
    private void ShareWithGrid()
    {
        if (_grid == null) return;
        _grid.Menu = _menu;
        _grid.Guide = _guide;
    }

    // The player edited the layout. When a block id left it (its block was removed or replaced), the steps stop
    // naming it. The inspector, whose block row offers the grid's ids, is drawn again.
    private void OnLayoutEdited(string? leftId)
    {
        // The rows show no block ids, so they stay as they are (and the chip of an open inspector with them).
        if (leftId != null && Process != null && Process.RemoveNameReferences(leftId)) Process.IsDirty = true;
        RedrawInspector();
    }

    // The openers whose mark is shown: the receivers of the open inspector and of the open menu.
    private readonly List<SceneObject> _marked = new(2);

    protected override void OnLateUpdate()
    {
        var inspectorOpener = InspectorPanel is { ActiveInHierarchy: true } ? Inspector?.LiveReceiver?.Owner : null;
        var menuOpener = _menu is { IsOpen: true } && _menu.Adapter.Receiver is { IsDestroyed: false } receiver ? receiver.Owner : null;
        for (int i = _marked.Count - 1; i >= 0; i--)
        {
            var o = _marked[i];
            if (ReferenceEquals(o, inspectorOpener) || ReferenceEquals(o, menuOpener)) continue;
            if (SceneObject.Exists(o)) o.Find(WidgetPaths.OpenMarkPath)?.SetActive(false);
            _marked.RemoveAt(i);
        }
        Mark(inspectorOpener);
        Mark(menuOpener);
    }

    private void Mark(SceneObject? opener)
    {
        if (opener == null || _marked.Contains(opener)) return;
        if (opener.Find(WidgetPaths.OpenMarkPath) is not { } mark) return;
        mark.SetActive(true);
        _marked.Add(opener);
    }

    protected override void OnDestroy()
    {
        Grid = null;
        base.OnDestroy();
    }
}
