using System.Globalization;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Library;

/// <summary>
/// The details area of the library screen, bound to one item at a time by the card, the selection entries and
/// the current-unit slot: it binds every item widget to the item, sets the badge, the edit locks, the count,
/// the take-back button and the trade bar by the item's kind, and shows its panel. When a load or a merge
/// replaces the list it binds again to the same item, or to the item of the same name and kind, or closes.
/// </summary>
public sealed class ItemDetailsArea : Trait
{
    private LibraryGridAdapter? _subscribed;

    // The name and kind the title was last made for: the title follows a rename or a change of kind, and an
    // unchanged frame makes no text.
    private (string? Name, LibraryItemKind Kind)? _titled;

    public UiRect? LibraryRoot;
    public UiRect? Panel;
    public ItemIconPicker? IconPicker;
    public ItemTextFieldPrimary? NameField;
    public ItemTextFieldSecondary? ValueField;
    public List<ItemActionButton> ActionButtons = new();

    /// <summary>
    /// The action button (one of <see cref="ActionButtons"/>) that takes the shown unit off the match selection:
    /// shown only while the picked entry that opened the card, and stands for the unit shown, listens on the library.
    /// </summary>
    public ItemActionButton? TakeOffButton;

    /// <summary>Told when the take-off button comes or goes, so the card can lay out its buttons.</summary>
    public Action<bool>? TakeOffShown;

    /// <summary>
    /// The action button that sends the unit shown to the widget listening on the library, and its label, which
    /// says what that widget does with it; hidden while nothing listens.
    /// </summary>
    public ItemActionButton? ApplyButton;
    public UiText? ApplyLabel;

    // What the apply label was last made for: a frame with the same listener and entry makes no text.
    private (UiRect? Receiver, string? Entry, bool Same)? _applyFor;
    public ItemNameSubmitButton? MakeLocalButton;
    public ToggleSwitchWidget? TradeBar;
    public ItemSellButton? SellButton;
    public ItemBuyButton? BuyButton;

    /// <summary>An element with a text child at <see cref="LibraryPaths.CountTextPath"/>: the owned item's count.</summary>
    public UiRect? CountLabel;

    /// <summary>The full name and kind of the item shown.</summary>
    public UiText? Title;

    /// <summary>Where a failed opening is told.</summary>
    public UiText? Problem;

    /// <summary>The item shown; null when none.</summary>
    public LibraryItem? Shown { get; private set; }

    /// <summary>The item whose documents the editors hold (the last successful opening); null before.</summary>
    public LibraryItem? Opened { get; private set; }

    /// <summary>The unit editor the openings load into.</summary>
    public UnitEditor? Editor;

    public LibraryGridAdapter? Library => LibraryRoot?.Owner.GetTrait<LibraryGridAdapter>();

    /// <summary>
    /// Loads an item's documents into the unit editor, both editors together (a document that cannot be read
    /// opens empty with the reason in its editor). A name that cannot name a file opens nothing: that is logged,
    /// told in <see cref="Problem"/> and returns false.
    /// </summary>
    public bool OpenDocuments(LibraryItem item)
    {
        if (Editor == null) return false;
        string name = item.Name ?? "";
        string layout, program;
        try
        {
            layout = ItemFiles.LayoutFileName(name);
            program = ItemFiles.ProgramFileName(name);
        }
        catch (FileStoreException e)
        {
            World.Log.Error($"The unit {name} could not be opened: {e.Message}");
            if (Problem != null) Problem.Text = string.Format(LibraryStrings.OpenFailed, name, e.Message);
            return false;
        }
        Editor.OpenUnit(layout, program);
        if (Problem != null) Problem.Text = "";
        Opened = item;
        return true;
    }

