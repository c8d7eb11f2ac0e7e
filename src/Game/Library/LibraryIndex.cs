using System.Text.Json;
using Gridbots.Engine.Json;

namespace Gridbots.Game.Library;

/// <summary>Reading the item library file as far as the start-up and the first screen need it: the items' names.</summary>
public static class LibraryIndex
{
    /// <summary>
    /// Characters an item name keeps at most. A name names the item's two document files, so even in three-byte
    /// characters it stays well inside the file systems' limit of 255 bytes for a file name.
    /// </summary>
    public const int MaxNameLength = 64;

    /// <summary>A name cut to <see cref="MaxNameLength"/> characters, never inside a surrogate pair.</summary>
    public static string CapName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length <= MaxNameLength) return name;
        int length = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return name[..length];
    }

    /// <summary>
    /// The item names of a library text, in list order. The text must be a JSON object; its list member, when
    /// present, an array of item objects. A library without the list member holds no items; a name that is not
    /// text is taken as its JSON text, a missing or null name as the empty name, and a name longer than
    /// <see cref="MaxNameLength"/> is cut to that length (<see cref="CapName"/>). Anything else throws
    /// <see cref="JsonException"/> with a message that says what is wrong.
    /// </summary>
    public static List<string> ReadItemNames(string text)
    {
        JsonTextCheck.RefuseUnpairedSurrogates(text);
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the library must be a JSON object, not {Kind(root)}");
        var names = new List<string>();
        if (!root.TryGetProperty(LibraryTexts.LibraryListKey, out var list)) return names;
        if (list.ValueKind != JsonValueKind.Array)
            throw new JsonException($"the member '{LibraryTexts.LibraryListKey}' must be an array, not {Kind(list)}");
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
                throw new JsonException($"every entry of '{LibraryTexts.LibraryListKey}' must be an object, not {Kind(item)}");
            names.Add(CapName(!item.TryGetProperty(LibraryTexts.ItemNameKey, out var name) ? "" : name.ValueKind switch
            {
                JsonValueKind.String => name.GetString()!,
                JsonValueKind.Null => "",
                _ => name.GetRawText(),
            }));
        }
        return names;
    }

    private static string Kind(JsonElement e) => e.ValueKind.ToString().ToLowerInvariant();
}
