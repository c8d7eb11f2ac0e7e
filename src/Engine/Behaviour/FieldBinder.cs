/*
 * Turns the JSON values of an asset into typed .NET values by reflection and stores them in task
 * members and tree variables. There are two ways in, Apply for a task's fields and SetFromJson for
 * a declared variable, and both hand the work to Convert, which chooses by the target type and
 * calls itself through Items and Variable for nested values. The conversion helpers throw a plain
 * FormatException without a location; the two entry points catch it and rethrow a
 * BehaviorFormatException that says where the value stands. The only state kept between calls is
 * the table of settable members per task class.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gridbots.Engine.Behaviour;

/// <summary>
/// Gives a task the field values an asset writes for it. Fields are the task class's public instance fields and
/// settable properties, matched by name (exactly, else ignoring case). Supported types: int, long, float, double,
/// bool, text, enums (number or member name), Vector2/Vector3 ([x, y] / [x, y, z]), lists and arrays of these,
/// and tree variables: {"var": "Name"} binds the field to the tree's variable, any other value makes a variable
/// of the task's own holding it.
/// </summary>
internal static class FieldBinder
{
    /// <summary>
    /// Keyed by the task's concrete class and locked on itself while read or filled. An inner map
    /// is not changed once stored, so callers read it outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> _cache = new();

    /// <summary>
    /// Sets the fields one by one as def.Fields yields them, so when one throws, those before it
    /// are already set on the task.
    /// </summary>
    public static void Apply(BehaviorTask task, TaskDefinition def, BehaviorTree tree, string where)
    {
        if (def.Fields.Count == 0) return;
        var members = Members(task.GetType());
        foreach (var (name, node) in def.Fields)
        {
            // The scan runs only when the exact name is missing. With no match FirstOrDefault
            // gives an empty pair whose Value is null, which the next check turns into the error.
            if (!members.TryGetValue(name, out var member))
                member = members.FirstOrDefault(m => string.Equals(m.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
            if (member == null) throw new BehaviorFormatException($"{where}: {task.GetType().Name} has no field '{name}'");
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            object? value;
            try { value = Convert(node, type, tree, $"{where}, field '{name}'"); }
            catch (FormatException e) { throw new BehaviorFormatException($"{where}, field '{name}': {e.Message}"); }
            if (member is FieldInfo fi) fi.SetValue(task, value);
            else ((PropertyInfo)member).SetValue(task, value);
        }
    }

    /// <summary>
    /// Inherited members count too, except those BehaviorTask itself declares: an asset cannot
    /// reach these as fields.
    /// </summary>
    private static Dictionary<string, MemberInfo> Members(Type type)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(type, out var found)) return found;
            var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (f.DeclaringType != typeof(BehaviorTask) && !f.IsInitOnly) map[f.Name] = f;
            // CanWrite is also true for a private setter, hence the IsPublic test; indexers are
            // left out because they need arguments. TryAdd lets a field keep its name against a
            // property of the same name.
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p.DeclaringType != typeof(BehaviorTask) && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
                    map.TryAdd(p.Name, p);
            _cache[type] = map;
            return map;
        }
    }

    private static object? Convert(JsonNode? node, Type type, BehaviorTree tree, string where)
    {
        // Must come before the null check: a null node still has to give the field a variable
        // object.
        if (typeof(TreeVariable).IsAssignableFrom(type)) return Variable(node, type, tree, where);
        // Null becomes the default of a plain value type, such as 0 for int, and stays null for
        // classes and nullable types.
        if (node == null)
            return type.IsValueType && Nullable.GetUnderlyingType(type) == null ? Activator.CreateInstance(type) : null;
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying == typeof(string)) return Value<string>(node, where);
        if (underlying == typeof(bool)) return Value<bool>(node, where);
        if (underlying == typeof(int)) return checked((int)Whole(node, where));
        if (underlying == typeof(long)) return Whole(node, where);
        if (underlying == typeof(float)) return (float)Number(node, where);
        if (underlying == typeof(double)) return Number(node, where);
        if (underlying.IsEnum)
        {
            // TryParse also accepts numeric text, so IsDefined is needed to refuse a number in
            // quotes that matches no member.
            if (node is JsonValue v && v.TryGetValue(out string? s))
                return Enum.TryParse(underlying, s, ignoreCase: false, out var e) && Enum.IsDefined(underlying, e!)
                    ? e : throw new FormatException($"'{s}' is not a {underlying.Name}");
            return Enum.ToObject(underlying, Whole(node, where));
        }
        if (underlying == typeof(Vector2))
        {
            var n = Numbers(node, 2, where);
            return new Vector2(n[0], n[1]);
        }
        if (underlying == typeof(Vector3))
        {
            var n = Numbers(node, 3, where);
            return new Vector3(n[0], n[1], n[2]);
        }
        if (underlying.IsArray)
        {
            var items = Items(node, underlying.GetElementType()!, tree, where);
            // The array is created with the field's own element type, since an object array could
            // not be assigned to, say, an int[] field.
            var arr = Array.CreateInstance(underlying.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(underlying)!;
            foreach (var item in Items(node, underlying.GetGenericArguments()[0], tree, where)) list.Add(item);
            return list;
        }
        throw new FormatException($"a field of type {type.Name} cannot be set from an asset");
    }

    private static List<object?> Items(JsonNode node, Type element, BehaviorTree tree, string where)
    {
        if (node is not JsonArray arr) throw new FormatException("expected an array");
        var list = new List<object?>();
        // Elements may be arrays themselves, so [[1, 2], [3, 4]] fills a list of Vector2. The
        // index added to the location travels down to BindVariable.
        for (int i = 0; i < arr.Count; i++) list.Add(Convert(arr[i], element, tree, $"{where}[{i}]"));
        return list;
    }

    private static object? Variable(JsonNode? node, Type type, BehaviorTree tree, string where)
    {
        // Only an object with this single key and a text value is a binding; anything else is
        // converted as a literal of the variable's value type.
        if (node is JsonObject obj && obj.Count == 1 && obj[BehaviorJsonKeys.Bind] is JsonValue nv && nv.TryGetValue(out string? name))
            return tree.BindVariable(name, type, where);
        if (type.IsAbstract) throw new FormatException("a field of an abstract variable type can only be bound by name");
        var v = VariableKinds.Create(type);
        // Without a written value the variable stays as VariableKinds created it.
        if (node != null)
        {
            v.Declare(Convert(node, v.ValueType, tree, where));
        }
        return v;
    }

    /// <summary>Sets a variable's value and its initial value from written JSON.</summary>
    internal static void SetFromJson(TreeVariable variable, JsonNode? node, BehaviorTree tree, string where)
    {
        // A declaration without a value leaves the variable untouched.
        if (node == null) return;
        object? value;
        try { value = Convert(node, variable.ValueType, tree, where); }
        catch (FormatException e) { throw new BehaviorFormatException($"{where}: {e.Message}"); }
        variable.Declare(value);
    }

    /// <summary>
    /// Text is not parsed into other types: "true" in quotes is refused for a bool field.
    /// </summary>
    private static T Value<T>(JsonNode node, string where) =>
        node is JsonValue v && v.TryGetValue(out T? t) && t != null ? t : throw new FormatException($"expected a {typeof(T).Name}");

    private static double Number(JsonNode node, string where)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number) return v.GetValue<double>();
        throw new FormatException("expected a number");
    }

    private static long Whole(JsonNode node, string where)
    {
        double d = Number(node, where);
        // Judged by value and not by spelling, so 2.0 gives 2 while 2.5 is refused.
        if (d != Math.Floor(d) || d < long.MinValue || d > long.MaxValue)
            throw new FormatException($"expected a whole number, not {d.ToString(CultureInfo.InvariantCulture)}");
        return (long)d;
    }

    private static float[] Numbers(JsonNode node, int count, string where)
    {
        if (node is not JsonArray arr || arr.Count != count) throw new FormatException($"expected an array of {count} numbers");
        // A null element is an error here, whereas Items would turn it into the element type's
        // default.
        return arr.Select(n => (float)Number(n ?? throw new FormatException("expected a number"), where)).ToArray();
    }
}
