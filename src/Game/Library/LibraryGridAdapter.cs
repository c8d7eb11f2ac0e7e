using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Library;

/// <summary>The views of one library grid cell, found once when the cell is made: the icon, the kind badge and the name.</summary>
public sealed class LibraryGridCellViews : CellHolder
{
    public UiImage? IconImage;
    public UiImage? BadgeImage;
    public UiText? NameLabel;

    public override void CollectViews()
    {
        base.CollectViews();
        IconImage = Find<UiImage>(LibraryPaths.IconPath);
        BadgeImage = Find<UiImage>(LibraryPaths.BadgePath);
        NameLabel = Find<UiText>(LibraryPaths.LabelPath);
    }
}

/// <summary>
/// The library grid: one cell per <see cref="LibraryItem"/> of the one shared item list, which it loads from the
/// library file and merges with the game server's record list. It answers name lookups, writes the library file,
/// and keeps what the item widgets share: the changed flag, the reply receiver and the card mode.
/// <para>Loading: the first <see cref="Load"/> shows the file's items at once; when a player is signed in it also
/// asks the server, and the reply replaces the server part of the list, keeping the local items as they are in
/// memory then (so nothing the player changed meanwhile is lost). A server record becomes items only when it names
/// the player as owner or offers itself to the player's profile, its name is a safe file name and no unit listed
/// before it has that name in other letter case; it has its files written when no local item has its very name.
/// Records that fail are logged and skipped.</para>
/// </summary>
public sealed class LibraryGridAdapter : VirtualList<LibraryGridCellViews>
{
    private DataList<LibraryItem>? _items;
    private bool _fileRead;

    /// <summary>The host whose transport runs the game server requests; this grid's own object when none.</summary>
    public SceneObject? TransportHost;

    /// <summary>The list or an item changed since the library file was last written.</summary>
    public bool IndexDirty;

    /// <summary>A server record list has been merged; while true, <see cref="Load"/> reads nothing.</summary>
    public bool ServerListLoaded;

    /// <summary>The widget that receives the replies of this grid's cards and item buttons; null until one claims it.</summary>
    public UiRect? Receiver;

    /// <summary>What a card click does: <see cref="LibraryKeys.OpenMode"/>, <see cref="LibraryKeys.PickMode"/>, or nothing.</summary>
    public string? CardMode;

    /// <summary>Raised after the whole list was replaced by a load or a merge; item views rebind or close.</summary>
    public event Action? ItemsReplaced;

    public DataList<LibraryItem> Items => _items ??= new DataList<LibraryItem>(this, keepVelocityOnCountChange: true);

    public DataList<LibraryItem> GetItems() => Items;

    /// <summary>The player signed in now, when the current user is a player account with a profile.</summary>
    public static PlayerAccount? SignedInPlayer() => ServiceUser.GetCurrent() as PlayerAccount;

    /// <summary>True when some item's name equals the name exactly (ordinal).</summary>
    public bool ContainsName(string? name) => Items.Source.Any(i => string.Equals(i.Name, name, StringComparison.Ordinal));

    /// <summary>The position of the first item of that name and kind; the item count when there is none.</summary>
    public int IndexOf(string? name, LibraryItemKind kind)
    {
        var source = Items.Source;
        for (int i = 0; i < source.Count; i++)
            if (source[i].Kind == kind && string.Equals(source[i].Name, name, StringComparison.Ordinal)) return i;
        return source.Count;
    }

    /// <summary>The position of this very item object in the list; -1 when it is no longer there.</summary>
    public int PositionOf(LibraryItem? item) => item == null ? -1 : Items.Source.IndexOf(item);

    /// <summary>True while the item object stands in the list.</summary>
    public bool Holds(LibraryItem? item) => PositionOf(item) >= 0;

