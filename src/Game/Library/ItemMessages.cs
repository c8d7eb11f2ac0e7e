using System.Text.Json;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Library;

/// <summary>An item message as a receiver reads it: the members present, each null when missing.</summary>
public sealed record ItemMessage(string? Action, bool HasName, string? Name, int? Kind, int? Value, string? IconPath);

/// <summary>
/// The item messages between the library's widgets, each one compact JSON object: the item description (name,
/// kind as a number, value, icon path), the action message (the action first, then the description's members),
/// the short form of the trade buttons (name, kind) and the sold notice (the remove action alone).
/// </summary>
public static class ItemMessages
{
    /// <summary>The icon path of an item's icon name: the icon folder prefix followed by the name (the prefix alone for none).</summary>
    public static string IconPath(string? iconName) => LibraryPaths.IconPathPrefix + iconName;

    public static string Describe(LibraryItem item) => WidgetJson.Object(w => Members(w, item));

    public static string Action(string action, LibraryItem item) => WidgetJson.Object(w =>
    {
        w.WriteString(LibraryKeys.ItemActionKey, action);
        Members(w, item);
    });

    public static string NameAndKind(LibraryItem item) => WidgetJson.Object(w =>
    {
        w.WriteString(LibraryKeys.ItemNameKey, item.Name);
        w.WriteNumber(LibraryKeys.ItemKindKey, (int)item.Kind);
    });

    public static string SoldNotice { get; } = WidgetJson.Object(w => w.WriteString(LibraryKeys.ItemActionKey, LibraryKeys.RemoveAction));

    private static void Members(Utf8JsonWriter w, LibraryItem item)
    {
        w.WriteString(LibraryKeys.ItemNameKey, item.Name);
        w.WriteNumber(LibraryKeys.ItemKindKey, (int)item.Kind);
        w.WriteNumber(LibraryKeys.ItemValueKey, item.Value);
        w.WriteString(LibraryKeys.ItemIconPathKey, IconPath(item.IconName));
    }

    /// <summary>Reads an item message; false for a text that is no JSON object. Members of another type count as missing.</summary>
    public static bool TryRead(string? text, out ItemMessage message)
    {
        message = new ItemMessage(null, false, null, null, null, null);
        if (!WidgetJson.TryParseObject(text, out var root)) return false;
        bool hasName = root.TryGetProperty(LibraryKeys.ItemNameKey, out var name);
        message = new ItemMessage(
            Text(root, LibraryKeys.ItemActionKey),
            hasName,
            hasName && name.ValueKind == JsonValueKind.String ? name.GetString() : null,
            Int(root, LibraryKeys.ItemKindKey),
            Int(root, LibraryKeys.ItemValueKey),
            Text(root, LibraryKeys.ItemIconPathKey));
        return true;
    }

    private static string? Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int? Int(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : null;

    /// <summary>Shows a refusal over an anchor as an error notice: it stays until dismissed, or six seconds.</summary>
    public static void Warn(Engine.Trait widget, string text, Engine.SceneObject? anchor, Engine.SceneObject? template, float verticalOffset = -0.72f)
    {
        if (widget.Scene is { } scene)
            scene.GetOrCreateService<FloatingTextService>().Show(text, anchor ?? widget.Owner, FloatingTextSettings.ErrorNotice(36, template, verticalOffset));
    }

    /// <summary>Shows a floating text over an anchor with the library's settings (made from a template when given).</summary>
    public static void Float(Engine.Trait widget, string text, Engine.SceneObject? anchor, Engine.SceneObject? template, float verticalOffset = -0.72f)
    {
        var scene = widget.Scene;
        if (scene == null) return;
        scene.GetOrCreateService<FloatingTextService>().Show(text, anchor ?? widget.Owner, new FloatingTextSettings
        {
            Template = template,
            Size = 36,
            Animation = FloatAnimation.SmallHorizontal,
            Side = FloatDirection.Up,
            FadeSpeed = 100,
            VerticalOffset = verticalOffset,
        });
    }
}

/// <summary>
/// An item-bound widget of the library's details area: it is bound to one <see cref="LibraryItem"/> object (by
/// the card or panel that shows the item) and acts on it only while the library still lists that very object,
/// so a merge or a removal that moves or drops items never turns it onto another item.
/// </summary>
public abstract class ItemBoundWidget : JsonWidget
{
    /// <summary>The element that carries the <see cref="LibraryGridAdapter"/>.</summary>
    public UiRect? LibraryRoot;

    /// <summary>The bound item; null when none.</summary>
    public LibraryItem? Item;

    public LibraryGridAdapter? Library => LibraryRoot?.Owner.GetTrait<LibraryGridAdapter>();

    /// <summary>The bound item's position in the library now; -1 when it is not listed.</summary>
    public int ItemIndex => Library?.PositionOf(Item) ?? -1;

    /// <summary>The bound item while the library lists it; else null.</summary>
    public LibraryItem? LiveItem => Library is { } library && library.Holds(Item) ? Item : null;

    public virtual void Bind(LibraryItem? item) => Item = item;
}
