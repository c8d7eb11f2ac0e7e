using System.Globalization;
using System.Text.Json;
using Gridbots.Engine.Json;
using Gridbots.Game.Model;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Editor.Grid;

/// <summary>
/// The text of a layout file: one JSON object, without whitespace, whose one member holds an array of block objects
/// (id, type, row, column). Reading checks the whole text before anything is applied.
/// </summary>
internal static class LayoutFile
{
    /// <summary>The layout file text of the blocks, in the map's enumeration order.</summary>
    public static string Write(IReadOnlyDictionary<GridPosition, GridBlock> blocks) =>
        JsonListText.Write(GridKeys.LayoutBlocksKey, blocks, (w, entry) =>
        {
            w.WriteString(GridKeys.BlockIdKey, entry.Value.Id);
            w.WriteNumber(GridKeys.BlockTypeKey, (int)entry.Value.Type);
            w.WriteNumber(GridKeys.BlockRowKey, entry.Key.Row);
            w.WriteNumber(GridKeys.BlockColumnKey, entry.Key.Column);
        }, initialCapacity: 64 + blocks.Count * 48);

    /// <summary>
    /// The blocks of a layout file's text, in file order, checked against a grid of a side: the text must be a JSON
    /// object; its blocks member, when present, an array of objects each with an id text (any text, taken as it
    /// stands), a whole-number type (any value is kept) and a row and column inside the grid; no two blocks on one
    /// cell or with one id.
    /// Anything else raises <see cref="InvalidDataException"/> naming the file and the fault.
    /// </summary>
    public static List<(GridPosition Position, GridBlock Block)> Read(string text, int side, string? source)
    {
        ArgumentNullException.ThrowIfNull(text);
        string file = source == null ? "the layout file" : $"the layout file \"{source}\"";
        JsonDocument document;
        try
        {
            JsonTextCheck.RefuseUnpairedSurrogates(text);
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file} is not valid JSON: {JsonErrorText.Readable(e)}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{file} does not hold a JSON object");

            var result = new List<(GridPosition, GridBlock)>();
            if (!root.TryGetProperty(GridKeys.LayoutBlocksKey, out var blocks)) return result;
            if (blocks.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{file}: \"{GridKeys.LayoutBlocksKey}\" is not an array");

            var cells = new HashSet<GridPosition>();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var item in blocks.EnumerateArray())
            {
                string where = $"{file}, block {index}";
                if (item.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException($"{where} is not a JSON object");

                string id = IdText(item, where);
                int type = WholeNumber(item, GridKeys.BlockTypeKey, where);
                int row = WholeNumber(item, GridKeys.BlockRowKey, where);
                int column = WholeNumber(item, GridKeys.BlockColumnKey, where);
                var position = new GridPosition(row, column);

                if (!position.IsInside(side))
                    throw new InvalidDataException($"{where} stands at {position}, outside the {side} × {side} grid");
                if (!cells.Add(position))
                    throw new InvalidDataException($"{where} stands at {position}, where another block stands already");
                if (!ids.Add(id))
                    throw new InvalidDataException($"{where} has the id \"{id}\" of another block");

                result.Add((position, new GridBlock { Id = id, Type = (GridBlockType)type }));
                index++;
            }
            return result;
        }
    }

    private static string IdText(JsonElement item, string where)
    {
        string key = GridKeys.BlockIdKey;
        if (!item.TryGetProperty(key, out var value))
            throw new InvalidDataException($"{where} has no \"{key}\"");
        if (value.ValueKind != JsonValueKind.String)
            throw new InvalidDataException($"{where}: \"{key}\" is not a text");
        return value.GetString()!;
    }

    private static int WholeNumber(JsonElement item, string key, string where)
    {
        if (!item.TryGetProperty(key, out var value))
            throw new InvalidDataException($"{where} has no \"{key}\"");
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
            throw new InvalidDataException($"{where}: \"{key}\" is not a whole number in the 32-bit range");
        return n;
    }
}

/// <summary>Block ids as the editor gives them: the decimal text of a non-negative number, without sign or leading zeros.</summary>
internal static class BlockIds
{
    public static bool IsCanonical(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        if (id.Length > 1 && id[0] == '0') return false;
        foreach (char c in id)
            if (c < '0' || c > '9') return false;
        return true;
    }

    /// <summary>The number of a canonical id that fits an int; false for any other text.</summary>
    public static bool TryParseCanonical(string? id, out int value)
    {
        value = 0;
        return IsCanonical(id) && id!.Length <= 10
            && int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
