using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Parameters;

/// <summary>
/// The widget on each chip of a step row, bound to one condition or action record of the row's step. The process
/// list sets <see cref="CellRoot"/>, <see cref="SlotMode"/> and the kind each time it binds the row; the other
/// references come from the chip template. A click describes the record (<see cref="DescribeJson"/>) and opens
/// the inspector with those rows (<see cref="OnActivate"/>); each pick in the inspector comes back to
/// <see cref="OnReply"/>, which removes the record or writes the picked value into it.
/// <para>The widget keeps no step: it finds the step afresh through its row at every use, and takes an answer
/// only while its row still shows the step and record the inspector was opened for.</para>
/// </summary>
public class BlockParameterEditorWidget : JsonWidget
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

    /// <summary>The object that carries the block layout grid.</summary>
    public SceneObject? GridRoot;

    /// <summary>The object that carries the <see cref="ProcessEditorList"/>.</summary>
    public SceneObject? ProcessListRoot;

    /// <summary>Shown after an answer of the inspector changed the step.</summary>
    public SceneObject? AfterReplyPanel;

    /// <summary>The object that carries the <see cref="InspectorListAdapter"/>; the inspector's title is below it.</summary>
    public SceneObject? OptionListRoot;

    /// <summary>The inspector panel, shown when the inspector opens.</summary>
    public SceneObject? OptionPanel;

    /// <summary>The object below which the guide is found.</summary>
    public SceneObject? GuideRoot;

    private bool _guideStepDone;

    // The step and record the inspector was last filled for by this widget; answers for anything else are refused.
    private ProgramBlock? _filledBlock;
    private BlockParameters? _filledRecord;

    /// <summary>The slot the widget is bound to.</summary>
    public StepSlot Slot => new(SlotMode, ConditionKind, ActionKind);

    /// <summary>
    /// The step of the chip and its position: found afresh through the row the chip sits in. Fails when the row is
    /// not a visible step row of the process list on <see cref="ProcessListRoot"/>.
    /// </summary>
    public (ProgramBlock Block, int Index) FindBlock()
    {
        var list = ProcessList();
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
    /// record's type as the choices of its block row. Fails when the step, the record or the grid is missing.
    /// </summary>
    public override string? DescribeJson()
    {
        var (block, index) = FindBlock();
        var grid = GridRoot?.GetTrait<BlockLayoutGrid>()
            ?? throw new InvalidOperationException($"{Owner.PathName}: the grid root carries no block layout grid.");
        return StepFieldDescriptor.Describe(block, Slot, index, grid.BlockIdsOfType);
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
        using var document = JsonDocument.Parse(message);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("A parameter description must be a JSON object.");
        if (root.TryGetProperty(ParameterTexts.RowsKey, out var rows))
        {
            var records = InspectorRows.ReadRows(rows);
            string? title = null;
            foreach (var element in rows.EnumerateArray())
                if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(ParameterTexts.TitleKey, out var t)
                    && t.ValueKind == JsonValueKind.String) title = t.GetString();
            var inspector = Inspector();
            if (title != null && OptionListRoot!.Find(ParameterTexts.InspectorTitlePath)?.GetTrait<UiText>() is { } text)
                text.Text = title;
            inspector.GetItems().ResetItems(records);
            inspector.Receiver = OwnElement;
            (_filledBlock, _filledRecord) = ShownRecord();
        }
        OptionPanel?.SetActive(true);
        if (!_guideStepDone && TutorialGuide.Find(GuideRoot) is { } guide) _guideStepDone = guide.Step(OpenInspectorGuideStep, 0);
    }

    /// <summary>
    /// Applies an answer of the inspector to the bound record. The removal answer removes the record from the
    /// step, redraws the process list and empties and closes the inspector; any other answer writes the values of
    /// its keys into the record's fields (<see cref="StepFieldEdits"/>). Only when the step changed are the
    /// process list marked changed and <see cref="AfterReplyPanel"/> shown.
    /// <para>Fails, changing nothing, when the answer is not a JSON object, a value does not convert, the row is
    /// not a visible step row, or the row no longer shows the step and record the inspector was opened for.</para>
    /// </summary>
    public override void OnReply(string message)
    {
        base.OnReply(message);
        using var document = StepFieldEdits.ParseAnswer(message);
        var answer = document.RootElement;
        var list = ProcessList();
        var (block, _) = FindBlock();
        var slot = Slot;
        if (!slot.HasMap) return;
        if (_filledBlock == null || !ReferenceEquals(block, _filledBlock) || !ReferenceEquals(slot.FindRecord(block), _filledRecord))
            throw new InvalidOperationException(
                $"{Owner.PathName}: its row no longer shows the {slot} record the inspector was opened for; the answer is refused.");

        bool changed;
        if (answer.TryGetProperty(WidgetTexts.OperateRowKey, out var removal))
        {
            // Another text under the removal key is no request at all, and no other key of it is applied.
            if (removal.ValueKind != JsonValueKind.String || removal.GetString() != WidgetTexts.OperateRowValue) return;
            changed = slot.RemoveFrom(block);
            _filledBlock = null;
            _filledRecord = null;
            CloseInspector();
            list.GetItems().NotifyChanged(false);
        }
        else
        {
            changed = StepFieldEdits.Apply(block, slot, answer);
        }
        if (!changed) return;
        list.IsDirty = true;
        AfterReplyPanel?.SetActive(true);
    }

    private ProcessEditorList ProcessList() =>
        ProcessListRoot?.GetTrait<ProcessEditorList>()
        ?? throw new InvalidOperationException($"{Owner.PathName}: the process list root carries no process list.");

    private InspectorListAdapter Inspector() =>
        OptionListRoot?.GetTrait<InspectorListAdapter>()
        ?? throw new InvalidOperationException($"{Owner.PathName}: the option list root carries no inspector.");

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

    // The removed record's rows must not take further picks: the inspector drops them, forgets this widget and closes.
    private void CloseInspector()
    {
        var inspector = OptionListRoot?.GetTrait<InspectorListAdapter>();
        if (inspector == null || !ReferenceEquals(inspector.Receiver, OwnElement)) return;
        inspector.GetItems().Clear();
        inspector.ForgetReceiver();
    }
}
