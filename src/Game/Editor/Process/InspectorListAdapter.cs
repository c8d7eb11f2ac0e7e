using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Process;

/// <summary>
/// The inspector: one row per <see cref="InspectorCellSpec"/>, each in a cell made from the template of the row's
/// kind, with its caption and one option cell per option. The widget that opens the inspector writes its own
/// element into <see cref="Receiver"/>; option cells send their answers there.
/// <para>When that widget goes (its chip destroyed or hidden by a refresh, a scroll or a deletion) the inspector
/// forgets it and closes <see cref="Panel"/>, so a later pick can never reach another step's record.</para>
/// </summary>
public sealed class InspectorListAdapter : VirtualList<InspectorRowCell>, IInspectorOptions
{
    private DataList<InspectorCellSpec>? _items;

    /// <summary>The element of the widget that opened the inspector last; empty until one does, and again once it goes.</summary>
    public UiRect? Receiver;

    /// <summary>Template of a single-choice row.</summary>
    public SceneObject? ChoiceRowTemplate;

    /// <summary>Template of a multiple-choice row.</summary>
    public SceneObject? MultiChoiceRowTemplate;

    /// <summary>Template of an on/off row.</summary>
    public SceneObject? ToggleRowTemplate;

    /// <summary>Template of the removal row.</summary>
    public SceneObject? RemovalRowTemplate;

    /// <summary>The inspector's panel, closed when the receiver goes; none keeps the panel as it is.</summary>
    public SceneObject? Panel;

    /// <summary>The rows, top to bottom; always the same list object.</summary>
    public DataList<InspectorCellSpec> Items => _items ??= new DataList<InspectorCellSpec>(this, keepVelocityOnCountChange: true);

    public DataList<InspectorCellSpec> GetItems() => Items;

    /// <summary>
    /// Records the pick of an option in its row's record (the chosen option of a single choice; added to or taken
    /// from the chosen ones of a multiple choice), redraws the rows and returns the field's new value as an answer.
    /// The image row's option answers the fixed request to remove the edited record. Null for a toggle row, a row
    /// without a key, an option the row does not have, or a root that is no visible row.
    /// </summary>
    public string? PickOption(UiRect cellRoot, int optionIndex)
    {
        var holder = GetHolderForRoot(cellRoot);
        var items = Items;
        if (holder == null || holder.ItemIndex < 0 || holder.ItemIndex >= items.Count) return null;
        var record = items[holder.ItemIndex];
        var kind = record.GetCachedType();
        if (kind == typeof(ImageCellSpec)) return InspectorRows.Pick(record, optionIndex);
        if (kind != typeof(ChoiceCellSpec) && kind != typeof(MultiChoiceCellSpec)) return null;
        if (record.Flag == null || record.CellNames == null || optionIndex < 0 || optionIndex >= record.CellNames.Count) return null;
        string? answer = InspectorRows.Pick(record, optionIndex);
        items.Refresh();
        return answer;
    }


    /// <summary>The receiver while its element exists and is shown; null otherwise.</summary>
    public UiRect? LiveReceiver =>
        Receiver != null && !Receiver.IsDestroyed && SceneObject.Exists(Receiver.Owner) && Receiver.Owner.ActiveInHierarchy
            ? Receiver : null;

    protected override void OnStart()
    {
        _ = Items;
        base.OnStart();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Receiver != null && LiveReceiver == null) ForgetReceiver();
    }

    /// <summary>Drops the receiver and closes the panel.</summary>
    public void ForgetReceiver()
    {
        Receiver = null;
        Panel?.SetActive(false);
    }

    protected override InspectorRowCell CreateHolder(int itemIndex)
    {
        var type = Items[itemIndex].GetCachedType();
        if (type == typeof(ChoiceCellSpec)) return InitHolder(new InspectorChoiceCell(), itemIndex, ChoiceRowTemplate ?? CellTemplate);
        if (type == typeof(MultiChoiceCellSpec)) return InitHolder(new InspectorMultiChoiceCell(), itemIndex, MultiChoiceRowTemplate ?? CellTemplate);
        if (type == typeof(ToggleCellSpec)) return InitHolder(new InspectorToggleCell(), itemIndex, ToggleRowTemplate ?? CellTemplate);
        if (type == typeof(ImageCellSpec)) return InitHolder(new InspectorImageCell(), itemIndex, RemovalRowTemplate ?? CellTemplate);
        throw new InvalidOperationException(ProcessStrings.UnknownRowError + type.Name);
    }

    protected override void BindHolder(InspectorRowCell holder) => holder.Bind(Items[holder.ItemIndex]);

    protected override bool CanReuse(InspectorRowCell holder, int itemIndex, float size) =>
        holder.CanPresent(Items[itemIndex].GetCachedType());

    protected override void ReleaseHolder(InspectorRowCell holder, int newItemIndex)
    {
        if (holder is InspectorOptionsCell options) options.ReleaseOptions();
    }

    public override void AfterCopy(CopyMap map)
    {
        base.AfterCopy(map);
        _items = null;
        Receiver = null;
    }
}

