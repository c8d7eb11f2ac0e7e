/*
 * Turns behaviour assets written as JSON into definitions held in memory, and writes them back
 * out. Control runs from Load through the text overload of Parse to the node overload, which hands
 * each variable and task entry to its own Parse; tasks call themselves for their children. A
 * description of the current place is passed down and grows at each level, so a
 * BehaviorFormatException says where the bad entry sits. ToJson walks the same structure the other
 * way, and Copy is ToJson followed by Parse, so whatever ToJson writes must be something Parse
 * accepts.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Engine.Json;
using Gridbots.Engine.Platform;

namespace Gridbots.Engine.Behaviour;

/// <summary>A behaviour asset whose content breaks the format.</summary>
public sealed class BehaviorFormatException : Exception
{
    public BehaviorFormatException(string message) : base(message) { }
}

/// <summary>
/// The parsed content of a behaviour asset: its declared variables and its top-level tasks. A definition is
/// never changed after parsing; trees make fresh task objects from it each time they take it in, so one
/// definition can serve any number of trees. <see cref="Copy"/> gives an independent copy.
/// </summary>
public sealed class TreeDefinition
{
    // A member named twice in one object is refused while parsing, as the asset loader does.
    private static readonly JsonDocumentOptions _parseOptions = new() { AllowDuplicateProperties = false };

    private TreeDefinition(string name, IReadOnlyList<VariableDefinition> variables, IReadOnlyList<TaskDefinition> tasks)
    {
        Name = name;
        Variables = variables;
        Tasks = tasks;
    }

    /// <summary>The asset's name (its "name" member, else the name it was parsed under).</summary>
    public string Name { get; }

    /// <summary>
    /// In asset order, with no name occurring twice; empty when the asset has no variables member
    /// or has null there.
    /// </summary>
    public IReadOnlyList<VariableDefinition> Variables { get; }

    public IReadOnlyList<TaskDefinition> Tasks { get; }

    /// <summary>Parses an asset's JSON root (for instance the root of a loaded behaviour asset).</summary>
    public static TreeDefinition Parse(JsonNode? root, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The JSON text "null" parses to a null node, so it is refused here too.
        if (root is not JsonObject obj) throw new BehaviorFormatException($"behaviour '{name}': the content is not a JSON object");
        // A name that is missing or not a text falls back to the argument without an error, so a
        // name of 5 in an asset parsed as "guard" gives "guard".
        string display = obj[BehaviorJsonKeys.Name] is JsonValue nv && nv.TryGetValue(out string? n) ? n : name;
        // Messages carry the name passed in, not the asset's own; for Load that is the resource
        // path.
        var where = $"behaviour '{name}'";
        // ToJson writes only the known members, so an unknown one let through here would be lost
        // in a copy.
        foreach (var (key, _) in obj)
            if (key is not (BehaviorJsonKeys.Name or BehaviorJsonKeys.Variables or BehaviorJsonKeys.Tasks))
                throw new BehaviorFormatException($"{where}: unknown member '{key}'");
        var variables = new List<VariableDefinition>();
        if (obj[BehaviorJsonKeys.Variables] is { } vars)
        {
            if (vars is not JsonArray arr) throw new BehaviorFormatException($"{where}: '{BehaviorJsonKeys.Variables}' is not an array");
            foreach (var v in arr) variables.Add(VariableDefinition.Parse(v, where));
            // Names are compared with case, so "hp" and "Hp" may stand together while a second
            // "hp" is refused.
            var twice = variables.GroupBy(v => v.Name).FirstOrDefault(g => g.Count() > 1);
            if (twice != null) throw new BehaviorFormatException($"{where}: variable '{twice.Key}' is declared twice");
        }
        var tasks = new List<TaskDefinition>();
        if (obj[BehaviorJsonKeys.Tasks] is { } list)
        {
            if (list is not JsonArray arr) throw new BehaviorFormatException($"{where}: '{BehaviorJsonKeys.Tasks}' is not an array");
            // Indexes count from 0 and nest with the class names, as in "behaviour 'guard', task 1
            // (Sequence), child 0".
            for (int i = 0; i < arr.Count; i++) tasks.Add(TaskDefinition.Parse(arr[i], $"{where}, task {i}"));
        }
        return new TreeDefinition(display, variables, tasks);
    }

    /// <summary>Parses asset text.</summary>
    public static TreeDefinition Parse(string json, string name)
    {
        JsonNode? root;
        try
        {
            // Inside the try, so a JsonException from this check or from the parser reaches the
            // caller as a format error.
            JsonTextCheck.RefuseUnpairedSurrogates(json);
            root = JsonNode.Parse(json, null, _parseOptions);
        }
        catch (JsonException e) { throw new BehaviorFormatException($"behaviour '{name}': not JSON ({e.Message})"); }
        return Parse(root, name);
    }

    /// <summary>Loads and parses the asset at a resource path afresh; null when there is none.</summary>
    public static TreeDefinition? Load(IResourceStore store, string path)
    {
        ArgumentNullException.ThrowIfNull(store);
        // The store is asked on each call and nothing is kept here. Only a null text means "no
        // asset"; an empty text goes on to Parse and fails there.
        var text = store.LoadText(path);
        return text == null ? null : Parse(text, path);
    }

    /// <summary>An independent copy.</summary>
    public TreeDefinition Copy() => Parse(ToJson(), Name);

    /// <summary>The definition in the asset format.</summary>
    public JsonObject ToJson()
    {
        var obj = new JsonObject { [BehaviorJsonKeys.Name] = Name };
        // Left out when empty, which Parse reads back as an empty list. The tasks member below is
        // written even with no tasks.
        if (Variables.Count > 0) obj[BehaviorJsonKeys.Variables] = new JsonArray(Variables.Select(v => (JsonNode)v.ToJson()).ToArray());
        obj[BehaviorJsonKeys.Tasks] = new JsonArray(Tasks.Select(t => (JsonNode)t.ToJson()).ToArray());
        return obj;
    }

    public override string ToString() => Name;
}

/// <summary>A variable an asset declares: its name, kind and initial value.</summary>
public sealed class VariableDefinition
{
    /// <summary>
    /// A private clone with no parent node. A JsonNode can be changed and can belong to only one
    /// parent, so it is cloned again whenever it is handed out or written.
    /// </summary>
    private readonly JsonNode? _value;

    private VariableDefinition(string name, string kind, JsonNode? value)
    {
        Name = name;
        Kind = kind;
        _value = value;
    }

    public string Name { get; }

    /// <summary>
    /// One of VariableKinds.Names, since Parse refuses any other; code that looks the type up again
    /// will find it.
    /// </summary>
    public string Kind { get; }

    /// <summary>The initial value as written, or null.</summary>
    public JsonNode? Value => _value?.DeepClone();

    /// <summary>
    /// Checks names and structure only. The value is kept as written and not compared with the
    /// kind, so a text under the kind "int" passes this step.
    /// </summary>
    internal static VariableDefinition Parse(JsonNode? node, string where)
    {
        if (node is not JsonObject obj) throw new BehaviorFormatException($"{where}: a variable is not an object");
        string name = Text(obj, BehaviorJsonKeys.VariableName, where) ?? throw new BehaviorFormatException($"{where}: a variable has no name");
        string kind = Text(obj, BehaviorJsonKeys.VariableKind, where) ?? throw new BehaviorFormatException($"{where}: variable '{name}' has no kind");
        // The lookup is case-sensitive: "float" is known, "Float" is not.
        if (VariableKinds.TypeOf(kind) == null)
            throw new BehaviorFormatException($"{where}: variable '{name}' has the unknown kind '{kind}' (known: {string.Join(", ", VariableKinds.Names)})");
        foreach (var (key, _) in obj)
            if (key is not (BehaviorJsonKeys.VariableName or BehaviorJsonKeys.VariableKind or BehaviorJsonKeys.VariableValue))
                throw new BehaviorFormatException($"{where}: variable '{name}' has the unknown member '{key}'");
        // A missing value and a JSON null both end up as null here, and ToJson then omits the
        // member.
        return new VariableDefinition(name, kind, obj[BehaviorJsonKeys.VariableValue]?.DeepClone());
    }

    internal JsonObject ToJson()
    {
        var obj = new JsonObject { [BehaviorJsonKeys.VariableName] = Name, [BehaviorJsonKeys.VariableKind] = Kind };
        if (_value != null) obj[BehaviorJsonKeys.VariableValue] = _value.DeepClone();
        return obj;
    }

    /// <summary>
    /// Returns null for a missing member or a JSON null, leaving the caller to refuse it or use a
    /// default. Any other non-text throws; a number is not converted.
    /// </summary>
    internal static string? Text(JsonObject obj, string key, string where)
    {
        var node = obj[key];
        if (node == null) return null;
        if (node is JsonValue v && v.TryGetValue(out string? s)) return s;
        throw new BehaviorFormatException($"{where}: '{key}' is not a text");
    }
}

/// <summary>One task of an asset: its class name, label, composite settings, children and field values.</summary>
public sealed class TaskDefinition
{
    /// <summary>
    /// A field written as JSON null keeps its key with a null value. Field returns null for that
    /// and for an absent field alike; FieldPaths tells them apart.
    /// </summary>
    private readonly Dictionary<string, JsonNode?> _fields;

    private TaskDefinition(string type, string label, AbortMode abort, IReadOnlyList<TaskDefinition>? children,
        IReadOnlyList<string>? behaviors, Dictionary<string, JsonNode?> fields)
    {
        Type = type;
        Label = label;
        Abort = abort;
        Children = children;
        Behaviors = behaviors;
        _fields = fields;
    }

    /// <summary>The task class name, looked up in a <see cref="TaskRegistry"/>.</summary>
    public string Type { get; }

    public string Label { get; }

    public AbortMode Abort { get; }

    /// <summary>A composite's children; null when the entry has none.</summary>
    public IReadOnlyList<TaskDefinition>? Children { get; }

    /// <summary>A reference task's asset paths; null when the entry names none.</summary>
    public IReadOnlyList<string>? Behaviors { get; }

    public IReadOnlyCollection<string> FieldPaths => _fields.Keys;

    /// <summary>The written value of a field (a copy), or null.</summary>
    public JsonNode? Field(string name) => _fields.TryGetValue(name, out var v) ? v?.DeepClone() : null;

    /// <summary>
    /// Hands out the stored nodes themselves, not copies. Clone a node before changing it or adding
    /// it to other JSON, or this definition changes with it.
    /// </summary>
    internal IReadOnlyDictionary<string, JsonNode?> Fields => _fields;

    internal static TaskDefinition Parse(JsonNode? node, string where)
    {
        if (node is not JsonObject obj) throw new BehaviorFormatException($"{where}: not a JSON object");
        // Only the presence of a class name is checked; it is not looked up here, so an unknown
        // class still parses.
        string type = VariableDefinition.Text(obj, BehaviorJsonKeys.Task, where)
            ?? throw new BehaviorFormatException($"{where}: no '{BehaviorJsonKeys.Task}' member naming the task class");
        where = $"{where} ({type})";
        string label = VariableDefinition.Text(obj, BehaviorJsonKeys.Label, where) ?? "";
        var abort = AbortMode.None;
        if (VariableDefinition.Text(obj, BehaviorJsonKeys.Abort, where) is string a)
            abort = a switch
            {
                BehaviorJsonKeys.AbortNone => AbortMode.None,
                BehaviorJsonKeys.AbortSelf => AbortMode.Self,
                BehaviorJsonKeys.AbortLowerPriority => AbortMode.LowerPriority,
                BehaviorJsonKeys.AbortBoth => AbortMode.Both,
                _ => throw new BehaviorFormatException($"{where}: unknown abort '{a}'"),
            };
        // Null and empty stay distinct: no children member gives null, "[]" gives an empty list.
        // ToJson keeps the difference, and behaviors work the same way.
        List<TaskDefinition>? children = null;
        if (obj[BehaviorJsonKeys.Children] is { } c)
        {
            if (c is not JsonArray arr) throw new BehaviorFormatException($"{where}: '{BehaviorJsonKeys.Children}' is not an array");
            children = new List<TaskDefinition>();
            for (int i = 0; i < arr.Count; i++) children.Add(Parse(arr[i], $"{where}, child {i}"));
        }
        List<string>? behaviors = null;
        if (obj[BehaviorJsonKeys.Behaviors] is { } b)
        {
            if (b is not JsonArray arr) throw new BehaviorFormatException($"{where}: '{BehaviorJsonKeys.Behaviors}' is not an array");
            behaviors = new List<string>();
            foreach (var p in arr)
            {
                // A null entry, a non-text or an empty text fails the whole asset; none is
                // skipped.
                if (p is JsonValue pv && pv.TryGetValue(out string? path) && path.Length > 0) behaviors.Add(path);
                else throw new BehaviorFormatException($"{where}: '{BehaviorJsonKeys.Behaviors}' holds something that is not a resource path");
            }
        }
        var fields = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        if (obj[BehaviorJsonKeys.Fields] is { } f)
        {
            if (f is not JsonObject fo) throw new BehaviorFormatException($"{where}: '{BehaviorJsonKeys.Fields}' is not an object");
            foreach (var (key, value) in fo) fields[key] = value?.DeepClone();
        }
        foreach (var (key, _) in obj)
            if (key is not (BehaviorJsonKeys.Task or BehaviorJsonKeys.Label or BehaviorJsonKeys.Abort or BehaviorJsonKeys.Children
                or BehaviorJsonKeys.Behaviors or BehaviorJsonKeys.Fields))
                throw new BehaviorFormatException($"{where}: unknown member '{key}'");
        return new TaskDefinition(type, label, abort, children, behaviors, fields);
    }

    internal JsonObject ToJson()
    {
        var obj = new JsonObject { [BehaviorJsonKeys.Task] = Type };
        if (Label.Length > 0) obj[BehaviorJsonKeys.Label] = Label;
        // None is omitted because Parse assumes it when the member is absent. With None excluded,
        // the last arm below stands for Both.
        if (Abort != AbortMode.None)
            obj[BehaviorJsonKeys.Abort] = Abort switch
            {
                AbortMode.Self => BehaviorJsonKeys.AbortSelf,
                AbortMode.LowerPriority => BehaviorJsonKeys.AbortLowerPriority,
                _ => BehaviorJsonKeys.AbortBoth,
            };
        if (Children != null) obj[BehaviorJsonKeys.Children] = new JsonArray(Children.Select(c => (JsonNode)c.ToJson()).ToArray());
        if (Behaviors != null) obj[BehaviorJsonKeys.Behaviors] = new JsonArray(Behaviors.Select(p => (JsonNode)JsonValue.Create(p)!).ToArray());
        if (_fields.Count > 0)
        {
            var fo = new JsonObject();
            // Cloned because adding a stored node would make this output its parent, and the next
            // ToJson call would then throw.
            foreach (var (k, v) in _fields) fo[k] = v?.DeepClone();
            obj[BehaviorJsonKeys.Fields] = fo;
        }
        return obj;
    }
}
