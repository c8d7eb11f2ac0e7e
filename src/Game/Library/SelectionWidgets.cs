using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Library;

/// <summary>
/// The widget of one selection list cell. A click opens the entry's library item (found by name and kind, or
/// by name alone when it has changed kind since it was picked) in the editors and the details area and makes
/// this panel the library's receiver; as receiver it applies the action buttons' messages to its entry.
/// </summary>
public sealed class ItemEditorPanel : JsonWidget
{
    public const int GuideStep = 5;

    /// <summary>The entry's position in the selection list; set by the list at every binding.</summary>
    public int ItemIndex;

    public UiRect? SelectionRoot;
    public UiRect? ReturnView;
    public UiRect? LibraryRoot;
    public ItemDetailsArea? Details;

    /// <summary>The object carrying the match's slots (<see cref="IMatchSlots"/>).</summary>
    public SceneObject? PlayField;

    public GuideHook Guide = GuideHook.None;
    public bool GuideStepDone;

    private SelectionListAdapter? Selection => SelectionRoot?.Owner.GetTrait<SelectionListAdapter>();

    /// <summary>The name of the panel's entry; null when it stands for none.</summary>
    public string? EntryName =>
        Selection is { } selection && ItemIndex >= 0 && ItemIndex < selection.Items.Count ? selection.Items[ItemIndex].Name : null;

    /// <summary>True while the panel's entry is the library item's (by name): its removal takes that unit off.</summary>
    public bool StandsFor(LibraryItem? item) => item != null && EntryName is { } name && string.Equals(name, item.Name, StringComparison.Ordinal);

    public override string? DescribeJson()
    {
        if (Selection is not { } selection || ItemIndex < 0 || ItemIndex >= selection.Items.Count) return null;
        var entry = selection.Items[ItemIndex];
        return WidgetJson.Object(w =>
        {
            w.WriteString(LibraryKeys.ItemNameKey, entry.Name);
            w.WriteNumber(LibraryKeys.ItemKindKey, entry.Kind);
            w.WriteString(LibraryKeys.ItemIconPathKey, entry.IconPath);
        });
    }

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (!ItemMessages.TryRead(message, out var m) || !m.HasName) return;
        var library = LibraryRoot?.Owner.GetTrait<LibraryGridAdapter>();
        if (library?.Find(m.Name, (LibraryItemKind)(m.Kind ?? (int)LibraryItemKind.Local), anyKind: true) is { } item && Details != null)
        {
            if (!Details.OpenDocuments(item)) return;
            Details.Show(item, m.IconPath);
            library.Receiver = OwnElement;
        }
        ToggleSwitchWidget.SetShown(Details?.Panel, true);
        Guide.Report(GuideStep, ref GuideStepDone);
    }

    public override void OnReply(string message)
    {
        base.OnReply(message);
        if (!ItemMessages.TryRead(message, out var m)) return;
        var selection = Selection;
        if (selection != null && m.Action != null && ItemIndex >= 0 && ItemIndex < selection.Items.Count)
        {
            if (m.Action == LibraryKeys.ReplaceAction)
            {
                var entry = selection.Items[ItemIndex];
                entry.Name = m.Name ?? "";
                entry.Kind = m.Kind ?? 0;
                entry.Value = m.Value ?? 0;
                entry.IconPath = m.IconPath ?? "";
                selection.Items.NotifyChanged();
            }
            else if (m.Action == LibraryKeys.RemoveAction)
            {
                selection.Items.RemoveAt(ItemIndex);
                MatchSlots.RemoveLast(PlayField?.GetTrait<IMatchSlots>());
            }
        }
        ToggleSwitchWidget.SetShown(ReturnView, true);
    }
}

/// <summary>
/// Picks items from the library for the coming match: a click reloads the library (dropping selection entries
/// whose item has gone), makes itself the grid's receiver and puts the cards into pick mode; each card (or
/// action button) message then appends an entry, recolours the list and takes a play-field slot.
/// </summary>
public sealed class AddFromLibraryButton : JsonWidget
{
    public const int GuideStep = 1;

    public UiRect? ListRoot;
    public UiRect? ReplyPanel;
    public UiRect? PickListRoot;
    public UiRect? Panel;
    public SceneObject? PlayField;
    public GuideHook Guide = GuideHook.None;
    public bool GuideStepShown;

