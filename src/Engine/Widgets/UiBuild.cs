using System.Numerics;
using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// Makes ready-to-use widget elements under a parent: the parts each widget needs, with plain looks. Place
/// the result with its rectangle (e.g. <see cref="UiRect.SetTopLeft"/>).
/// </summary>
public static class UiBuild
{
    public static readonly Rgba ControlColour = new(235, 238, 245);
    public static readonly Rgba AccentColour = new(70, 130, 200);
    public static readonly Rgba TextColour = new(30, 32, 40);

    /// <summary>A bare element (a rectangle, nothing drawn).</summary>
    public static UiRect Element(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        return obj.AddTrait<UiRect>();
    }

    /// <summary>
    /// An element with a picture (or a plain colour when <paramref name="sprite"/> is null). The rounded button
    /// and panel pictures are nine-sliced, so that their corners keep their round shape at any size.
    /// </summary>
    public static UiImage Image(SceneObject parent, string name, Rgba colour, string? sprite = null)
    {
        var rect = Element(parent, name);
        var image = rect.Owner.AddTrait<UiImage>();
        image.Color = colour;
        image.Sprite = sprite;
        float border = sprite switch
        {
            WidgetSprites.Button => WidgetSprites.ButtonBorder,
            WidgetSprites.Panel => WidgetSprites.PanelBorder,
            _ => 0,
        };
        if (border > 0)
        {
            image.Fill = ImageFill.Sliced;
            image.Borders = new System.Numerics.Vector4(border);
        }
        return image;
    }

    /// <summary>An element with a text.</summary>
    public static UiText Text(SceneObject parent, string name, string text, float size = 24, Rgba? colour = null,
        TextAlign align = TextAlign.Left, TextVAlign valign = TextVAlign.Top)
    {
        var rect = Element(parent, name);
        var label = rect.Owner.AddTrait<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour ?? TextColour;
        label.Align = align;
        label.VAlign = valign;
        return label;
    }

    /// <summary>A button: a background picture and a centred label child named "Label".</summary>
    public static UiButton Button(SceneObject parent, string name, string label, float fontSize = 24, string? sprite = null)
    {
        var background = Image(parent, name, ControlColour, sprite);
        var text = Text(background.Owner, "Label", label, fontSize, TextColour, TextAlign.Center, TextVAlign.Middle);
        text.Rect.Stretch();
        var button = background.Owner.AddTrait<UiButton>();
        button.TargetGraphic = background;
        return button;
    }

    /// <summary>A toggle: a box picture with a "Checkmark" child shown while on, and an optional "Label" to its right.</summary>
    public static UiToggle Toggle(SceneObject parent, string name, string? label = null, float boxSize = 32, float fontSize = 22)
    {
        var root = Element(parent, name);
        var box = Image(root.Owner, "Box", ControlColour);
        box.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(boxSize, boxSize));
        var check = Image(box.Owner, "Checkmark", AccentColour);
        check.RaycastTarget = false;
        check.Rect.Stretch(boxSize * 0.2f, boxSize * 0.2f, boxSize * 0.2f, boxSize * 0.2f);
        if (label != null)
        {
            var text = Text(root.Owner, "Label", label, fontSize, null, TextAlign.Left, TextVAlign.Middle);
            text.Rect.Stretch(boxSize + 10, 0, 0, 0);
        }
        // The whole row takes the click.
        var hit = root.Owner.AddTrait<UiImage>();
        hit.Color = Rgba.Clear;
        var toggle = root.Owner.AddTrait<UiToggle>();
        toggle.Checkmark = check;
        toggle.TargetGraphic = box;
        check.Enabled = false;
        return toggle;
    }

    /// <summary>A horizontal slider: a track, a "Fill" child and a "Handle" child.</summary>
    public static UiSlider Slider(SceneObject parent, string name, float min = 0, float max = 1, float value = 0)
    {
        var track = Image(parent, name, ControlColour);
        var fill = Image(track.Owner, "Fill", AccentColour);
        fill.RaycastTarget = false;
        var handle = Image(track.Owner, "Handle", new Rgba(40, 60, 110));
        handle.RaycastTarget = false;
        handle.Rect.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 8));
        var slider = track.Owner.AddTrait<UiSlider>();
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.TargetGraphic = track;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A one-line text field on a background picture.</summary>
    public static UiInputField InputField(SceneObject parent, string name, string placeholder = "", float fontSize = 24)
    {
        var background = Image(parent, name, Rgba.White);
        var field = background.Owner.AddTrait<UiInputField>();
        field.Placeholder = placeholder;
        field.FontSize = fontSize;
        return field;
    }

    /// <summary>A scroll view: a masked viewport background with a "Content" child anchored at its top.</summary>
    public static UiScrollView ScrollView(SceneObject parent, string name, bool vertical = true, Rgba? background = null)
    {
        var view = Image(parent, name, background ?? new Rgba(0, 0, 0, 40));
        view.Owner.AddTrait<UiMask>();
        var content = Element(view.Owner, "Content");
        if (vertical) content.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 100));
        else content.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, 0));
        var scroll = view.Owner.AddTrait<UiScrollView>();
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        return scroll;
    }
}
