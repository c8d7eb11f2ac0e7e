using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Parameters;

/// <summary>
/// The widget on each chip of a step row, bound to one condition or action record of the row's step. The row binds
/// it (<see cref="Bind"/>: the row's root, the slot mode and the kind) each time it shows a step; everything else
/// it finds in the <see cref="UnitEditor"/> above it. A click describes the record (<see cref="DescribeJson"/>)
/// and opens the inspector with those rows (<see cref="OnActivate"/>); each pick in the inspector comes back to
/// <see cref="OnReply"/>, which removes the record or writes the picked value into it.
/// <para>The widget keeps no step: it finds the step afresh through its row at every use, and takes an answer
/// only while its row still shows the step and record the inspector was opened for.</para>
/// </summary>
public class BlockParameterEditorWidget : JsonWidget, IStepSlotChip, IInspectorSource
{
    /// <summary>The guide step reported when the player opens the inspector.</summary>
    public const int OpenInspectorGuideStep = 9;

    /// <summary>The root of the step row that holds the chip.</summary>
    public UiRect? CellRoot;

    public BlockSlotMode SlotMode;

    /// <summary>The bound condition kind (slot mode conditions).</summary>
    public BlockConditionKind ConditionKind;

    /// <summary>The bound action kind (slot mode actions).</summary>
    public BlockActionKind ActionKind;

    private bool _guideStepDone;

    // The step and record the inspector was last filled for by this widget; answers for anything else are refused.
    private ProgramBlock? _filledBlock;
    private BlockParameters? _filledRecord;

    /// <summary>The slot the widget is bound to.</summary>
    public StepSlot Slot => new(SlotMode, ConditionKind, ActionKind);

    private UnitEditor Editor => UnitEditor.Of(this);

    public void Bind(UiRect cellRoot, BlockSlotMode mode, BlockConditionKind conditionKind, BlockActionKind actionKind)
    {
        CellRoot = cellRoot;
        SlotMode = mode;
        ConditionKind = conditionKind;
        ActionKind = actionKind;
    }

    /// <summary>
    /// The step of the chip and its position: found afresh through the row the chip sits in. Fails when the row is
    /// not a visible step row of the editor's process list.
    /// </summary>
    public (ProgramBlock Block, int Index) FindBlock()
    {
        var list = Editor.RequireProcess();
        if (list.GetHolderForRoot(CellRoot) is not ProgramBlockCell cell)
            throw new InvalidOperationException($"{Owner.PathName}: its row is not a visible step row of the process list.");
        int i = cell.ItemIndex;
        var items = list.GetItems();
        if (i < 0 || i >= items.Count || items[i].GetCachedType() != typeof(ProgramBlock))
            throw new InvalidOperationException($"{Owner.PathName}: the entry at {i} is not a step.");
        return ((ProgramBlock)items[i], i);
    }

    /// <summary>
    /// The bound record as the inspector's rows (<see cref="StepFieldDescriptor"/>), with the grid's blocks of the
    /// record's type as the choices of its block row. Fails when the step or the record is missing.
    /// </summary>
    public override string? DescribeJson()
    {
        var (block, index) = FindBlock();
        return StepFieldDescriptor.Describe(block, Slot, index, Editor.BlockIdsOfType);
    }