    private SelectionListAdapter? Selection => ListRoot?.Owner.GetTrait<SelectionListAdapter>();

    public override string? DescribeJson() => WidgetJson.EmptyObject;

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        var library = PickListRoot?.Owner.GetTrait<LibraryGridAdapter>();
        if (library == null) return;
        try { library.Load(PruneSelection); }
        catch (Exception e) when (e is FileStoreException or System.Text.Json.JsonException)
        {
            World.Log.Error($"The library could not be loaded for picking: {e.Message}");
        }
        library.Receiver = OwnElement;
        library.CardMode = LibraryKeys.PickMode;
        ToggleSwitchWidget.SetShown(Panel, true);
    }

    /// <summary>Drops every selection entry whose name is not among the names, keeping the order of the others.</summary>
    public void PruneSelection(List<string?> names)
    {
        if (Selection is not { } selection) return;
        var known = new HashSet<string?>(names, StringComparer.Ordinal);
        for (int i = 0; i < selection.Items.Count;)
        {
            if (!known.Contains(selection.Items[i].Name)) selection.Items.RemoveAt(i);
            else i++;
        }
    }

    public override void OnReply(string message)
    {
        base.OnReply(message);
        if (ItemMessages.TryRead(message, out var m) && m.HasName && Selection is { } selection)
        {
            selection.Items.Add(new SelectedItemEntry { Name = m.Name ?? "", Kind = m.Kind ?? 0, Value = m.Value ?? 0, IconPath = m.IconPath ?? "" });
            selection.ApplyPalette();
            if (selection.Items.Count > 1) Guide.Report(GuideStep, ref GuideStepShown);
            PlayField?.GetTrait<IMatchSlots>()?.AddSlot();
        }
        ToggleSwitchWidget.SetShown(ReplyPanel, true);
    }
}

/// <summary>
/// The current-unit slot of the library screen: it shows one item's icon and name (a default while empty). A
/// click opens that item in the editors and the details area, makes itself the grid's receiver and puts the
/// cards into open mode; as receiver, the replace action puts the message's item into the slot (taking one
/// play-field slot the first time) and the remove action empties it (giving the slot back).
/// </summary>
public sealed class ItemOpenPanel : JsonWidget
{
    private bool _defaultsTaken;

    public UiRect? ReplyPanel;
    public UiRect? LibraryRoot;
    public UiRect? MissingItemNotice;
    public ItemDetailsArea? Details;
    public SceneObject? PlayField;
    public UiText? SlotLabel;

    /// <summary>Whether the slot holds an item and has taken a play-field slot.</summary>
    public bool Filled;

    /// <summary>The item the slot shows, while the library lists it its name follows renames.</summary>
    public LibraryItem? ShownItem { get; private set; }

    private string? _defaultSprite;
    private string _defaultLabel = "";

    private UiImage? _slotImage;

    private UiImage? SlotImage => _slotImage is { IsLive: true } ? _slotImage : _slotImage = Owner.Find(LibraryPaths.IconPath)?.GetTrait<UiImage>();

    private LibraryGridAdapter? Library => LibraryRoot?.Owner.GetTrait<LibraryGridAdapter>();

    private void TakeDefaults()
    {
        if (_defaultsTaken) return;
        _defaultsTaken = true;
        _defaultSprite = SlotImage?.Sprite;
        _defaultLabel = SlotLabel?.Text ?? "";
    }

    protected override void OnStart()
    {
        base.OnStart();
        TakeDefaults();
    }

    protected override void OnLateUpdate()
    {
        // A renamed item keeps its slot, and so does one given another icon: the label and the icon follow the item.
        if (ShownItem == null || Library is not { } library || !library.Holds(ShownItem)) return;
        if (SlotLabel != null && SlotLabel.Text != ShownItem.Name) SlotLabel.Text = ShownItem.Name ?? "";
        // The sprite is made only when the item's icon changed since it was last looked at, so a frame makes no text.
        if (ReferenceEquals(_iconFor.Item, ShownItem) && string.Equals(_iconFor.Icon, ShownItem.IconName, StringComparison.Ordinal)) return;
        bool first = _iconFor.Item != ShownItem;
        _iconFor = (ShownItem, ShownItem.IconName);
        // The slot's first look of an item is the icon its message named; later changes of the item's icon show.
        if (!first && SlotImage is { } image && LibraryGridAdapter.IconSprite(ShownItem.IconName) is { } sprite) image.Sprite = sprite;
    }

