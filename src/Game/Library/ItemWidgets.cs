using System.Globalization;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Library;

/// <summary>The action an <see cref="ItemActionButton"/> sends.</summary>
public enum ItemActionMode
{
    PrimaryAction = 0,
    SecondaryAction = 1,
}

/// <summary>Sends its item, with the action of its mode, to the widget that listens on the library grid.</summary>
public sealed class ItemActionButton : ItemBoundWidget
{
    public ItemActionMode Mode = ItemActionMode.PrimaryAction;

    /// <summary>The replace action for the first mode, the remove action for the second, else the empty text.</summary>
    public static string ActionText(ItemActionMode mode) => mode switch
    {
        ItemActionMode.PrimaryAction => LibraryKeys.ReplaceAction,
        ItemActionMode.SecondaryAction => LibraryKeys.RemoveAction,
        _ => "",
    };

    public override string? DescribeJson() => LiveItem is { } item ? ItemMessages.Action(ActionText(Mode), item) : null;

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        SendReply(Library?.Receiver, message);
    }
}

/// <summary>
/// The item's icon in the details area: a click opens the icon list with itself as its receiver; a picked icon
/// becomes the item's icon (a name that would leave the icon folder is refused).
/// </summary>
public sealed class ItemIconPicker : ItemBoundWidget
{
    public UiRect? ReplyPanel;
    public UiRect? PickListRoot;
    public UiRect? Panel;

    private UiImage? IconImage => Owner.Find(LibraryPaths.IconPath)?.GetTrait<UiImage>();

    public override string? DescribeJson()
    {
        var icon = Owner.Find(LibraryPaths.IconPath);
        return icon == null ? null : WidgetJson.Object(w => w.WriteString(WidgetKeys.IconNameKey, icon.Name));
    }

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (!WidgetJson.TryParseObject(message, out var root)) return;
        if (root.TryGetProperty(WidgetKeys.IconNameKey, out _) && PickListRoot?.Owner.GetTrait<IconListAdapter>() is { } icons)
        {
            icons.Load();
            icons.Receiver = OwnElement;
        }
        ToggleSwitchWidget.SetShown(Panel, true);
    }

    public override void OnReply(string message)
    {
        base.OnReply(message);
        if (!WidgetJson.TryParseObject(message, out var root)) return;
        if (root.TryGetProperty(WidgetKeys.IconNameKey, out var value) && value.ValueKind == System.Text.Json.JsonValueKind.String
            && LibraryGridAdapter.IconSprite(value.GetString()) is { } sprite)
        {
            if (IconImage is { } image) image.Sprite = sprite;
            if (LiveItem is { } item && Library is { } library)
            {
                item.IconName = value.GetString();
                library.Items.Refresh();
                library.IndexDirty = true;
            }
        }
        ToggleSwitchWidget.SetShown(ReplyPanel, true);
    }
}

/// <summary>
/// An item text field: a click opens its edit panel with the item's text, the next click (or Enter, or a press
/// elsewhere that takes the focus from the input) applies the typed text and closes it, the panel's close button
/// closes it without applying.
/// </summary>
public abstract class ItemTextField : ItemBoundWidget
{
    private bool _wired;

    /// <summary>The edit panel, holding the input and the close button.</summary>
    public UiRect? Panel;

    /// <summary>Whether the edit panel was last opened by this field.</summary>
    public bool Shown;

    /// <summary>The anchor and template of the field's floating texts.</summary>
    public SceneObject? GlobalT;
    public SceneObject? TextTemplate;

    public UiInputField? TextInput => Panel?.Owner.Find(LibraryPaths.TextInputPath)?.GetTrait<UiInputField>();

    /// <summary>The item's current text for the input.</summary>
    protected abstract string TextOf(LibraryItem item);

    /// <summary>Applies a non-empty typed text to the item.</summary>
    protected abstract void Apply(LibraryGridAdapter library, LibraryItem item, string text);

    protected override void OnStart()
    {
        base.OnStart();
        Wire();
    }

    private UiButton? CloseButton => Panel?.Owner.Find(LibraryPaths.CloseButtonPath)?.GetTrait<UiButton>();

