using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Model;

namespace Gridbots.Game.Editor.Process;

/// <summary>A row of the process list: its content element (scaled to mark the drop target) and background.</summary>
public abstract class ProgramListCell : CellHolder
{
    public UiRect content = null!;
    public UiImage background = null!;

    public override void CollectViews()
    {
        base.CollectViews();
        content = Require<UiRect>(ProcessTexts.CellContentPath);
        background = content.Owner.GetTrait<UiImage>()
            ?? throw new InvalidOperationException($"The cell template has no picture at '{ProcessTexts.CellContentPath}'.");
    }

    /// <summary>Whether the cell can show entries of exactly this class.</summary>
    public abstract bool CanPresent(Type itemType);

    /// <summary>Shows an entry: the background takes the entry's colour.</summary>
    public virtual void Bind(ProgramListItem item) => background.Color = ToRgba(item.colour);

    /// <summary>The trait at a child path of the cell's root; a template without it is an error that names the path.</summary>
    protected T Require<T>(string path) where T : class =>
        Find<T>(path) ?? throw new InvalidOperationException($"The cell template has no {typeof(T).Name} at '{path}'.");

    public static Rgba ToRgba(Vector4 colour) => Rgba.FromFloats(colour.X, colour.Y, colour.Z, colour.W);
}

/// <summary>The row of one step: its number, its chips (one per condition and per action) and its drag handle.</summary>
public sealed class ProgramBlockCell : ProgramListCell
{
    /// <summary>The chips the last bind made, conditions first, in map order.</summary>
    public readonly List<SceneObject> childItems = new();

    public DragLiftHandle dragHandle = null!;
    public UiText titleText = null!;

    public override void CollectViews()
    {
        base.CollectViews();
        dragHandle = Require<DragLiftHandle>(ProcessTexts.CellDragHandlePath);
        titleText = Require<UiText>(ProcessTexts.CellTitlePath);
    }

    public override bool CanPresent(Type itemType) => itemType == typeof(ProgramBlock);

    public override void Bind(ProgramListItem item)
    {
        base.Bind(item);
        titleText.Text = ItemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ProcessTexts.TitleSuffix;
    }

    /// <summary>Destroys every chip of the last bind.</summary>
    public void ReleaseChips()
    {
        foreach (var chip in childItems) chip.Destroy();
        childItems.Clear();
    }
}

/// <summary>The last row of the process list: the button that adds a step.</summary>
public sealed class ProgramButtonCell : ProgramListCell
{
    public UiButton addButton = null!;

    public override void CollectViews()
    {
        base.CollectViews();
        addButton = Require<UiButton>(ProcessTexts.AddButtonPath);
    }

    public override bool CanPresent(Type itemType) => itemType == typeof(ProgramListPlaceholder);
}
