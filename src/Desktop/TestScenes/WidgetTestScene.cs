/*
 * Builds a still picture in one pass: `Build` hangs each widget under a single canvas root, with
 * no per-frame code of its own. Places are given as left, top, width and height in layout units.
 * Only the list works through types declared here: `ShowcaseList` creates a `ShowcaseRow` for an
 * item index, the row finds its label, and binding copies the item's string into it.
 */
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;

namespace Gridbots.Desktop.TestScenes;

/// <summary>
/// A scene with one of every widget kind at fixed places of the 1280 × 720 layout (`--scene widgets`); the
/// window test samples its screenshot at these places, so keep the two in step.
/// </summary>
public static class WidgetTestScene
{
    public static readonly Rgba Background = new(30, 34, 44);
    public static readonly Rgba Red = new(220, 40, 40);
    public static readonly Rgba PanelTint = new(60, 140, 220);
    public static readonly Rgba Yellow = new(250, 220, 40);
    public static readonly Rgba RowGreen = new(40, 180, 90);

    public static void Build(Scene scene)
    {
        var canvas = UiCanvas.Create(scene, "WidgetTest");
        var root = canvas.Owner;
        UiBuild.Image(root, "Background", Background).Rect.Stretch();

        // The last statement of this method finds this image by its name to place the floating
        // text, so rename both together.
        UiBuild.Image(root, "Red", Red).Rect.SetTopLeft(40, 40, 200, 100);

        var panel = UiBuild.Image(root, "Panel", PanelTint, WidgetSprites.Panel);
        panel.Fill = ImageFill.Sliced;
        // One value for all four sides; slicing keeps the corners of that size unstretched while
        // the middle fills the 240 × 140 panel.
        panel.Borders = new Vector4(WidgetSprites.PanelBorder);
        panel.Rect.SetTopLeft(280, 40, 240, 140);

        var icon = UiBuild.Image(root, "Icon", Rgba.White, WidgetSprites.Icon);
        icon.PreserveAspect = true;
        icon.Rect.SetTopLeft(560, 40, 200, 200); // a 2:1 picture: drawn at 560, 90, 200 × 100

        var title = UiBuild.Text(root, "Title", "Every widget", 48, Rgba.White);
        title.Outline = true;
        title.Rect.SetTopLeft(40, 190, 480, 70);

        var press = UiBuild.Button(root, "Press", "Press", 26, WidgetSprites.Button);
        Slice(press, WidgetSprites.ButtonBorder);
        press.Owner.GetTrait<UiRect>()!.SetTopLeft(40, 280, 200, 60);
        var off = UiBuild.Button(root, "Off", "Off", 26, WidgetSprites.Button);
        Slice(off, WidgetSprites.ButtonBorder);
        off.Owner.GetTrait<UiRect>()!.SetTopLeft(260, 280, 200, 60);
        off.Interactable = false;

        var toggle = UiBuild.Toggle(root, "Toggle", "Toggle");
        toggle.Owner.GetTrait<UiRect>()!.SetTopLeft(40, 360, 200, 40);
        toggle.IsOn = true;
        toggle.Owner.Find("Label")!.GetTrait<UiText>()!.Color = Rgba.White;

        var slider = UiBuild.Slider(root, "Slider", 0, 1, 0.6f);
        slider.Owner.GetTrait<UiRect>()!.SetTopLeft(40, 430, 300, 24);

        var field = UiBuild.InputField(root, "Field", "name", 24);
        field.Owner.GetTrait<UiRect>()!.SetTopLeft(40, 480, 400, 48);
        field.Text = "typed text";
        field.Focus();
        // Set after the text, as it is taken from the text's length: "typed text" puts the caret
        // at 10, behind the last letter.
        field.CaretPosition = field.Text.Length;

        var chart = UiBuild.Element(root, "Line");
        chart.SetTopLeft(560, 280, 200, 120);
        var line = chart.Owner.AddTrait<PolyLine>();
        // The end point is the element's own size, 200 × 120, with y negated; change the two
        // together.
        line.SetPositions(new[] { Vector3.Zero, new Vector3(200, -120, 0) });
        line.Width = 6;
        line.Color = Yellow;

        var row = UiBuild.Element(root, "Row");
        row.SetTopLeft(800, 40, 300, 60);
        // The cells below all ask for place 0, 0, so the layout alone sets them side by side: 3 ×
        // 80 plus 2 × 10 takes 260 of the 300 units.
        row.Owner.AddTrait<UiHorizontalLayout>().Spacing = 10;
        foreach (var colour in new[] { new Rgba(200, 80, 200), new Rgba(80, 200, 200), new Rgba(200, 200, 80) })
            UiBuild.Image(row.Owner, "Cell", colour).Rect.SetTopLeft(0, 0, 80, 60);

        var cell = UiBuild.Image(root, "RowTemplate", RowGreen);
        UiBuild.Text(cell.Owner, "Label", "", 22, Rgba.Black, TextAlign.Left, TextVAlign.Middle).Rect.Stretch(10, 0, 0, 0);
        // Switched off so that the template itself does not show; the list receives it as its
        // `CellTemplate`.
        cell.Owner.SetActive(false);
        var view = UiBuild.Image(root, "List", new Rgba(10, 10, 14));
        view.Rect.SetTopLeft(800, 300, 300, 300);
        // Rows start 54 units apart (50 + 4), so the 300 units hold five whole rows, ending at
        // 266, and the top 30 units of a sixth.
        var list = view.Owner.AddTrait(new ShowcaseList { CellTemplate = cell.Owner, DefaultItemSize = 50, Spacing = 4 });
        // The data takes the list as its argument, so the list has to exist first; `Items` is null
        // until here, and binding a row reads it.
        list.Items = new DataList<string>(list);
        list.Items.AddRange(Enumerable.Range(0, 100).Select(i => "Row " + i));

        // A wide button with the rounded face as every screen builds it: its ends keep the picture's round corners.
        UiBuild.Button(root, "Wide", "Wide", 22, WidgetSprites.Button).Owner.GetTrait<UiRect>()!.SetTopLeft(40, 580, 320, 40);

        scene.GetOrCreateService<FloatingTextService>().Show("+25", root.Find("Red")!, new FloatingTextSettings { Color = Yellow, FadeSpeed = 0 });
    }

    /// <summary>
    /// Expects the face image on the button's own object and replaces its fill and borders, the
    /// same border on each side.
    /// </summary>
    private static void Slice(UiButton button, float border)
    {
        var face = button.Owner.GetTrait<UiImage>()!;
        face.Fill = ImageFill.Sliced;
        face.Borders = new Vector4(border);
    }

    private sealed class ShowcaseRow : CellHolder
    {
        public UiText Label = null!;

        /// <summary>
        /// Looks the text up by the child name that `Build` gives it in the row template; the two
        /// names must match.
        /// </summary>
        public override void CollectViews() => Label = Find<UiText>("Label")!;
    }

    private sealed class ShowcaseList : VirtualList<ShowcaseRow>
    {
        public DataList<string> Items = null!;

        protected override ShowcaseRow CreateHolder(int itemIndex) => InitHolder(new ShowcaseRow(), itemIndex);

        /// <summary>
        /// The text is all that differs between rows, so this one assignment also suffices for a
        /// holder that showed another item before.
        /// </summary>
        protected override void BindHolder(ShowcaseRow holder) => holder.Label.Text = Items[holder.ItemIndex];
    }
}