    /// <summary>Binds the area to an item, shows the icon at <paramref name="iconPath"/> (the item's own when null) and shows the panel.</summary>
    public void Show(LibraryItem item, string? iconPath = null)
    {
        Subscribe();
        // The icon list opened for another item would cover this one's buttons.
        if (!ReferenceEquals(Shown, item)) ToggleSwitchWidget.SetShown(IconPicker?.Panel, false);
        Shown = item;
        if (IconPicker != null)
        {
            IconPicker.Bind(item);
            if (IconPicker.Owner.Find(LibraryPaths.IconPath)?.GetTrait<UiImage>() is { } icon)
                icon.Sprite = iconPath ?? LibraryGridAdapter.IconSprite(item.IconName);
        }
        NameField?.Bind(item);
        NameField?.Refresh();
        ValueField?.Bind(item);
        ValueField?.Refresh();
        foreach (var button in ActionButtons) button.Bind(item);
        MakeLocalButton?.Bind(item);
        TradeBar?.Refresh();
        SellButton?.Bind(item);
        BuyButton?.Bind(item);
        ApplyKind(item);
        ToggleSwitchWidget.SetShown(Panel, true);
    }

    /// <summary>Hides the panel and unbinds the widgets.</summary>
    public void Close()
    {
        Shown = null;
        ToggleSwitchWidget.SetShown(IconPicker?.Panel, false);
        IconPicker?.Bind(null);
        NameField?.Bind(null);
        ValueField?.Bind(null);
        foreach (var button in ActionButtons) button.Bind(null);
        MakeLocalButton?.Bind(null);
        SellButton?.Bind(null);
        BuyButton?.Bind(null);
        ToggleSwitchWidget.SetShown(Panel, false);
    }

    private void ApplyKind(LibraryItem item)
    {
        var badge = IconPicker?.Owner.Find(LibraryPaths.BadgePath);
        badge?.SetActive(false);
        ItemNameSubmitButton.SetEditable(NameField?.OwnElement, true);
        ItemNameSubmitButton.SetEditable(ValueField?.OwnElement, true);
        CountLabel?.Owner.SetActive(false);
        MakeLocalButton?.Owner.SetActive(false);
        TradeBar?.Owner.SetActive(false);
        var sprite = LibraryGridAdapter.BadgeSprite(item.Kind);
        if (sprite != null && badge != null)
        {
            if (badge.GetTrait<UiImage>() is { } image) image.Sprite = sprite;
            badge.SetActive(true);
        }
        if (item.Kind is LibraryItemKind.Owned or LibraryItemKind.Offered)
        {
            ItemNameSubmitButton.SetEditable(NameField?.OwnElement, false);
            ItemNameSubmitButton.SetEditable(ValueField?.OwnElement, false);
        }
        if (item.Kind == LibraryItemKind.Owned)
        {
            if (item.Count >= 0 && CountLabel?.Owner.Find(LibraryPaths.CountTextPath)?.GetTrait<UiText>() is { } count)
                count.Text = item.Count.ToString(CultureInfo.InvariantCulture);
            CountLabel?.Owner.SetActive(true);
            MakeLocalButton?.Owner.SetActive(true);
        }
        else if (item.Kind == LibraryItemKind.Offered) TradeBar?.Owner.SetActive(true);
    }

    private void Subscribe()
    {
        var library = Library;
        if (ReferenceEquals(library, _subscribed)) return;
        if (_subscribed != null) _subscribed.ItemsReplaced -= OnItemsReplaced;
        _subscribed = library;
        if (library != null) library.ItemsReplaced += OnItemsReplaced;
    }

    // The list was replaced: stay with the item, or one of the same name and kind, or close. A card the player
    // closed stays closed: it is unbound, and no reload shows it again over the grid.
    private void OnItemsReplaced()
    {
        var library = Library;
        if (Opened != null && library != null && !library.Holds(Opened)) Opened = library.Find(Opened.Name, Opened.Kind);
        if (Shown != null && Panel != null && !Panel.Owner.ActiveSelf)
        {
            Close();
            return;
        }
        if (Shown == null || library == null || library.Holds(Shown)) return;
        if (library.Find(Shown.Name, Shown.Kind) is { } same) Show(same);
        else Close();
    }

