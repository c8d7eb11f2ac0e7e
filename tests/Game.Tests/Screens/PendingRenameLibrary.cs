using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Game.Library;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.Screens;

/// <summary>
/// A library whose renames wait for the save: the items of a library file (each keeps the members it was read
/// with), the flag that the list changed, and each item's own previous name after a rename, which the save dialog
/// carries out. It is read at the first frame. The open item is the first.
/// </summary>
public sealed class PendingRenameLibrary : Trait, ISavedLibrary, IBoundItem
{
    /// <summary>One item: its members as read, its name and kind, and the name its files bear after a rename.</summary>
    public sealed class Item : ISavedItem
    {
        internal Item(JsonObject members, string name, int kind)
        {
            Members = members;
            Name = name;
            Kind = kind;
        }

        internal JsonObject Members { get; }

        public string Name { get; internal set; }

        /// <summary>0: the player's own item; other kinds are the server's and are not saved.</summary>
        public int Kind { get; }

        public bool IsLocal => Kind == 0;

        public string? PreviousName { get; internal set; }

        public void ClearPreviousName() => PreviousName = null;
    }

    private readonly List<Item> _items = new();

    public bool IsDirty { get; set; }

    /// <summary>True once the library file has been read.</summary>
    public bool Loaded { get; private set; }

    public IReadOnlyList<Item> Items => _items;

    IReadOnlyList<ISavedItem> ISavedLibrary.SavedItems => _items;

    public string IndexFileName => LibraryTexts.LibraryFileName;

    /// <summary>The editor opens the first item.</summary>
    public int BoundItemIndex => 0;

    public string LayoutFileName(string itemName) => ItemFiles.LayoutFileName(itemName);

    public string ProgramFileName(string itemName) => ItemFiles.ProgramFileName(itemName);

    protected override void OnUpdate()
    {
        if (Loaded) return;
        Loaded = true;
        try { Load(LocalFileStore.Of(World).ReadText(LibraryTexts.LibraryFileName)); }
        catch (Exception e) when (e is JsonException or FileStoreException or InvalidOperationException)
        {
            _items.Clear();
            World.Log.Warning($"The library could not be read for saving: {e.Message}");
        }
    }

    /// <summary>Replaces the items by those of a library text and clears the changed flag and every pending rename.</summary>
    public void Load(string text)
    {
        var names = LibraryIndex.ReadItemNames(text);
        var list = (JsonNode.Parse(text) as JsonObject)?[LibraryTexts.LibraryListKey] as JsonArray;
        _items.Clear();
        for (int i = 0; i < names.Count; i++)
        {
            var members = list![i]!.AsObject().DeepClone().AsObject();
            int kind = members[LibraryTexts.ItemKindKey] is JsonValue v && v.TryGetValue(out int k) ? k : 0;
            _items.Add(new Item(members, names[i], kind));
        }
        IsDirty = false;
        Loaded = true;
    }

    /// <summary>
    /// Renames an item. Refused, with the reason, for a name that cannot name files, a name another item has,
    /// and a name whose files still belong to another renamed item until that one is saved.
    /// </summary>
    public string? Rename(int index, string newName)
    {
        if (index < 0 || index >= _items.Count) return "there is no such item";
        if (ItemNameCheck.Problem(newName) is { } why) return why;
        var item = _items[index];
        if (newName == item.Name) return null;
        foreach (var other in _items)
        {
            if (ReferenceEquals(other, item)) continue;
            if (other.Name == newName) return "another item has that name";
            if (other.PreviousName == newName) return "another item's files bear that name until it is saved";
        }
        item.PreviousName ??= item.Name;
        if (item.PreviousName == newName) item.PreviousName = null;
        item.Name = newName;
        IsDirty = true;
        return null;
    }

    /// <summary>The library as one line: an object whose list holds every item's members with its current name.</summary>
    public string ToIndexJson()
    {
        var list = new JsonArray();
        foreach (var item in _items)
        {
            var members = item.Members.DeepClone().AsObject();
            members[LibraryTexts.ItemNameKey] = item.Name;
            list.Add(members);
        }
        return new JsonObject { [LibraryTexts.LibraryListKey] = list }.ToJsonString();
    }
}
