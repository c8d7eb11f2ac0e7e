using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Engine.Json;
using Gridbots.Game.Model;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// Cleans a unit's layout and program before a match, and rewrites them into the forms the play field's units
/// read. Both are pure functions of the two texts (and the grid size).
/// </summary>
public static class UnitNormalisation
{
    /// <summary>Longest layout or program text of any unit (the game server keeps units to the same size).</summary>
    public const int MaxTextLength = UnitLimits.MaxTextLength;

    private static readonly JsonDocumentOptions _strict = new() { AllowDuplicateProperties = false };

    private static readonly JsonSerializerOptions _writeOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, WriteIndented = false };

    /// <summary>Block references sort as texts, character by character, a prefix first: "1", "10", "2".</summary>
    public static int CompareText(string? a, string? b) => string.CompareOrdinal(a, b);

    public static int CompareNumbers(int a, int b) => a.CompareTo(b);

    /// <summary>
    /// Clips the layout to the grid (the first cell of a position wins; cells outside 0 … gridSize − 1 go),
    /// renumbers the cells 0, 1, 2, … in row-major order and rewrites every reference of the program to the new
    /// numbers. References to blocks that are gone, entries left without references, steps without actions and
    /// steps that a later step covers are dropped. Text that is not of the editors' shapes throws
    /// <see cref="FormatException"/> and leaves both texts as they were.
    /// </summary>
    public static void NormaliseUnit(ref string layoutText, ref string programText, int gridSize)
    {
        var layout = ParseObject(layoutText, "layout");
        var program = ParseObject(programText, "program");

        // Layout: keep the first cell of each position inside the grid, then renumber in row-major order.
        var ids = new List<string>();
        var byPosition = new Dictionary<(int Row, int Column), JsonObject>();
        if (layout[UnitJsonKeys.LayoutCells] is JsonNode cellsNode)
        {
            if (cellsNode is not JsonArray cells) throw new FormatException("the layout's cells are not an array");
            foreach (var node in cells)
            {
                if (node is not JsonObject cell) throw new FormatException("a cell of the layout is not an object");
                int row = Int(cell[UnitJsonKeys.CellRow], "a cell's row");
                int column = Int(cell[UnitJsonKeys.CellColumn], "a cell's column");
                if (row >= gridSize || column >= gridSize || byPosition.ContainsKey((row, column))) continue;
                byPosition[(row, column)] = cell;
            }
            cells.Clear();
            for (int row = 0; row < gridSize; row++)
                for (int column = 0; column < gridSize; column++)
                {
                    if (!byPosition.TryGetValue((row, column), out var cell)) continue;
                    ids.Add(Text(cell[UnitJsonKeys.CellId]));
                    cell[UnitJsonKeys.CellId] = (ids.Count - 1).ToString(CultureInfo.InvariantCulture);
                    cells.Add(cell);
                }
        }
        var newNumber = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < ids.Count; i++) newNumber.TryAdd(ids[i], i.ToString(CultureInfo.InvariantCulture));

        // Program: from the last step to the first, so a step is compared only with the steps after it.
        if (program[UnitJsonKeys.Steps] is JsonNode stepsNode)
        {
            if (stepsNode is not JsonArray steps) throw new FormatException("the program's steps are not an array");
            var kept = new List<(Dictionary<int, HashSet<string>> Conditions, Dictionary<int, HashSet<string>> Actions)>();
            for (int i = steps.Count - 1; i >= 0; i--)
            {
                if (steps[i] is not JsonObject step) throw new FormatException("a step of the program is not an object");
                var conditions = step[UnitJsonKeys.Conditions] as JsonArray ?? throw new FormatException("a step has no conditions array");
                var actions = step[UnitJsonKeys.Actions] as JsonArray ?? throw new FormatException("a step has no actions array");
                if (actions.Count == 0)
                {
                    steps.RemoveAt(i);
                    continue;
                }
                var conditionMap = RewriteEntries(conditions, newNumber);
                var actionMap = RewriteEntries(actions, newNumber);
                if (actions.Count == 0 || kept.Any(k => Covers(k.Conditions, k.Actions, conditionMap, actionMap)))
                {
                    steps.RemoveAt(i);
                    continue;
                }
                kept.Add((conditionMap, actionMap));
            }
        }
        layoutText = layout.ToJsonString(_writeOptions);
        programText = program.ToJsonString(_writeOptions);
    }

    /// <summary>
    /// The cast-point list of a (normalised) layout and the tree-builder program of a program, replacing both
    /// texts. A layout without cells or a program without steps gives an empty list.
    /// </summary>
    public static void ConvertUnitForPlay(ref string layoutText, ref string programText)
    {
        string points = UnitForms.CastPointList(layoutText);
        string program = UnitForms.TreeProgram(programText);
        layoutText = points;
        programText = program;
    }

    /// <summary>
    /// Cleans a unit (as <see cref="NormaliseUnit"/>) and checks that the play field can take it: both texts
    /// within the size cap and of the editors' shapes, at least one block, a cast-point list and a program that
    /// the unit's tree builder can build. Returns what is wrong (with a detail for the log), or
    /// <see cref="UnitFault.None"/> with both texts replaced by their cleaned forms.
    /// </summary>
    public static UnitFault Prepare(ref string layoutText, ref string programText, int gridSize, out string detail)
    {
        ArgumentNullException.ThrowIfNull(layoutText);
        ArgumentNullException.ThrowIfNull(programText);
        detail = "";
        if (layoutText.Length > MaxTextLength || programText.Length > MaxTextLength)
        {
            detail = $"a text is longer than {MaxTextLength} characters";
            return UnitFault.TooLarge;
        }
        string layout = layoutText, program = programText, empty = "{}";
        try { NormaliseUnit(ref layout, ref empty, gridSize); }
        catch (FormatException e)
        {
            detail = e.Message;
            return UnitFault.DamagedLayout;
        }
        layout = layoutText;
        try { NormaliseUnit(ref layout, ref program, gridSize); }
        catch (FormatException e)
        {
            detail = e.Message;
            return UnitFault.DamagedProgram;
        }
        string points;
        try { points = UnitForms.CastPointList(layout); }
        catch (FormatException e)
        {
            detail = e.Message;
            return UnitFault.DamagedLayout;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var point in (JsonNode.Parse(points)![UnitJsonKeys.Points] as JsonArray)!)
            names.Add((string)point![UnitJsonKeys.PointName]!);
        if (names.Count == 0)
        {
            detail = "the layout has no blocks on the grid";
            return UnitFault.NoBlocks;
        }
        try { ProgramTreeBuilder.CheckProgram(UnitForms.TreeProgram(program), names); }
        catch (FormatException e)
        {
            detail = e.Message;
            return UnitFault.DamagedProgram;
        }
        layoutText = layout;
        programText = program;
        return UnitFault.None;
    }

    /// <summary>The number of cells of a layout text (0 without a cells array).</summary>
    public static int CountCells(string layoutText) =>
        JsonNode.Parse(layoutText)?[UnitJsonKeys.LayoutCells] is JsonArray cells ? cells.Count : 0;

    /// <summary>
    /// Rewrites the references of each entry to the new numbers and sorts them (and its tags); an entry left
    /// without references goes. Returns, per kind, every reference of the entries of that kind: the union, so
    /// that two entries of one kind are compared as the whole of what the step does with that kind.
    /// </summary>
    private static Dictionary<int, HashSet<string>> RewriteEntries(JsonArray entries, Dictionary<string, string> newNumber)
    {
        var map = new Dictionary<int, HashSet<string>>();
        for (int j = 0; j < entries.Count;)
        {
            if (entries[j] is not JsonObject entry) throw new FormatException("a block entry is not an object");
            int kind = Int(entry[UnitJsonKeys.Kind], "a block entry's kind");
            var parameters = entry[UnitJsonKeys.Parameters] as JsonObject ?? throw new FormatException("a block entry has no parameters object");
            var references = new List<string>();
            if (parameters[UnitJsonKeys.Blocks] is JsonNode blocksNode)
            {
                if (blocksNode is not JsonArray blocks) throw new FormatException("a block entry's blocks are not an array");
                foreach (var b in blocks)
                    if (newNumber.TryGetValue(Text(b), out var number)) references.Add(number);
            }
            if (references.Count == 0)
            {
                entries.RemoveAt(j);
                continue;
            }
            references.Sort(CompareText);
            parameters[UnitJsonKeys.Blocks] = new JsonArray(references.Select(r => (JsonNode?)JsonValue.Create(r)).ToArray());
            if (parameters[UnitJsonKeys.Tags] is JsonArray tags)
            {
                var values = tags.Select(t => Int(t, "a tag")).ToList();
                values.Sort(CompareNumbers);
                parameters[UnitJsonKeys.Tags] = new JsonArray(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());
            }
            if (!map.TryGetValue(kind, out var set)) map[kind] = set = new HashSet<string>(StringComparer.Ordinal);
            set.UnionWith(references);
            j++;
        }
        return map;
    }

    /// <summary>
    /// A kept step (C, A) covers a new step (c, a) when every condition kind of C is one of c with no reference
    /// outside C's, and every action kind of a is one of A with no reference outside A's.
    /// </summary>
    private static bool Covers(Dictionary<int, HashSet<string>> keptConditions, Dictionary<int, HashSet<string>> keptActions,
        Dictionary<int, HashSet<string>> conditions, Dictionary<int, HashSet<string>> actions)
    {
        foreach (var (kind, keptRefs) in keptConditions)
            if (!conditions.TryGetValue(kind, out var refs) || !refs.IsSubsetOf(keptRefs)) return false;
        foreach (var (kind, refs) in actions)
            if (!keptActions.TryGetValue(kind, out var keptRefs) || !refs.IsSubsetOf(keptRefs)) return false;
        return true;
    }

    private static JsonObject ParseObject(string text, string what)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxTextLength) throw new FormatException($"the {what} is longer than {MaxTextLength} characters");
        JsonNode? node;
        try
        {
            // Strict: a repeated member or an escape that leaves half a character would fail a later read.
            JsonTextCheck.RefuseUnpairedSurrogates(text);
            node = JsonNode.Parse(text, documentOptions: _strict);
        }
        catch (JsonException e) { throw new FormatException($"the {what} is not JSON: {e.Message}", e); }
        return node as JsonObject ?? throw new FormatException($"the {what} is not a JSON object");
    }

    private static int Int(JsonNode? node, string what)
    {
        if (node is JsonValue value && value.TryGetValue(out int n)) return n;
        if (node is JsonValue other && other.TryGetValue(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        throw new FormatException($"{what} is not an int");
    }

    /// <summary>An id as text: a string as it is, anything else as its JSON text.</summary>
    private static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : node?.ToJsonString() ?? "null";
}

/// <summary>What keeps a unit off the play field.</summary>
public enum UnitFault
{
    None,
    TooLarge,
    DamagedLayout,
    DamagedProgram,
    NoBlocks,
}