    private (LibraryItem? Item, string? Icon) _iconFor;

    public override string? DescribeJson() => WidgetJson.Object(w =>
    {
        var item = ShownItem != null && Library is { } library && library.Holds(ShownItem) ? ShownItem : null;
        w.WriteString(LibraryKeys.ItemNameKey, item?.Name ?? SlotLabel?.Text ?? "");
        if (item != null) w.WriteNumber(LibraryKeys.ItemKindKey, (int)item.Kind);
        w.WriteString(LibraryKeys.ItemIconPathKey, SlotImage?.Sprite ?? "");
    });

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (!ItemMessages.TryRead(message, out var m) || !m.HasName) return;
        var library = Library;
        if (library == null) return;
        var item = library.Find(m.Name, (LibraryItemKind)(m.Kind ?? (int)LibraryItemKind.Local), anyKind: true);
        if (item == null)
        {
            ToggleSwitchWidget.SetShown(MissingItemNotice, true);
            if (Details?.Problem is { } problem) problem.Text = LibraryStrings.MissingItem;
            try { library.Load(null); }
            catch (Exception e) when (e is FileStoreException or System.Text.Json.JsonException)
            {
                World.Log.Error($"The library could not be loaded: {e.Message}");
            }
        }
        else
        {
            ToggleSwitchWidget.SetShown(MissingItemNotice, false);
            if (Details != null && Details.OpenDocuments(item))
            {
                ShownItem = item;
                Details.Show(item, m.IconPath);
            }
        }
        library.Receiver = OwnElement;
        library.CardMode = LibraryKeys.OpenMode;
    }

    public override void OnReply(string message)
    {
        base.OnReply(message);
        TakeDefaults();
        if (ItemMessages.TryRead(message, out var m) && m.Action != null)
        {
            var slots = PlayField?.GetTrait<IMatchSlots>();
            if (m.Action == LibraryKeys.ReplaceAction)
            {
                if (SlotImage is { } image) image.Sprite = m.IconPath;
                if (SlotLabel != null) SlotLabel.Text = m.Name ?? "";
                ShownItem = Library?.Find(m.Name, (LibraryItemKind)(m.Kind ?? (int)LibraryItemKind.Local), anyKind: true);
                if (!Filled)
                {
                    slots?.AddSlot();
                    Filled = true;
                }
            }
            else if (m.Action == LibraryKeys.RemoveAction && Filled)
            {
                if (SlotImage is { } image) image.Sprite = _defaultSprite;
                if (SlotLabel != null) SlotLabel.Text = _defaultLabel;
                ShownItem = null;
                MatchSlots.RemoveLast(slots);
                Filled = false;
            }
        }
        ToggleSwitchWidget.SetShown(ReplyPanel, true);
    }
}

/// <summary>
/// The signed-in player's balance as the game holds it, or that the library shows only the player's own units:
/// signed out, or offline when the game server did not answer its last request.
/// </summary>
public sealed class PlayerBalanceText : Trait
{
    // The balance the text was last made for, so that a frame in which it did not change formats nothing.
    private int? _formatted;
    private string _balanceText = "";

    protected override void OnLateUpdate()
    {
        if (Owner.GetTrait<UiText>() is not { } text) return;
        var player = LibraryGridAdapter.SignedInPlayer();
        string shown;
        if (player?.ProfileRecord?.GetNumber()?.GetValue() is int balance)
        {
            if (_formatted != balance)
            {
                _formatted = balance;
                _balanceText = string.Format(System.Globalization.CultureInfo.InvariantCulture, LibraryStrings.Balance, balance);
            }
            shown = _balanceText;
        }
        // Nobody signed in: offline only when the server gave no answer to its last request.
        else shown = Gridbots.Game.Net.Game.GameServerReach.LastRequestUnanswered ? LibraryStrings.Offline : LibraryStrings.SignedOut;
        if (text.Text != shown) text.Text = shown;
    }
}