    private void Wire()
    {
        if (_wired || CloseButton is not { } close) return;
        _wired = true;
        close.Clicked.AddListener(ClosePanel);
        TextInput?.EndEdit.AddListener(_ => OnEndEdit());
    }

    /// <summary>
    /// The input lost its focus (Enter, or a press elsewhere) while the panel is open: the typed text is applied
    /// and the panel closes, as a click on the field does. Escape only leaves the input; a press on the field or
    /// on the panel's close button is left to their own click. An unchanged text just closes the panel.
    /// </summary>
    private void OnEndEdit()
    {
        if (!Shown || Panel == null || !Panel.Owner.ActiveInHierarchy) return;
        var input = World.Input;
        var close = CloseButton?.Owner.GetTrait<UiRect>();
        for (int i = 0; i < input.Events.Count; i++)
        {
            var e = input.Events[i];
            if (e.Kind == Gridbots.Engine.Input.InputEventKind.KeyDown && e.Key == Gridbots.Engine.Input.Key.Escape) return;
            if (e.Kind == Gridbots.Engine.Input.InputEventKind.PointerDown
                && (OwnElement?.ContainsScreenPoint(e.Position) == true || close?.ContainsScreenPoint(e.Position) == true)) return;
        }
        if (LiveItem is { } item && TextInput?.Text == TextOf(item))
        {
            ClosePanel();
            return;
        }
        OnActivate(DescribeJson()!);
    }

    public override string? DescribeJson() => WidgetJson.Object(w => w.WriteBoolean(LibraryKeys.EditStateKey, !Shown));

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        Wire();
        if (!WidgetJson.TryParseObject(message, out var root) || !root.TryGetProperty(LibraryKeys.EditStateKey, out var state)
            || state.ValueKind is not (System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False)) return;
        if (state.GetBoolean())
        {
            if (LiveItem is { } item && TextInput is { } input) input.Text = TextOf(item);
            SetIcon(LibraryPaths.FieldOpenIcon);
            ToggleSwitchWidget.SetShown(Panel, true);
        }
        else
        {
            string text = TextInput?.Text ?? "";
            if (text.Length > 0 && LiveItem is { } item && Library is { } library) Apply(library, item, text);
            SetIcon(LibraryPaths.FieldClosedIcon);
            ToggleSwitchWidget.SetShown(Panel, false);
        }
        Shown = !Shown;
    }

    /// <summary>The close button: closes the panel, nothing applied.</summary>
    public void ClosePanel()
    {
        SetIcon(LibraryPaths.FieldClosedIcon);
        ToggleSwitchWidget.SetShown(Panel, false);
        Shown = !Shown;
    }

    /// <summary>Back to the closed state, for a newly bound item.</summary>
    public void Refresh()
    {
        SetIcon(LibraryPaths.FieldClosedIcon);
        Shown = false;
        ToggleSwitchWidget.SetShown(Panel, false);
    }

    private void SetIcon(string sprite)
    {
        if (Owner.Find(LibraryPaths.IconPath)?.GetTrait<UiImage>() is { } image) image.Sprite = sprite;
    }

    protected void Warn(string text) => ItemMessages.Warn(this, text, GlobalT, TextTemplate);
}

/// <summary>The item's name field: applying renames the item (see <see cref="LibraryGridAdapter.Rename"/>).</summary>
public sealed class ItemTextFieldPrimary : ItemTextField
{
    protected override string TextOf(LibraryItem item) => item.Name ?? "";

    protected override void Apply(LibraryGridAdapter library, LibraryItem item, string text)
    {
        if (!library.Rename(item, text, out var refusal) && refusal != null) Warn(refusal);
    }
}

/// <summary>The item's value field: applying stores the typed whole number (0 when it is none).</summary>
public sealed class ItemTextFieldSecondary : ItemTextField
{
    protected override string TextOf(LibraryItem item) => item.Value.ToString(CultureInfo.InvariantCulture);

    protected override void Apply(LibraryGridAdapter library, LibraryItem item, string text)
    {
        if (item.Kind != LibraryItemKind.Local) return;
        item.Value = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
        library.Items.Refresh();
        library.IndexDirty = true;
    }
}

/// <summary>Runs game server requests on a transport host's transport (the widget itself without one).</summary>
internal static class Requests
{
    public static void Start(Trait widget, SceneObject? transportHost, System.Collections.IEnumerator request)
    {
        Trait host = transportHost?.GetTrait<WwwServiceTransport>() is { } transport ? transport : widget;
        host.StartRoutine(request);
    }