    /// <summary>
    /// Opens the inspector with a description: its rows (then the removal row) replace the inspector's rows, its
    /// title object sets the inspector's title, and this widget becomes the inspector's receiver. Without rows the
    /// inspector keeps its rows and receiver. The panel is shown in both cases. A description that does not read
    /// changes nothing.
    /// </summary>
    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        var editor = Editor;
        if (ReadDescription(message) is { } description)
        {
            editor.OpenInspector(description.Rows, description.Title, OwnElement);
            (_filledBlock, _filledRecord) = ShownRecord();
        }
        else
        {
            editor.InspectorPanel?.SetActive(true);
        }
        editor.Guide.Report(OpenInspectorGuideStep, ref _guideStepDone);
    }

    /// <summary>
    /// Fills the open inspector again from the record as it is now, keeping this widget as the receiver; closes
    /// the inspector when the row no longer shows the record it was opened for.
    /// </summary>
    public void RedrawInspector()
    {
        var editor = Editor;
        var (block, record) = ShownRecord();
        if (block == null || record == null || !ReferenceEquals(block, _filledBlock) || !ReferenceEquals(record, _filledRecord))
        {
            editor.CloseInspector();
            return;
        }
        string? text = DescribeJson();
        if (text != null && ReadDescription(text) is { } description) editor.RefillInspector(description.Rows);
    }

    // The rows and title of a description; null when it holds no rows.
    private static (List<InspectorCellSpec> Rows, string? Title)? ReadDescription(string message)
    {
        using var document = JsonDocument.Parse(message);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("A parameter description must be a JSON object.");
        if (!root.TryGetProperty(ParameterKeys.RowsKey, out var rows)) return null;
        var records = InspectorRows.ReadRows(rows);
        string? title = null;
        foreach (var element in rows.EnumerateArray())
            if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(ParameterKeys.TitleKey, out var t)
                && t.ValueKind == JsonValueKind.String) title = t.GetString();
        return (records, title);
    }

    /// <summary>
    /// Applies an answer of the inspector to the bound record. The removal answer removes the record from the
    /// step, redraws the process list and empties and closes the inspector; any other answer writes the values of
    /// its keys into the record's fields (<see cref="StepFieldEdits"/>). Only when the step changed is the
    /// program marked changed.
    /// <para>Fails, changing nothing, when the answer is not a JSON object, a value does not convert, the row is
    /// not a visible step row, or the row no longer shows the step and record the inspector was opened for.</para>
    /// </summary>
    public override void OnReply(string message)
    {
        base.OnReply(message);
        var editor = Editor;
        try
        {
            Apply(editor, message);
        }
        catch
        {
            // The inspector's cell marked the pick before it replied: show the record as it stands again.
            if (editor.IsInspectorOpenFor(OwnElement)) RedrawInspector();
            throw;
        }
    }

    private void Apply(UnitEditor editor, string message)
    {
        using var document = StepFieldEdits.ParseAnswer(message);
        var answer = document.RootElement;
        var list = editor.RequireProcess();
        var (block, _) = FindBlock();
        var slot = Slot;
        if (!slot.HasMap) return;
        if (_filledBlock == null || !ReferenceEquals(block, _filledBlock) || !ReferenceEquals(slot.FindRecord(block), _filledRecord))
            throw new InvalidOperationException(
                $"{Owner.PathName}: its row no longer shows the {slot} record the inspector was opened for; the answer is refused.");

        bool changed;
        if (answer.TryGetProperty(WidgetKeys.OperateRowKey, out var removal))
        {
            // Another text under the removal key is no request at all, and no other key of it is applied.
            if (removal.ValueKind != JsonValueKind.String || removal.GetString() != WidgetKeys.OperateRowValue) return;
            changed = slot.RemoveFrom(block);
            _filledBlock = null;
            _filledRecord = null;
            if (editor.IsInspectorOpenFor(OwnElement)) editor.CloseInspector();
            list.GetItems().NotifyChanged(false);
        }
        else
        {
            changed = StepFieldEdits.Apply(block, slot, answer, editor.Grid == null ? null : editor.BlockIdsOfType);
        }
        if (changed) editor.MarkProgramChanged();
    }

    // The step and record the row shows now; none when the row or the record cannot be found.
    private (ProgramBlock?, BlockParameters?) ShownRecord()
    {
        try
        {
            var (block, _) = FindBlock();
            return (block, Slot.FindRecord(block));
        }
        catch (InvalidOperationException)
        {
            return (null, null);
        }
    }
}