/// <summary>
/// A row of the inspector: its content (where the parts of each kind are) and its caption area. A part that the
/// row's template does not have is left out: a template may carry its option cells itself instead of relays.
/// </summary>
public abstract class InspectorRowCell : CellHolder
{
    public static readonly Rgba White = Rgba.FromFloats(1, 1, 1);
    public static readonly Rgba Grey = Rgba.FromFloats(0.5f, 0.5f, 0.5f);
    public static readonly Rgba DarkGrey = Rgba.FromFloats(0.1960784f, 0.1960784f, 0.1960784f);
    public static readonly Rgba Clear = Rgba.FromFloats(0, 0, 0, 0);

    public UiRect? Content;
    public UiRect? LabelArea;
    private UiText? _caption;

    public override void CollectViews()
    {
        base.CollectViews();
        Content = Part<UiRect>(RootObject, ProcessPaths.RowContentPath);
        LabelArea = Part<UiRect>(RootObject, ProcessPaths.RowLabelAreaPath);
        _caption = LabelArea?.Owner.Find(ProcessPaths.RowLabelTextPath)?.GetTrait<UiText>();
    }

    /// <summary>Whether the cell shows rows of exactly this class.</summary>
    public abstract bool CanPresent(Type rowType);

    /// <summary>Shows the row's caption: its label, or no caption area when it has none.</summary>
    public virtual void Bind(InspectorCellSpec row)
    {
        if (_caption != null) _caption.Text = row.Label ?? "";
        LabelArea?.Owner.SetActive(row.Label != null);
    }

    /// <summary>The trait at a path below an object (of the content when there is one); null when missing.</summary>
    protected static T? Part<T>(SceneObject? from, string path) where T : class => from?.Find(path)?.GetTrait<T>();

    /// <summary>The sprite path when the resources hold a picture there; otherwise none.</summary>
    protected string? SpriteOrNone(string path)
    {
        var scene = RootObject.Scene;
        return scene != null && scene.GetOrCreateService<UiSystem>().Images.TryGetSize(path, out _) ? path : null;
    }
}

/// <summary>A row cell that makes one option cell per option when it is bound and destroys them when released.</summary>
public abstract class InspectorOptionsCell : InspectorRowCell
{
    /// <summary>The option cells of the last bind, in option order.</summary>
    public readonly List<SceneObject> ChildItems = new();

    /// <summary>Hides the option cells at once and destroys them (at the end of the frame).</summary>
    public void ReleaseOptions()
    {
        foreach (var option in ChildItems)
        {
            option.SetActive(false);
            option.Destroy();
        }
        ChildItems.Clear();
    }

    /// <summary>Makes option <paramref name="i"/> with a relay and points its cell at this row.</summary>
    protected SceneObject MakeOption(ClickRelayItem relay, int i)
    {
        var option = relay.CreateCopy().Owner;
        var cell = option.GetTrait<InspectorListCell>();
        if (cell != null)
        {
            cell.CellRoot = Root;
            cell.OptionIndex = i;
        }
        ChildItems.Add(option);
        return option;
    }

    /// <summary>
    /// The text-cell look of an option: background white when marked, else grey; its display text; with an image,
    /// the icon above and the dark-grey text below it, and the frame; without, centred dark-grey text that shrinks to
    /// fit, no icon, no frame.
    /// </summary>
    protected void ShowTextOption(SceneObject option, InspectorCellSpec row, int i, bool marked,
        string textPath, string iconPath, string framePath, string imagePrefix)
    {
        var background = option.GetTrait<UiImage>();
        if (background != null) background.Color = marked ? White : Grey;
        var text = option.Find(textPath)?.GetTrait<UiText>();
        var icon = option.Find(iconPath)?.GetTrait<UiImage>();
        var frame = option.Find(framePath)?.GetTrait<UiImage>();
        if (text != null) text.Text = row.OptionText(i);
        var image = row.OptionImage(i);
        if (image != null)
        {
            // The icon above, the text below it in dark grey: readable on the white and the grey background.
            if (text != null)
            {
                text.Color = DarkGrey;
                text.Align = TextAlign.Center;
                text.VAlign = TextVAlign.Bottom;
                text.BestFit = true;
                text.Rect.Stretch(2, 2, 20, 1);
            }
            if (icon != null)
            {
                icon.Sprite = SpriteOrNone(imagePrefix + image);
                icon.Rect.Stretch(4, 4, 2, 14);
            }
            if (frame != null) frame.Enabled = true;
        }
        else
        {
            if (text != null)
            {
                text.Align = TextAlign.Center;
                text.VAlign = TextVAlign.Middle;
                text.BestFit = true;
                text.Color = DarkGrey;
            }
            if (icon != null) icon.Color = Clear;
            if (frame != null) frame.Enabled = false;
        }
    }
}