    /// <summary>The sum of a balance and an amount; null when it leaves the 32-bit range.</summary>
    public static int? Add(int balance, int amount)
    {
        long sum = (long)balance + amount;
        return sum is > int.MaxValue or < int.MinValue ? null : (int)sum;
    }
}

/// <summary>What one sale request carries to its reply: the button, the item sold and the player who sold it.</summary>
public sealed record SaleContext(ItemSellButton Button, LibraryItem Item, PlayerAccount Account)
{
    /// <summary>
    /// The amount paid: the listener on the library is told of the sale, the item sold (found again by identity;
    /// nothing is removed when it has left the list) leaves the list and the library file at once, the amount floats up, and the player's
    /// balance in memory grows by it (unchanged, with an error logged, when the sum would overflow).
    /// </summary>
    public void OnSaleReply(int amount)
    {
        var library = Button.Library;
        if (library != null && library.PositionOf(Item) is int at and >= 0)
        {
            JsonWidget.SendReply(library.Receiver, ItemMessages.SoldNotice);
            at = library.PositionOf(Item);
            if (at >= 0) library.Items.RemoveAt(at);
            library.StoreServerChange();
        }
        ItemMessages.Float(Button, LibraryStrings.SoldPrefix + amount.ToString(CultureInfo.InvariantCulture) + LibraryStrings.CommonSuffix,
            Button.GlobalT, Button.TextTemplate);
        var profile = Account.ProfileRecord;
        if (profile == null) return;
        if (Requests.Add(profile.GetNumber()?.GetValue() ?? 0, amount) is int sum) profile.SetNumber(ServiceInt.Create(sum));
        else Button.Scene?.Log.Error($"The balance after selling {Item.Name} would overflow; it is left as it was.");
    }
}

/// <summary>
/// A button that sends a game server request about its item: a message naming an item of the button's kind,
/// while the item is listed and a player is signed in, starts the request on the transport host's transport.
/// </summary>
public abstract class ItemRequestButton : ItemBoundWidget
{
    public SceneObject? TransportHost;

    /// <summary>The kind of item the button acts on; a message of another kind is ignored.</summary>
    protected abstract LibraryItemKind ActsOn { get; }

    /// <summary>The request for the named item, sent for the signed-in player.</summary>
    protected abstract System.Collections.IEnumerator Request(ItemMessage message, LibraryItem item, PlayerAccount account);

    public override string? DescribeJson() => LiveItem is { } item ? ItemMessages.NameAndKind(item) : null;

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (!ItemMessages.TryRead(message, out var m) || !m.HasName || m.Kind != (int)ActsOn) return;
        if (LiveItem is not { } item || ServiceUser.GetCurrent() is not PlayerAccount account) return;
        Requests.Start(this, TransportHost, Request(m, item, account));
    }
}

/// <summary>Sells an offered item to the game server; the reply removes it and pays the player.</summary>
public sealed class ItemSellButton : ItemRequestButton, ICooldownControl
{
    public SceneObject? GlobalT;
    public SceneObject? TextTemplate;

    protected override LibraryItemKind ActsOn => LibraryItemKind.Offered;

    protected override System.Collections.IEnumerator Request(ItemMessage message, LibraryItem item, PlayerAccount account) =>
        new GameApiClient().QueryInt(message.Name, new SaleContext(this, item, account).OnSaleReply);
}

/// <summary>
/// Takes an owned item back from the game server: when the server has withdrawn it, it becomes a local item and
/// the library file is written at once.
/// </summary>
public sealed class ItemNameSubmitButton : ItemRequestButton
{
    public UiRect? BadgeRoot;
    public UiRect? NameFieldRoot;
    public UiRect? ValueFieldRoot;
    public UiRect? InfoRoot;

    protected override LibraryItemKind ActsOn => LibraryItemKind.Owned;

    protected override System.Collections.IEnumerator Request(ItemMessage message, LibraryItem item, PlayerAccount account) =>
        new GameApiClient().CheckName(message.Name, () => OnNameAccepted(item));

