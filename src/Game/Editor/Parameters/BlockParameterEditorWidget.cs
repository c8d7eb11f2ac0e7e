using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Parameters;

/// <summary>
/// The widget on each chip of a step row, bound to one condition or action record of the row's step. The process
/// list sets <see cref="cellRoot"/>, <see cref="slotMode"/> and the kind each time it binds the row; the other
/// references come from the chip template. <see cref="OnActivate"/> opens the inspector with the rows of a
/// description. Describing a record and applying the inspector's answers belong to the step parameter panel.
/// </summary>
public class BlockParameterEditorWidget : JsonWidget
{
    /// <summary>The guide step reported when the player opens the inspector.</summary>
    public const int OpenInspectorGuideStep = 9;

    /// <summary>The root of the step row that holds the chip.</summary>
    public UiRect? cellRoot;

    public BlockSlotMode slotMode;

    /// <summary>The bound condition kind (slot mode conditions).</summary>
    public BlockConditionKind conditionKind;

    /// <summary>The bound action kind (slot mode actions).</summary>
    public BlockActionKind actionKind;

    /// <summary>The object that carries the block layout grid.</summary>
    public SceneObject? gridRoot;

    /// <summary>The object that carries the <see cref="ProcessEditorList"/>.</summary>
    public SceneObject? processListRoot;

    /// <summary>Shown after an answer of the inspector was applied.</summary>
    public SceneObject? afterReplyPanel;

    /// <summary>The object that carries the <see cref="InspectorListAdapter"/>; the inspector's title is below it.</summary>
    public SceneObject? optionListRoot;

    /// <summary>The inspector panel, shown when the inspector opens.</summary>
    public SceneObject? optionPanel;

    /// <summary>The object below which the guide is found.</summary>
    public SceneObject? guideRoot;

    private bool guideStepDone;

    /// <summary>
    /// The step of the chip and its position: found afresh through the row the chip sits in. Fails when the row is
    /// not a visible step row of the process list on <see cref="processListRoot"/>.
    /// </summary>
    public (ProgramBlock Block, int Index) FindBlock()
    {
        var list = processListRoot?.GetTrait<ProcessEditorList>()
            ?? throw new InvalidOperationException($"{Owner.PathName}: the process list root carries no process list.");
        if (list.GetHolderForRoot(cellRoot) is not ProgramBlockCell cell)
            throw new InvalidOperationException($"{Owner.PathName}: its row is not a visible step row of the process list.");
        int i = cell.ItemIndex;
        var items = list.GetItems();
        if (i < 0 || i >= items.Count || items[i].GetCachedType() != typeof(ProgramBlock))
            throw new InvalidOperationException($"{Owner.PathName}: the entry at {i} is not a step.");
        return ((ProgramBlock)items[i], i);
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
            var inspector = optionListRoot?.GetTrait<InspectorListAdapter>()
                ?? throw new InvalidOperationException($"{Owner.PathName}: the option list root carries no inspector.");
            if (title != null && optionListRoot!.Find(ParameterTexts.InspectorTitlePath)?.GetTrait<UiText>() is { } text)
                text.Text = title;
            inspector.GetItems().ResetItems(records);
            inspector.receiver = OwnElement;
        }
        optionPanel?.SetActive(true);
        if (!guideStepDone && TutorialGuide.Find(guideRoot) is { } guide) guideStepDone = guide.Step(OpenInspectorGuideStep, 0);
    }
}
