using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Model;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Process;

/// <summary>
/// The add button of one family of a step row: a click opens the option menu with the condition kinds
/// (<see cref="BlockSlotMode.Conditions"/>) or action kinds (<see cref="BlockSlotMode.Actions"/>) the
/// step can still take; a pick adds the kind with a fresh record and the row shows one more chip.
/// <para>A pick is taken only for the step the menu was opened for and only for a kind that step still offers:
/// any change of the steps (a reorder, a deletion, a reload, an added kind) closes the menu, and a reply that
/// arrives anyway is refused and logged.</para>
/// </summary>
public sealed class BlockSlotEditorWidget : JsonWidget
{
    /// <summary>The guide step reported when the player adds a kind to a step.</summary>
    public const int AddKindGuideStep = 8;

    /// <summary>The root of the step row that holds the widget.</summary>
    public UiRect? CellRoot;

    public BlockSlotMode SlotMode;

    /// <summary>Shown after an accepted pick.</summary>
    public SceneObject? AfterReplyPanel;

    /// <summary>Starts the log line of a refused pick; the reason follows.</summary>
    internal const string SlotReplyRefusedLog = "Option pick refused: ";

    private bool _guideStepDone;

    // The step the open menu offers kinds of; null when no menu of this widget is open.
    private ProgramBlock? _openedFor;
    private ProcessEditorList? _watched;

    public override string? DescribeJson()
    {
        var (list, block, index) = FindBlock();
        return WidgetJson.Object(w =>
        {
            w.WriteStartArray(ProcessKeys.OptionsKey);
            if (SlotMode == BlockSlotMode.Actions)
                foreach (var kind in block.GetAvailableActionKinds()) Option(w, (int)kind, ProgramBlock.OptionText(kind));
            else if (SlotMode == BlockSlotMode.Conditions)
                foreach (var kind in block.GetFreeConditionKinds()) Option(w, (int)kind, ProgramBlock.OptionText(kind));
            w.WriteEndArray();
            w.WriteNumber(ProcessKeys.PositionKey, index);
        });
    }