    /// <summary>The first item of a name and kind; else, when <paramref name="anyKind"/>, the first of that name; else null.</summary>
    public LibraryItem? Find(string? name, LibraryItemKind kind, bool anyKind = false)
    {
        int i = IndexOf(name, kind);
        if (i < Items.Count) return Items[i];
        return anyKind ? Items.Source.FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.Ordinal)) : null;
    }

    public List<string?> GetNames() => Items.Source.Select(i => i.Name).ToList();

    public string SerializeIndex() => LibraryIndex.Serialize(Items.Source);

    /// <summary>Writes the library file from the list and clears <see cref="IndexDirty"/>; a failed write raises the file store's error.</summary>
    public void SaveIndex()
    {
        LocalFileStore.Of(World).WriteText(LibraryKeys.LibraryFileName, SerializeIndex(), append: false);
        IndexDirty = false;
    }

    /// <summary>
    /// Writes the library file at once after a change the game server has already made (a purchase, a sale, a
    /// take-back), so that a game left without saving keeps what the server did. A write that fails is logged and
    /// leaves the list marked changed, for the save to try again; false then.
    /// </summary>
    public bool StoreServerChange()
    {
        try
        {
            SaveIndex();
            return true;
        }
        catch (FileStoreException e)
        {
            World.Log.Error($"The library file could not be written after a change the server made: {e.Message}");
            IndexDirty = true;
            return false;
        }
    }

    /// <summary>
    /// Fills the list (see the class); a unit of the file named like an earlier one in other letter case alone is
    /// left out. Nothing is read while <see cref="ServerListLoaded"/> is set. A library file
    /// that cannot be read raises its error (<see cref="FileStoreException"/> or <see cref="JsonException"/>) with
    /// nothing changed. <paramref name="onLoaded"/> gets the names of all items once the list stands: at once
    /// without a signed-in player, else when the server's reply has been merged (never, when it fails).
    /// <see cref="IndexDirty"/> clears only when the list is really replaced.
    /// </summary>
    public void Load(Action<List<string?>>? onLoaded)
    {
        if (ServerListLoaded) return;
        if (!_fileRead)
        {
            var fromFile = LibraryIndex.ReadItems(LocalFileStore.Of(World).ReadText(LibraryKeys.LibraryFileName));
            _fileRead = true;
            Replace(ApartInCase(fromFile));
        }
        var player = SignedInPlayer();
        if (player == null)
        {
            onLoaded?.Invoke(GetNames());
            return;
        }
        string? userId = player.ObjectId, profileId = player.GetProfile()?.GetTarget()?.ObjectId;
        Requests.Start(this, TransportHost, new GameApiClient().FetchRecordList(records => OnRecordList(records, userId, profileId, onLoaded)));
    }

    /// <summary>
    /// The items whose names are not another's in other letter case alone: those name the same files where the file
    /// system ignores case, so a later item of such a name is left out, and logged. Items of one exact name stay.
    /// </summary>
    private List<LibraryItem> ApartInCase(List<LibraryItem> items)
    {
        var listed = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var kept = new List<LibraryItem>(items.Count);
        foreach (var item in items)
        {
            string name = item.Name ?? "";
            if (listed.TryGetValue(name, out string? other) && !string.Equals(other, name, StringComparison.Ordinal))
            {
                World.Log.Warning($"The library left out the unit {name} of its file: the unit {other} has that name in other letter case.");
                continue;
            }
            listed.TryAdd(name, name);
            kept.Add(item);
        }
        return kept;
    }

    /// <summary>Merges a record list into the list (the reply handler of <see cref="Load"/>).</summary>
    public void OnRecordList(List<RecordListEntry> records, string? userId, string? profileId, Action<List<string?>>? onLoaded)
    {
        var store = LocalFileStore.Of(World);
        var merged = Items.Source.Where(i => i.Kind == LibraryItemKind.Local).ToList();
        var localNames = new HashSet<string>(merged.Select(i => i.Name ?? ""), StringComparer.Ordinal);
        // Each name listed so far, as listed, by its letters in any case.
        var listed = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var item in merged) listed.TryAdd(item.Name ?? "", item.Name ?? "");
        int best = -1;
        foreach (var record in records)
        {
            var made = LibraryIndex.ItemsOfRecord(record, userId, profileId);
            if (made.Count == 0) continue;
            if (!LibraryIndex.IsSafeName(record.Name))
            {
                World.Log.Warning($"The library skipped a server record whose name is not a safe file name: {JsonSerializer.Serialize(record.Name)}");
                continue;
            }
            // Names apart in letter case alone name the same files where the file system ignores case.
            if (listed.TryGetValue(record.Name!, out string? other) && !string.Equals(other, record.Name, StringComparison.Ordinal))
            {
                World.Log.Warning($"The library skipped the server record {record.Name}: the unit {other} has that name in other letter case.");
                continue;
            }
            listed.TryAdd(record.Name!, record.Name!);
            if (localNames.Contains(record.Name!))
            {
                World.Log.Warning($"The server record {record.Name} has the name of one of the player's own units; its files are not written over them.");
            }
            else
            {
                try
                {
                    store.MakeFolder(StoragePaths.InstallFolderName);
                    store.WriteText(ItemFiles.LayoutFileName(record.Name!), record.LayoutText ?? "{}", append: false);
                    store.WriteText(ItemFiles.ProgramFileName(record.Name!), record.ProgramText ?? "{}", append: false);
                }
                catch (FileStoreException e)
                {
                    World.Log.Error($"The library could not store the server record {record.Name}; the merge stops: {e.Message}");
                    return;
                }
            }
            foreach (var item in made)
                if (item.Kind == LibraryItemKind.Owned && item.Count > best) best = item.Count;
            merged.AddRange(made);
        }
        if (best >= 0) World.Services.Preferences.SetInt(GamePreferenceKeys.BestValue, best);
        Replace(merged);
        try { SaveIndex(); }
        catch (FileStoreException e)
        {
            World.Log.Error($"The library file could not be written after the server merge: {e.Message}");
            IndexDirty = true;
        }
        onLoaded?.Invoke(GetNames());
        ServerListLoaded = true;
    }

    private void Replace(List<LibraryItem> items)
    {
        Items.ResetItems(items);
        IndexDirty = false;
        ItemsReplaced?.Invoke();
    }

    /// <summary>
    /// Renames a local item to <paramref name="text"/> (cut to <see cref="LibraryIndex.MaxNameLength"/>), keeping
    /// the library file and the item's two files in step at every moment, so that a game stopped anywhere on the
    /// way finds every unit its library file lists with its files: the files are first copied, each written whole,
    /// to the new name; then the library file, written whole, names the new name; only then do the old files go.
    /// Stopped before the library file is written, the old name and its files stand, with unread copies beside
    /// them; after it, the new name and its files, with at worst the old files left unread.
    /// Refused, with the reason for the player and nothing changed: a name some item has (exactly, or in other
    /// letter case on another item), a name that is not a safe file name, a file that cannot be copied or a library
    /// file that cannot be written (the copies made are removed again). An old file that cannot be removed once
    /// the library names the new one is logged and left. An empty text, an item that is not local or no longer
    /// listed: false, no reason.
    /// </summary>
    public bool Rename(LibraryItem item, string? text, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrEmpty(text) || !Holds(item) || item.Kind != LibraryItemKind.Local) return false;
        string name = LibraryIndex.CapName(text);
        if (ContainsName(name)) refusal = LibraryStrings.NameTaken;
        else if (Items.Source.Any(i => !ReferenceEquals(i, item) && string.Equals(i.Name, name, StringComparison.OrdinalIgnoreCase)))
            refusal = LibraryStrings.NameClashesInCase;
        else if (!LibraryIndex.IsSafeName(name)) refusal = LibraryStrings.NameUnsafe;
        if (refusal != null) return false;

        var store = LocalFileStore.Of(World);
        string old = item.Name ?? "";
        // Each file to carry, and whether its new name already reaches it: a name that differs in letter case
        // alone, on a file system that ignores case. Such a file is only written over, never removed.
        var files = new List<(string From, string To, bool OneFile)>(2);
        if (LibraryIndex.IsSafeName(old))
            foreach (var (from, to) in new[]
            {
                (ItemFiles.LayoutFileName(old), ItemFiles.LayoutFileName(name)),
                (ItemFiles.ProgramFileName(old), ItemFiles.ProgramFileName(name)),
            })
                files.Add((from, to, string.Equals(from, to, StringComparison.OrdinalIgnoreCase) && store.FileExists(to)));
        var copied = new List<string>(2);
        try
        {
            foreach (var (from, to, oneFile) in files)
            {
                if (store.FileExists(from))
                {
                    store.CopyFile(from, to);
                    if (!oneFile) copied.Add(to);
                }
                // A file left under the new name by an earlier stop would be read as this unit's: it goes.
                else if (store.FileExists(to)) store.DeleteFile(to);
            }
            item.Name = name;
            SaveIndex();
        }
        catch (FileStoreException e)
        {
            item.Name = old;
            foreach (string to in copied)
                try { store.DeleteFile(to); }
                catch (FileStoreException back) { World.Log.Error($"A copy made for a rename that failed could not be removed; it is not read: {back.Message}"); }
            World.Log.Error($"The unit {old} could not be renamed to {name}: {e.Message}");
            refusal = string.Format(LibraryStrings.RenameFailed, e.Message);
            return false;
        }
        // The library file names the new files now; the old ones are no longer read.
        foreach (var (from, _, oneFile) in files)
        {
            if (oneFile || !store.FileExists(from)) continue;
            try { store.DeleteFile(from); }
            catch (FileStoreException e) { World.Log.Warning($"The renamed unit {name} left its old file behind; it is not read: {e.Message}"); }
        }
        item.PreviousName = old;
        Items.Refresh();
        return true;
    }

    /// <summary>The resource path of an icon name; null for a name that would leave the icon folder.</summary>
    public static string? IconSprite(string? iconName) =>
        iconName != null && LibraryIndex.IsSafeName(iconName) ? LibraryPaths.IconPathPrefix + iconName : null;

    /// <summary>The badge of a kind; null for a local item and any unknown kind.</summary>
    public static string? BadgeSprite(LibraryItemKind kind) => kind switch
    {
        LibraryItemKind.Owned => LibraryPaths.OwnedBadgePath,
        LibraryItemKind.Offered => LibraryPaths.OfferedBadgePath,
        _ => null,
    };

    /// <summary>A name as a cell shows it: its first four characters (a surrogate pair kept whole).</summary>
    public static string ShortName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        if (name.Length <= 4) return name;
        return name[..(char.IsHighSurrogate(name[3]) ? 5 : 4)];
    }

    protected override LibraryGridCellViews CreateHolder(int itemIndex) => InitHolder(new LibraryGridCellViews(), itemIndex);

    protected override void BindHolder(LibraryGridCellViews cell)
    {
        var item = Items[cell.ItemIndex];
        if (cell.IconImage != null) cell.IconImage.Sprite = IconSprite(item.IconName);
        if (cell.BadgeImage != null)
        {
            // Every kind sets the badge, so a reused cell never keeps the previous item's badge.
            var badge = BadgeSprite(item.Kind);
            cell.BadgeImage.Sprite = badge;
            if (cell.BadgeImage.Owner.ActiveSelf != (badge != null)) cell.BadgeImage.Owner.SetActive(badge != null);
        }
        if (cell.NameLabel != null) cell.NameLabel.Text = ShortName(item.Name);
        if (cell.RootObject.GetTrait<ItemDetailCard>() is { } card) card.Bind(item, cell.ItemIndex);
    }

    // A removal or insertion moves the cells after it: their cards follow their items.
    protected override void OnHolderIndexShifted(LibraryGridCellViews holder, int oldIndex, bool wasInsertion, int changeIndex)
    {
        base.OnHolderIndexShifted(holder, oldIndex, wasInsertion, changeIndex);
        if (holder.ItemIndex >= 0 && holder.ItemIndex < Items.Count && holder.RootObject.GetTrait<ItemDetailCard>() is { } card)
            card.Bind(Items[holder.ItemIndex], holder.ItemIndex);
    }

    public override void AfterCopy(CopyMap map)
    {
        base.AfterCopy(map);
        _items = null;
        Receiver = null;
        CardMode = null;
    }
}