    /// <summary>The picked entry's panel that listens on the library and stands for the unit shown; else null.</summary>
    public ItemEditorPanel? PickedEntryShown()
    {
        var receiver = Library?.Receiver;
        if (Shown == null || receiver == null || !receiver.Owner.ActiveInHierarchy) return null;
        return receiver.Owner.GetTrait<ItemEditorPanel>() is { } panel && panel.StandsFor(Shown) ? panel : null;
    }

    protected override void OnLateUpdate()
    {
        if (TakeOffButton != null)
        {
            bool offered = PickedEntryShown() != null;
            if (TakeOffButton.Owner.ActiveSelf != offered)
            {
                TakeOffButton.Owner.SetActive(offered);
                TakeOffShown?.Invoke(offered);
            }
        }
        if (ApplyButton != null) LabelApply();
        if (Title == null || Shown == null || _titled == (Shown.Name, Shown.Kind)) return;
        _titled = (Shown.Name, Shown.Kind);
        Title.Text = Shown.Name + (Shown.Kind == LibraryItemKind.Local ? "" : " · " + Shown.Kind);
    }

    private void LabelApply()
    {
        var receiver = Library?.Receiver;
        if (receiver != null && !receiver.Owner.ActiveInHierarchy) receiver = null;
        var panel = receiver?.Owner.GetTrait<ItemEditorPanel>();
        var key = (receiver, panel?.EntryName, panel?.StandsFor(Shown) ?? false);
        if (_applyFor == key) return;
        _applyFor = key;
        string? text = receiver == null ? null
            : panel != null ? (key.Item3 ? LibraryStrings.UpdatePicked : string.Format(LibraryStrings.ReplacePicked, key.Item2))
            : receiver.Owner.GetTrait<AddFromLibraryButton>() != null ? LibraryStrings.AddToMatch
            : receiver.Owner.GetTrait<ItemOpenPanel>() != null ? LibraryStrings.MakeCurrent
            : null;
        if (ApplyLabel != null && text != null) ApplyLabel.Text = text;
        if (ApplyButton!.Owner.ActiveSelf != (text != null)) ApplyButton.Owner.SetActive(text != null);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.ItemsReplaced -= OnItemsReplaced;
        base.OnDestroy();
    }
}

/// <summary>
/// The widget on each library grid cell. In open mode a click opens its item: the editors load the item's
/// documents (both checked first) and the details area shows the item; in pick mode it hands its description
/// to the grid's receiver; in any other mode a click does nothing.
/// </summary>
public sealed class ItemDetailCard : JsonWidget
{
    public UiRect? LibraryRoot;
    public ItemDetailsArea? Details;

    /// <summary>The item of the cell (set by the grid at every binding) and its position then.</summary>
    public LibraryItem? Item { get; private set; }
    public int ItemIndex { get; private set; } = -1;

    public LibraryGridAdapter? Library => LibraryRoot?.Owner.GetTrait<LibraryGridAdapter>();

    public void Bind(LibraryItem item, int index)
    {
        Item = item;
        ItemIndex = index;
    }

    public override string? DescribeJson() => Library is { } library && library.Holds(Item) ? ItemMessages.Describe(Item!) : null;

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (!ItemMessages.TryRead(message, out var m) || !m.HasName || Library is not { } library) return;
        if (!string.Equals(library.CardMode, LibraryKeys.OpenMode, StringComparison.Ordinal))
        {
            if (string.Equals(library.CardMode, LibraryKeys.PickMode, StringComparison.Ordinal)) SendReply(library.Receiver, message);
            return;
        }
        if (Item == null || Details == null || !library.Holds(Item)) return;
        if (!Details.OpenDocuments(Item)) return;
        Details.Show(Item, m.IconPath);
    }
}