    /// <summary>The server took the item back: the item captured with the request becomes local, if still listed.</summary>
    public void OnNameAccepted(LibraryItem item)
    {
        var library = Library;
        if (library == null || !library.Holds(item)) return;
        item.Kind = LibraryItemKind.Local;
        item.Count = -1;
        library.Items.Refresh();
        library.StoreServerChange();
        if (!ReferenceEquals(item, Item)) return;
        Owner.SetActive(false);
        BadgeRoot?.Owner.Find(LibraryPaths.BadgePath)?.SetActive(false);
        SetEditable(NameFieldRoot, true);
        SetEditable(ValueFieldRoot, true);
        ToggleSwitchWidget.SetShown(InfoRoot, false);
    }

    internal static void SetEditable(UiRect? field, bool editable)
    {
        var panel = field?.Owner.GetTrait<ItemTextField>()?.Panel ?? field;
        if (panel?.Owner.Find(LibraryPaths.TextInputPath)?.GetTrait<UiInputField>() is { } input) input.ReadOnly = !editable;
    }
}

/// <summary>What one purchase request carries to its reply: the button, the item, the description sent and the player.</summary>
public sealed record PurchaseContext(ItemBuyButton Button, LibraryItem Item, ItemMessage Description, PlayerAccount Account)
{
    /// <summary>
    /// The server's price and the balance before the purchase. A negative price or balance is no answer the
    /// server gives: it is logged and changes nothing. When the balance covers the price the item captured with
    /// the request (found again by identity; left alone when it has left the list) turns owned in place and in the
    /// library file at once, the views follow, two texts float up and the balance in memory becomes balance − price; otherwise the refusal
    /// floats up and the balance in memory takes the reported one.
    /// </summary>
    public void HandlePurchaseReply(int price, int balance)
    {
        var log = Button.Scene?.Log;
        if (price < 0 || balance < 0)
        {
            log?.Warning($"The game server answered a purchase of {Item.Name} with price {price} and balance {balance}; nothing changes.");
            return;
        }
        var profile = Account.ProfileRecord;
        if (balance < price)
        {
            ItemMessages.Warn(Button, LibraryStrings.CannotAfford, Button.GlobalT, Button.TextTemplate, 0);
            profile?.SetNumber(ServiceInt.Create(balance));
            return;
        }
        var library = Button.Library;
        if (library != null && library.Holds(Item))
        {
            Item.Kind = LibraryItemKind.Owned;
            library.Items.Refresh();
            library.StoreServerChange();
            if (ReferenceEquals(Button.Item, Item))
            {
                ToggleSwitchWidget.SetShown(Button.HiddenOnPurchase, false);
                if (Button.ImageOnPurchase?.Owner.Find(LibraryPaths.BadgePath) is { } badge)
                {
                    if (badge.GetTrait<UiImage>() is { } image) image.Sprite = LibraryPaths.OwnedBadgePath;
                    badge.SetActive(true);
                }
                ToggleSwitchWidget.SetShown(Button.ShownOnPurchase, true);
            }
        }
        ItemMessages.Float(Button, LibraryStrings.BoughtPrefix + Description.Name + LibraryStrings.CommonSuffix, Button.GlobalT, Button.TextTemplate, 0);
        ItemMessages.Float(Button, LibraryStrings.PricePrefix + price.ToString(CultureInfo.InvariantCulture) + LibraryStrings.CommonSuffix,
            Button.GlobalT, Button.TextTemplate);
        profile?.SetNumber(ServiceInt.Create(checked(balance - price)));
    }
}

/// <summary>Buys an offered item from the game server; the reply (<see cref="PurchaseContext"/>) makes it owned.</summary>
public sealed class ItemBuyButton : ItemRequestButton, ICooldownControl
{
    public UiRect? HiddenOnPurchase;
    public UiRect? ImageOnPurchase;
    public UiRect? ShownOnPurchase;
    public SceneObject? GlobalT;
    public SceneObject? TextTemplate;

    protected override LibraryItemKind ActsOn => LibraryItemKind.Offered;

    protected override System.Collections.IEnumerator Request(ItemMessage message, LibraryItem item, PlayerAccount account) =>
        new GameApiClient().QueryIntPair(message.Name, new PurchaseContext(this, item, message, account).HandlePurchaseReply);
}