/// <summary>A single-choice row: text cells, or an icon strip whose marked option is wide and shows its text.</summary>
public sealed class InspectorChoiceCell : InspectorOptionsCell
{
    public const float StripWidth = 64, StripMarkedWidth = 256;

    public ClickRelayItem? OptionRelay;
    public ClickRelayItem? StripRelay;

    public override void CollectViews()
    {
        base.CollectViews();
        OptionRelay = Part<ClickRelayItem>(Content?.Owner, ProcessPaths.RowOptionRelayPath);
        StripRelay = Part<ClickRelayItem>(Content?.Owner, ProcessPaths.RowStripRelayPath);
    }

    public override bool CanPresent(Type rowType) => rowType == typeof(ChoiceCellSpec);

    public override void Bind(InspectorCellSpec row)
    {
        base.Bind(row);
        var choice = (ChoiceCellSpec)row;
        int count = row.OptionCount;
        if (choice.CellType == ChoiceCellSpec.ChoiceCellType.IconStrip)
        {
            if (StripRelay == null) return;
            for (int i = 0; i < count; i++)
            {
                var option = MakeOption(StripRelay, i);
                bool marked = i == choice.Index;
                var rect = option.GetTrait<UiRect>();
                if (rect != null) rect.Width = marked ? StripMarkedWidth : StripWidth;
                var background = option.GetTrait<UiImage>();
                if (background != null) background.Color = marked ? White : Grey;
                var text = option.Find(ProcessPaths.StripOptionTextPath)?.GetTrait<UiText>();
                if (text != null)
                {
                    text.Enabled = marked;
                    if (marked) text.Text = row.OptionText(i);
                }
                var icon = option.Find(ProcessPaths.StripOptionIconPath)?.GetTrait<UiImage>();
                var image = row.OptionImage(i);
                if (icon != null)
                {
                    if (image != null) icon.Sprite = SpriteOrNone(ProcessPaths.StripOptionImagePrefix + image);
                    else icon.Color = Clear;
                }
            }
            return;
        }
        if (OptionRelay == null) return;
        for (int i = 0; i < count; i++)
            ShowTextOption(MakeOption(OptionRelay, i), row, i, i == choice.Index, ProcessPaths.ChoiceOptionTextPath,
                ProcessPaths.ChoiceOptionIconPath, ProcessPaths.ChoiceOptionSecondPicturePath, ProcessPaths.ChoiceOptionImagePrefix);
    }
}

/// <summary>A multiple-choice row: one text cell per option, every marked one white.</summary>
public sealed class InspectorMultiChoiceCell : InspectorOptionsCell
{
    public ClickRelayItem? OptionRelay;

    public override void CollectViews()
    {
        base.CollectViews();
        OptionRelay = Part<ClickRelayItem>(Content?.Owner, ProcessPaths.RowOptionRelayPath);
    }

    public override bool CanPresent(Type rowType) => rowType == typeof(MultiChoiceCellSpec);

    public override void Bind(InspectorCellSpec row)
    {
        base.Bind(row);
        var multi = (MultiChoiceCellSpec)row;
        if (OptionRelay == null) return;
        for (int i = 0; i < row.OptionCount; i++)
            ShowTextOption(MakeOption(OptionRelay, i), row, i, multi.IsMarked(i), ProcessPaths.MultiOptionTextPath,
                ProcessPaths.MultiOptionIconPath, ProcessPaths.MultiOptionSecondPicturePath, ProcessPaths.MultiOptionImagePrefix);
    }
}

/// <summary>An on/off row: its caption and a button without a handler.</summary>
public sealed class InspectorToggleCell : InspectorRowCell
{
    public UiButton? Button;

    public override void CollectViews()
    {
        base.CollectViews();
        Button = Part<UiButton>(Content?.Owner, ProcessPaths.RowButtonPath);
    }

    public override bool CanPresent(Type rowType) => rowType == typeof(ToggleCellSpec);
}

/// <summary>The removal row: its caption and one picture.</summary>
public sealed class InspectorImageCell : InspectorRowCell
{
    public UiImage? Image;

    public override void CollectViews()
    {
        base.CollectViews();
        Image = Part<UiImage>(Content?.Owner, ProcessPaths.RowImagePath);
    }

    public override bool CanPresent(Type rowType) => rowType == typeof(ImageCellSpec);

    public override void Bind(InspectorCellSpec row)
    {
        base.Bind(row);
        var path = ((ImageCellSpec)row).ImagePath;
        if (Image != null) Image.Sprite = string.IsNullOrEmpty(path) ? null : SpriteOrNone(path);
    }
}
