using System.Text.Json;
using Gridbots.Engine.Json;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Library;

/// <summary>
/// The item library file: one JSON object whose list member holds one object per item (name, kind, value and
/// icon, in that order, the kind as its number), written on one line; and how one server record becomes items.
/// </summary>
public static class LibraryIndex
{
    /// <summary>
    /// Characters an item name keeps at most. A name names the item's two document files, so even in three-byte
    /// characters it stays well inside the file systems' limit of 255 bytes for a file name.
    /// </summary>
    public const int MaxNameLength = ItemNameCheck.MaxLength;

    /// <summary>A name cut to <see cref="MaxNameLength"/> characters, never inside a surrogate pair.</summary>
    public static string CapName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length <= MaxNameLength) return name;
        int length = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return name[..length];
    }

    /// <summary>
    /// Whether a name can name an item's files on every file system the game runs on: the rule the save applies
    /// (<see cref="ItemNameCheck"/>), and a name the file store takes as one part of a path.
    /// </summary>
    public static bool IsSafeName(string? name)
    {
        if (ItemNameCheck.Problem(name) != null) return false;
        try { LocalFileStore.CheckNamePart(name!); }
        catch (FileStoreException) { return false; }
        return true;
    }

    /// <summary>
    /// The item names of a library text, in list order, as <see cref="ReadItems"/> reads them; for the start-up,
    /// which names the documents to copy by them.
    /// </summary>
    public static List<string> ReadItemNames(string text) => ReadItems(text).Select(i => i.Name ?? "").ToList();

    /// <summary>
    /// The items of a library text, in list order, each with count -1. The text must be a JSON object; its list
    /// member, when present, an array of item objects, each with all four members (name, kind, value, icon). A
    /// library without the list member holds no items. A name that is not text is taken as its JSON text, a null
    /// name as the empty name, and a name longer than <see cref="MaxNameLength"/> is cut to that length
    /// (<see cref="CapName"/>); an icon that is not text counts as none. Anything else (bad JSON, an entry without
    /// one of its members, a kind or value that is not a 32-bit integer) throws <see cref="JsonException"/> with a
    /// message that says what is wrong, and no item is returned.
    /// </summary>
    public static List<LibraryItem> ReadItems(string text)
    {
        JsonTextCheck.RefuseUnpairedSurrogates(text);
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the library must be a JSON object, not {Kind(root)}");
        var items = new List<LibraryItem>();
        if (!root.TryGetProperty(LibraryKeys.LibraryListKey, out var list)) return items;
        if (list.ValueKind != JsonValueKind.Array)
            throw new JsonException($"the member '{LibraryKeys.LibraryListKey}' must be an array, not {Kind(list)}");
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object)
                throw new JsonException($"every entry of '{LibraryKeys.LibraryListKey}' must be an object, not {Kind(entry)}");
            var name = Member(entry, LibraryKeys.ItemNameKey, items.Count);
            var icon = Member(entry, LibraryKeys.ItemIconKey, items.Count);
            items.Add(new LibraryItem
            {
                Name = CapName(name.ValueKind switch
                {
                    JsonValueKind.String => name.GetString()!,
                    JsonValueKind.Null => "",
                    _ => name.GetRawText(),
                }),
                Kind = (LibraryItemKind)Int(entry, LibraryKeys.ItemKindKey, items.Count),
                Value = Int(entry, LibraryKeys.ItemValueKey, items.Count),
                IconName = icon.ValueKind == JsonValueKind.String ? icon.GetString() : null,
            });
        }
        return items;
    }

    /// <summary>The library text of a list of items, in list order, on one line; counts are not written.</summary>
    public static string Serialize(IEnumerable<LibraryItem> items) =>
        JsonListText.Write(LibraryKeys.LibraryListKey, items, (w, item) =>
        {
            w.WriteString(LibraryKeys.ItemNameKey, item.Name);
            w.WriteNumber(LibraryKeys.ItemKindKey, (int)item.Kind);
            w.WriteNumber(LibraryKeys.ItemValueKey, item.Value);
            w.WriteString(LibraryKeys.ItemIconKey, item.IconName);
        }, initialCapacity: 512);

    /// <summary>
    /// The items one server record makes: an owned item when its owner is the player (count: the record's number),
    /// then an offered item when its profile list holds the player's profile; each with ten times the sum of the
    /// record's amounts as value (null when that overflows) and the server item icon.
    /// </summary>
    public static List<LibraryItem> ItemsOfRecord(RecordListEntry record, string? userId, string? profileId)
    {
        var made = new List<LibraryItem>(2);
        long sum = 0;
        foreach (int amount in record.Amounts) sum += amount;
        long value = sum * 10;
        if (value is > int.MaxValue or < int.MinValue) return made;
        if (userId != null && string.Equals(record.OwnerId, userId, StringComparison.Ordinal))
            made.Add(new LibraryItem { Name = record.Name, Kind = LibraryItemKind.Owned, Value = (int)value, IconName = LibraryPaths.ServerItemIcon, Count = record.Number });
        if (profileId != null && record.ProfileIds != null && record.ProfileIds.Contains(profileId))
            made.Add(new LibraryItem { Name = record.Name, Kind = LibraryItemKind.Offered, Value = (int)value, IconName = LibraryPaths.ServerItemIcon });
        return made;
    }

    /// <summary>A member every item entry must have; the entry's place (from 1) goes into the message.</summary>
    private static JsonElement Member(JsonElement entry, string key, int index) =>
        entry.TryGetProperty(key, out var value) ? value
            : throw new JsonException($"entry {index + 1} of '{LibraryKeys.LibraryListKey}' has no '{key}'");

    private static int Int(JsonElement entry, string key, int index)
    {
        var value = Member(entry, key, index);
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n)) return n;
        throw new JsonException($"an item's '{key}' must be a 32-bit integer, not {value.GetRawText()}");
    }

    private static string Kind(JsonElement e) => e.ValueKind.ToString().ToLowerInvariant();
}