    private static void Option(Utf8JsonWriter w, int kind, string text)
    {
        w.WriteStartObject();
        w.WriteNumber(ProcessKeys.OptionKindKey, kind);
        w.WriteString(ProcessKeys.OptionTextKey, text);
        w.WriteEndObject();
    }

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        using var document = JsonDocument.Parse(message);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("The slot editor's description must be a JSON object.");
        if (root.TryGetProperty(ProcessKeys.OptionsKey, out var options))
        {
            if (options.ValueKind != JsonValueKind.Array)
                throw new JsonException($"'{ProcessKeys.OptionsKey}' must be an array of objects.");
            int position = root.GetProperty(ProcessKeys.PositionKey).GetInt32();
            var rows = new List<MenuOption>();
            foreach (var option in options.EnumerateArray())
            {
                if (option.ValueKind != JsonValueKind.Object)
                    throw new JsonException($"'{ProcessKeys.OptionsKey}' must be an array of objects.");
                if (!option.TryGetProperty(ProcessKeys.OptionKindKey, out var kindValue)) continue;
                int kind = kindValue.GetInt32();
                string image = SlotMode switch
                {
                    BlockSlotMode.Actions => ProgramBlock.OptionImage((BlockActionKind)kind),
                    BlockSlotMode.Conditions => ProgramBlock.OptionImage((BlockConditionKind)kind),
                    _ => "",
                };
                rows.Add(new MenuOption
                {
                    Command = ProcessKeys.AddKindCommand,
                    Value = kind,
                    TargetIndex = position,
                    IconPath = ProcessPaths.OptionIconPrefix + image,
                    Label = option.GetProperty(ProcessKeys.OptionTextKey).GetString(),
                });
            }
            UnitEditor.Of(this).RequireMenu().Open(rows, OwnElement);
            Watch(position);
        }
    }

    public override void OnReply(string message)
    {
        base.OnReply(message);
        using var document = JsonDocument.Parse(message);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("An option reply must be a JSON object.");
        if (root.TryGetProperty(WidgetKeys.OptionCommandKey, out var command)
            && command.ValueKind == JsonValueKind.String && command.GetString() == ProcessKeys.AddKindCommand)
        {
            if (!TryAddKind(root)) return;
        }
        AfterReplyPanel?.SetActive(true);
    }

    // Applies an add-kind reply; false (logged, nothing changed) when it is refused.
    private bool TryAddKind(JsonElement reply)
    {
        var list = ProcessList();
        var source = list.GetItems().Source;
        int target = reply.GetProperty(WidgetKeys.OptionTargetKey).GetInt32();
        int kind = reply.GetProperty(WidgetKeys.OptionValueKey).GetInt32();
        var expected = _openedFor;
        if (target < 0 || target >= source.Count || source[target].GetCachedType() != typeof(ProgramBlock))
            return Refuse($"position {target} holds no step");
        var block = (ProgramBlock)source[target];
        if (expected == null || !ReferenceEquals(block, expected))
            return Refuse($"the steps changed since the menu was opened for position {target}");
        switch (SlotMode)
        {
            case BlockSlotMode.Actions:
                if (!block.GetAvailableActionKinds().Contains((BlockActionKind)kind))
                    return Refuse($"action kind {kind} is not offered by the step at position {target}");
                block.Actions.Add((BlockActionKind)kind,
                    ProgramBlock.ParseActionParameters((BlockActionKind)kind, ProcessKeys.InitialParameterText)!);
                break;
            case BlockSlotMode.Conditions:
                if (!block.GetFreeConditionKinds().Contains((BlockConditionKind)kind))
                    return Refuse($"condition kind {kind} is not offered by the step at position {target}");
                block.Conditions.Add((BlockConditionKind)kind,
                    ProgramBlock.ParseConditionParameters((BlockConditionKind)kind, ProcessKeys.InitialParameterText)!);
                break;
            default:
                return true;
        }
        list.GetItems().Refresh();
        list.IsDirty = true;
        UnitEditor.Of(this).Guide.Report(AddKindGuideStep, ref _guideStepDone);
        return true;
    }

    private bool Refuse(string why)
    {
        World.Log.Warning(SlotReplyRefusedLog + why);
        return false;
    }

    private ProcessEditorList ProcessList() => UnitEditor.Of(this).RequireProcess();

    /// <summary>The list, the step of the widget's row and its position.</summary>
    private (ProcessEditorList List, ProgramBlock Block, int Index) FindBlock()
    {
        var list = ProcessList();
        if (list.GetHolderForRoot(CellRoot) is not ProgramBlockCell cell)
            throw new InvalidOperationException($"{Owner.PathName}: its row is not a visible step row of the process list.");
        int i = cell.ItemIndex;
        var items = list.GetItems();
        if (i < 0 || i >= items.Count) throw new InvalidOperationException($"{Owner.PathName}: row index {i} is outside the list.");
        if (SlotMode is not (BlockSlotMode.Actions or BlockSlotMode.Conditions)) return (list, new ProgramBlock(), i);
        if (items[i].GetCachedType() != typeof(ProgramBlock))
            throw new InvalidOperationException($"{Owner.PathName}: the entry at {i} is not a step.");
        return (list, (ProgramBlock)items[i], i);
    }

    // Remembers the step the menu now offers kinds of, until the steps change.
    private void Watch(int position)
    {
        Unwatch();
        var list = ProcessList();
        var items = list.GetItems();
        _openedFor = position >= 0 && position < items.Count && items[position].GetCachedType() == typeof(ProgramBlock)
            ? (ProgramBlock)items[position] : null;
        _watched = list;
        list.StepsChanged += OnStepsChanged;
    }

    private void Unwatch()
    {
        if (_watched != null) _watched.StepsChanged -= OnStepsChanged;
        _watched = null;
        _openedFor = null;
    }

    private void OnStepsChanged()
    {
        Unwatch();
        // Close the menu when it still shows this widget's offer.
        var menu = Owner.GetTraitInParent<UnitEditor>()?.Menu;
        if (menu != null && menu.IsOpenFor(OwnElement)) menu.Close();
    }

    protected override void OnDestroy()
    {
        Unwatch();
        base.OnDestroy();
    }
}
