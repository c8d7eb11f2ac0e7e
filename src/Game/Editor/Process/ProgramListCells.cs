using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Model;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Process;

/// <summary>A row of the process list: its content element (scaled to mark the drop target) and background.</summary>
public abstract class ProgramListCell : CellHolder
{
    public UiRect Content = null!;
    public UiImage Background = null!;

    public override void CollectViews()
    {
        base.CollectViews();
        Content = Require<UiRect>(ProcessPaths.CellContentPath);
        Background = Content.Owner.GetTrait<UiImage>()
            ?? throw new InvalidOperationException($"The cell template has no picture at '{ProcessPaths.CellContentPath}'.");
    }

    /// <summary>Whether the cell can show entries of exactly this class.</summary>
    public abstract bool CanPresent(Type itemType);

    /// <summary>Shows an entry: the background takes the entry's colour.</summary>
    public virtual void Bind(ProgramListItem item) => Background.Color = ToRgba(item.Colour);

    /// <summary>The trait at a child path of the cell's root; a template without it is an error that names the path.</summary>
    protected T Require<T>(string path) where T : class =>
        Find<T>(path) ?? throw new InvalidOperationException($"The cell template has no {typeof(T).Name} at '{path}'.");

    private static readonly Rgba _darkRowText = UiBuild.TextColour;
    private static readonly Rgba _lightRowText = Rgba.White;

    public static Rgba ToRgba(Vector4 colour) => Rgba.FromFloats(colour.X, colour.Y, colour.Z, colour.W);

    /// <summary>
    /// Text colour that stays legible on a row colour: step colours are random, so the number is drawn dark on a
    /// light row and light on a dark one.
    /// </summary>
    public static Rgba TextColourOn(Vector4 colour)
    {
        float luminance = 0.2126f * colour.X + 0.7152f * colour.Y + 0.0722f * colour.Z;
        return luminance > 0.5f ? _darkRowText : _lightRowText;
    }
}

/// <summary>The row of one step: its number, its chips (one per condition and per action) and its drag handle.</summary>
public sealed class ProgramBlockCell : ProgramListCell
{
    /// <summary>The chips the last bind made, conditions first, in map order.</summary>
    public readonly List<SceneObject> ChildItems = new();

    public DragLiftHandle DragHandle = null!;
    public BlockSlotEditorWidget ConditionSlotEditor = null!;
    public BlockSlotEditorWidget ActionSlotEditor = null!;
    public ClickRelayItem ConditionRelay = null!;
    public ClickRelayItem ActionRelay = null!;
    public UiText TitleText = null!;

    public override void CollectViews()
    {
        base.CollectViews();
        DragHandle = Require<DragLiftHandle>(ProcessPaths.CellDragHandlePath);
        ConditionSlotEditor = Require<BlockSlotEditorWidget>(ProcessPaths.CellConditionSlotEditorPath);
        ActionSlotEditor = Require<BlockSlotEditorWidget>(ProcessPaths.CellActionSlotEditorPath);
        ConditionRelay = Require<ClickRelayItem>(ProcessPaths.CellConditionRelayPath);
        ActionRelay = Require<ClickRelayItem>(ProcessPaths.CellActionRelayPath);
        TitleText = Require<UiText>(ProcessPaths.CellTitlePath);
    }

    public override bool CanPresent(Type itemType) => itemType == typeof(ProgramBlock);

    /// <summary>How a row shows the number of the step at a position of the list.</summary>
    public static string StepNumber(int index) => index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ProcessStrings.TitleSuffix;

    /// <summary>
    /// Shows a step: colour, number, then a chip per condition and per action in map order. The chips of an
    /// earlier bind go first, so a row bound again without a release never shows two sets.
    /// </summary>
    public override void Bind(ProgramListItem item)
    {
        base.Bind(item);
        var block = (ProgramBlock)item;
        ReleaseChips();
        TitleText.Text = StepNumber(ItemIndex);
        TitleText.Color = TextColourOn(item.Colour);
        foreach (var kind in block.Conditions.Keys)
        {
            var chip = MakeChip(ConditionRelay, ProcessPaths.ConditionChipIconPath,
                ProcessPaths.ConditionChipIconPrefix + ProgramBlock.OptionImage(kind), ProgramBlock.OptionText(kind));
            chip.GetTrait<IStepSlotChip>()?.Bind(Root!, BlockSlotMode.Conditions, kind, default);
        }
        foreach (var kind in block.Actions.Keys)
        {
            var chip = MakeChip(ActionRelay, ProcessPaths.ActionChipIconPath,
                ProcessPaths.ActionChipIconPrefix + ProgramBlock.OptionImage(kind), ProgramBlock.OptionText(kind));
            chip.GetTrait<IStepSlotChip>()?.Bind(Root!, BlockSlotMode.Actions, default, kind);
        }
    }

    // A chip shows only its kind's picture: the kind's name is its tooltip.
    private SceneObject MakeChip(ClickRelayItem relay, string iconPath, string sprite, string name)
    {
        var chip = relay.CreateCopy().Owner;
        UiTooltip.Set(chip, name);
        if (chip.Find(iconPath)?.GetTrait<UiImage>() is { } icon)
        {
            // A kind whose picture is missing shows the chip's colour alone.
            var scene = chip.Scene;
            icon.Sprite = scene != null && scene.GetOrCreateService<UiSystem>().Images.TryGetSize(sprite, out _) ? sprite : null;
            icon.Enabled = icon.Sprite != null;
        }
        ChildItems.Add(chip);
        return chip;
    }

    /// <summary>Hides every chip of the last bind at once and destroys it (at the end of the frame).</summary>
    public void ReleaseChips()
    {
        foreach (var chip in ChildItems)
        {
            chip.SetActive(false);
            chip.Destroy();
        }
        ChildItems.Clear();
    }
}

/// <summary>The last row of the process list: the button that adds a step.</summary>
public sealed class ProgramButtonCell : ProgramListCell
{
    public UiButton AddButton = null!;

    public override void CollectViews()
    {
        base.CollectViews();
        AddButton = Require<UiButton>(ProcessPaths.AddButtonPath);
    }

    public override bool CanPresent(Type itemType) => itemType == typeof(ProgramListPlaceholder);

    /// <summary>
    /// Shows the placeholder: the row has no background of its own (the placeholder's colour is not drawn), so the
    /// add button alone stands on the list and does not look like a step.
    /// </summary>
    public override void Bind(ProgramListItem item) => Background.Color = Rgba.Clear;
}
