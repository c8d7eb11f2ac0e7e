using System.Collections;
using System.Collections.Concurrent;
using NodeKind = Gridbots.Game.Net.Service.ServiceJsonDocument.NodeKind;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// Read-only view of one parsed reply object, with the conversion that turns raw values (texts, 64-bit
/// integers, doubles, flags, maps, lists, null) into what a record asks for. A missing key or a JSON null
/// is always null, never 0 or false.
/// </summary>
/// <remarks>
/// A reader made by <see cref="ReadJson{T}"/> looks at the JSON text itself rather than at a map: texts and
/// numbers are taken straight from it, and a raw value is only built when a caller asks for one. Such a
/// reader is valid while its record reads; kept longer, it refuses with <see cref="ObjectDisposedException"/>.
/// </remarks>
public sealed class ServiceReader
{
    private readonly IDictionary<string, object?>? _map;
    private readonly ServiceJsonDocument? _document;
    private readonly int _node;
    private readonly int _generation;
    private int _hint;

    public ServiceReader(IDictionary<string, object?> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        _map = map;
    }

    private ServiceReader(ServiceJsonDocument document, int node)
    {
        _document = document;
        _node = node;
        _generation = document.Generation;
        _hint = node + 1;
    }

    /// <summary>
    /// Reads the JSON text straight into a <typeparamref name="T"/>: the same result, and the same errors, as
    /// <see cref="ConvertTo{T}"/> of the codec's parsed form of the text, without building that form first.
    /// A null text gives null.
    /// </summary>
    public static T? ReadJson<T>(string? text)
    {
        if (text is null)
            return default;
        var document = ServiceJsonDocument.Read(text);
        try
        {
            return ConvertNode<T>(document, 0);
        }
        finally
        {
            document.Release();
        }
    }

    /// <summary>
    /// <see cref="ReadJson{T}"/> of a successful reply, which must hold an array for a list type and an object
    /// for any other type (or null).
    /// </summary>
    internal static T? ReadReplyJson<T>(string text)
    {
        var document = ServiceJsonDocument.Read(text);
        try
        {
            var kind = document[0].Kind;
            if (kind != NodeKind.Null)
            {
                if (IsListType(typeof(T)))
                {
                    if (kind != NodeKind.Array)
                        throw new InvalidCastException(ServiceStrings.ReplyNotAList + Describe(kind));
                }
                else if (kind != NodeKind.Object)
                    throw new InvalidCastException(ServiceStrings.ReplyNotAnObject + Describe(kind));
            }
            return ConvertNode<T>(document, 0);
        }
        finally
        {
            document.Release();
        }
    }

    private static string Describe(NodeKind kind) => kind switch
    {
        NodeKind.Object => ServiceStrings.AnObject,
        NodeKind.Array => ServiceStrings.AnArray,
        NodeKind.String => ServiceStrings.AText,
        NodeKind.True or NodeKind.False => ServiceStrings.AFlag,
        _ => ServiceStrings.ANumber,
    };

    /// <summary>The raw value under the key; null when the key is absent.</summary>
    public object? Lookup(string key)
    {
        if (_map is not null)
            return _map.TryGetValue(key, out var value) ? value : null;
        var node = Find(key);
        return node < 0 ? null : _document!.Materialize(node);
    }

    public bool ContainsKey(string key) => _map?.ContainsKey(key) ?? Find(key) >= 0;

    public bool HasKey(string key) => ContainsKey(key);

    /// <summary>The map's own key collection, in the map's order.</summary>
    public ICollection<string> Keys => _map?.Keys ?? Document.KeysOf(_node);

    public string? GetString(string key)
    {
        if (_map is not null)
            return Lookup(key) is { } raw ? ConvertText(raw) : null;
        var node = Find(key);
        if (node < 0)
            return null;
        ref readonly var found = ref _document![node];
        return found.Kind switch
        {
            NodeKind.Null => null,
            NodeKind.String => _document.StringOf(found),
            _ => ConvertText(_document.Materialize(node)!),
        };
    }

    public ServiceInt? GetInt(string key) => _map is not null
        ? Lookup(key) is { } raw ? new ServiceInt(ConvertInt(raw)) : null
        : NodeOf(key) is var node and >= 0 ? new ServiceInt(IntOf(_document!, node)) : null;

    public ServiceLong? GetLong(string key) => _map is not null
        ? Lookup(key) is { } raw ? new ServiceLong(ConvertLong(raw)) : null
        : NodeOf(key) is var node and >= 0 ? new ServiceLong(LongOf(_document!, node)) : null;

    public ServiceDouble? GetDouble(string key) => _map is not null
        ? Lookup(key) is { } raw ? new ServiceDouble(ConvertDouble(raw)) : null
        : NodeOf(key) is var node and >= 0 ? new ServiceDouble(DoubleOf(_document!, node)) : null;

    public ServiceBool? GetBool(string key) => _map is not null
        ? Lookup(key) is { } raw ? new ServiceBool(ConvertBool(raw)) : null
        : NodeOf(key) is var node and >= 0 ? new ServiceBool(BoolOf(_document!, node)) : null;

    public T? Get<T>(string key)
    {
        if (_map is not null)
            return ConvertTo<T>(Lookup(key));
        var node = Find(key);
        return node < 0 ? default : ConvertNode<T>(_document!, node);
    }

    /// <summary>The raw value under the key when it is a JSON array; otherwise null.</summary>
    public IList? GetRawList(string key)
    {
        if (_map is not null)
            return AsRawList(Lookup(key));
        var node = Find(key);
        return node >= 0 && _document![node].Kind == NodeKind.Array ? (IList?)_document.Materialize(node) : null;
    }

    /// <summary>
    /// A new list with each element of the array under the key converted to <typeparamref name="U"/>;
    /// null (and one debug line) when the key holds no array.
    /// </summary>
    public List<U?>? GetList<U>(string key)
    {
        if (_map is not null)
        {
            var raw = GetRawList(key);
            if (raw is null)
                return MissingList<U>(key);
            var list = new List<U?>(raw.Count);
            foreach (var element in raw)
                list.Add(ConvertTo<U>(element));
            return list;
        }
        var node = Find(key);
        if (node < 0 || _document![node].Kind != NodeKind.Array)
            return MissingList<U>(key);
        return NodeList<U>(_document, node);
    }

    private static List<U?>? MissingList<U>(string key)
    {
        if (ServiceLog.IsDebugEnabled)
            ServiceLog.Debug("service reader: no list under key '" + key + "'");
        return null;
    }

    private ServiceJsonDocument Document
    {
        get
        {
            if (_document!.Generation != _generation)
                throw new ObjectDisposedException(nameof(ServiceReader), ServiceStrings.ReaderOutlivedReply);
            return _document;
        }
    }

    // The value node under the key, or -1.
    private int Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Document.FindMember(_node, key, ref _hint);
    }

    // The value node under the key when it holds a value other than null, or -1.
    private int NodeOf(string key)
    {
        var node = Find(key);
        return node >= 0 && _document![node].Kind != NodeKind.Null ? node : -1;
    }

    private static List<U?> NodeList<U>(ServiceJsonDocument document, int node)
    {
        var list = new List<U?>(document[node].Count);
        foreach (var element in document.Elements(node))
            list.Add(ConvertNode<U>(document, element));
        return list;
    }

    private static int IntOf(ServiceJsonDocument document, int node)
    {
        ref readonly var found = ref document[node];
        return found.Kind == NodeKind.Integer && found.Bits is >= int.MinValue and <= int.MaxValue
            ? (int)found.Bits
            : ConvertInt(document.Materialize(node)!);
    }

    private static long LongOf(ServiceJsonDocument document, int node)
    {
        ref readonly var found = ref document[node];
        return found.Kind == NodeKind.Integer ? found.Bits : ConvertLong(document.Materialize(node)!);
    }

    private static double DoubleOf(ServiceJsonDocument document, int node)
    {
        ref readonly var found = ref document[node];
        return found.Kind switch
        {
            NodeKind.Double => found.DoubleValue,
            NodeKind.Integer => found.Bits,
            _ => ConvertDouble(document.Materialize(node)!),
        };
    }

    private static bool BoolOf(ServiceJsonDocument document, int node) => document[node].Kind switch
    {
        NodeKind.True => true,
        NodeKind.False => false,
        _ => ConvertBool(document.Materialize(node)!),
    };

    // The node converted as ConvertTo converts its raw value; records and lists are read from the nodes.
    private static T? ConvertNode<T>(ServiceJsonDocument document, int node)
    {
        var kind = document[node].Kind;
        if (kind == NodeKind.Null)
            return default;
        if (typeof(T) == typeof(string))
            return kind == NodeKind.String ? (T)(object)document.StringOf(document[node]) : ConvertTo<T>(document.Materialize(node));
        if (typeof(T) == typeof(ServiceInt))
            return (T)(object)new ServiceInt(IntOf(document, node));
        if (typeof(T) == typeof(ServiceLong))
            return (T)(object)new ServiceLong(LongOf(document, node));
        if (typeof(T) == typeof(ServiceDouble))
            return (T)(object)new ServiceDouble(DoubleOf(document, node));
        if (typeof(T) == typeof(ServiceBool))
            return (T)(object)new ServiceBool(BoolOf(document, node));
        return (T?)ConvertNode(typeof(T), document, node);
    }

    private static object? ConvertNode(Type target, ServiceJsonDocument document, int node)
    {
        var kind = document[node].Kind;
        if (kind == NodeKind.Null)
            return null;
        if (target != typeof(object) && kind is NodeKind.Object or NodeKind.Array)
        {
            var plan = _plans.GetOrAdd(target, MakePlan);
            if (plan.Kind == PlanKind.Record && kind == NodeKind.Object)
            {
                var record = (IServiceSerializable)plan.Create();
                record.ReadFields(new ServiceReader(document, node));
                return record;
            }
            if (plan.Kind == PlanKind.List && kind == NodeKind.Array && !target.IsArray)
            {
                var convert = plan.ElementType != typeof(object);
                var list = (IList)plan.Create();
                foreach (var element in document.Elements(node))
                    list.Add(convert ? Held(ConvertNode(plan.ElementType!, document, element), plan.ElementType!) : document.Materialize(element));
                return list;
            }
        }
        return Convert(target, document.Materialize(node)!);
    }

    /// <summary>Converts a raw value to <typeparamref name="T"/>; null stays null.</summary>
    public static T? ConvertTo<T>(object? raw)
    {
        if (raw is null)
            return default;
        if (typeof(T) == typeof(string))
            return (T)(object)ConvertText(raw);
        if (typeof(T) == typeof(ServiceInt))
            return (T)(object)new ServiceInt(ConvertInt(raw));
        if (typeof(T) == typeof(ServiceLong))
            return (T)(object)new ServiceLong(ConvertLong(raw));
        if (typeof(T) == typeof(ServiceDouble))
            return (T)(object)new ServiceDouble(ConvertDouble(raw));
        if (typeof(T) == typeof(ServiceBool))
            return (T)(object)new ServiceBool(ConvertBool(raw));
        return (T)Convert(typeof(T), raw);
    }

    /// <summary>Converts a present raw value to the target type, taking the first rule that matches.</summary>
    public static object Convert(Type target, object raw)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(raw);
        if (raw.GetType() == target || target == typeof(object))
            return raw;
        if (target == typeof(int))
            return ConvertInt(raw);
        if (target == typeof(long))
            return ConvertLong(raw);
        if (target == typeof(double))
            return ConvertDouble(raw);
        if (target == typeof(bool))
            return ConvertBool(raw);
        if (target == typeof(string))
            return ConvertText(raw);
        if (target == typeof(ServiceInt))
            return new ServiceInt(ConvertInt(raw));
        if (target == typeof(ServiceLong))
            return new ServiceLong(ConvertLong(raw));
        if (target == typeof(ServiceDouble))
            return new ServiceDouble(ConvertDouble(raw));
        if (target == typeof(ServiceBool))
            return new ServiceBool(ConvertBool(raw));

        var plan = _plans.GetOrAdd(target, MakePlan);
        switch (plan.Kind)
        {
            case PlanKind.Record:
            {
                var rawMap = AsRawMap(raw, target);
                var record = (IServiceSerializable)plan.Create();
                record.ReadFields(new ServiceReader(rawMap));
                return record;
            }
            case PlanKind.Settable:
            {
                var rawMap = AsRawMap(raw, target);
                var holder = (IServiceSettable)plan.Create();
                holder.SetFromObject(rawMap);
                return holder;
            }
            case PlanKind.List:
                return ConvertList(plan, raw, target);
            case PlanKind.Map:
                return ConvertMap(plan, raw, target);
            default:
                throw new ArgumentException(ServiceStrings.UnsupportedTypePrefix + target.FullName, nameof(target));
        }
    }

    /// <summary>
    /// True when the conversion fills the type element by element from a JSON array (arrays, lists and list
    /// interfaces); records, maps and plain values are not list types.
    /// </summary>
    public static bool IsListType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type != typeof(string) && type != typeof(object) && _plans.GetOrAdd(type, MakePlan).Kind == PlanKind.List;
    }

    /// <summary>A whole number to int: a 64-bit value beyond the 32-bit range is an overflow error, a fraction is cut toward zero.</summary>
    public static int ConvertInt(object raw)
    {
        switch (raw)
        {
            case int number:
                return number;
            case long number:
                if (number is < int.MinValue or > int.MaxValue)
                    throw OutOfRange(raw, "int");
                return (int)number;
            case double number:
                return (int)Whole(number, 2147483648.0, raw, "int");
            default:
                LogNotANumber("service reader: not a number, int 0 used for ", raw);
                return 0;
        }
    }

    /// <summary>A whole number to long: an int is widened, a fraction is cut toward zero, a double beyond the range is an overflow error.</summary>
    public static long ConvertLong(object raw)
    {
        switch (raw)
        {
            case int number:
                return number;
            case long number:
                return number;
            case double number:
                // 2^63 itself is out of range; every double below it converts exactly.
                return (long)Whole(number, 9223372036854775808.0, raw, "long");
            default:
                LogNotANumber("service reader: not a number, long 0 used for ", raw);
                return 0;
        }
    }

    public static double ConvertDouble(object raw)
    {
        switch (raw)
        {
            case int number:
                return number;
            case long number:
                return number;
            case double number:
                return number;
            default:
                LogNotANumber("service reader: not a number, double 0 used for ", raw);
                return 0.0;
        }
    }

    public static bool ConvertBool(object raw) => raw is bool flag
        ? flag
        : throw new InvalidCastException($"a {raw.GetType().Name} value cannot be read as a flag");

    public static string ConvertText(object raw) => raw as string
        ?? throw new InvalidCastException($"a {raw.GetType().Name} value cannot be read as a text");

    private static IList? AsRawList(object? raw) => raw is IList list and not IDictionary ? list : null;

    private static IDictionary<string, object?> AsRawMap(object raw, Type target) =>
        raw as IDictionary<string, object?>
        ?? throw new InvalidCastException($"a {raw.GetType().Name} value cannot be read as {target.Name}: a JSON object is needed");

    private static object ConvertList(Plan plan, object raw, Type target)
    {
        var rawList = AsRawList(raw)
            ?? throw new InvalidCastException($"a {raw.GetType().Name} value cannot be read as {target.Name}: a JSON array is needed");
        var convert = plan.ElementType != typeof(object);
        var list = target.IsArray ? new List<object?>(rawList.Count) : (IList)plan.Create();
        foreach (var element in rawList)
            list.Add(element is not null && convert ? Convert(plan.ElementType!, element) : Held(element, plan.ElementType!));
        if (!target.IsArray)
            return list;
        var array = Array.CreateInstance(plan.ElementType!, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    private static object ConvertMap(Plan plan, object raw, Type target)
    {
        var rawMap = AsRawMap(raw, target);
        var convert = plan.ElementType != typeof(object);
        var result = (IDictionary)plan.Create();
        foreach (var pair in rawMap)
            result.Add(pair.Key, pair.Value is not null && convert ? Convert(plan.ElementType!, pair.Value) : Held(pair.Value, plan.ElementType!));
        return result;
    }

    // A null element or map value stays null, unless the list or map holds plain values, which cannot be null.
    private static object? Held(object? value, Type element) =>
        value is null && element.IsValueType && Nullable.GetUnderlyingType(element) is null
            ? throw new InvalidCastException($"null cannot be read as {element.Name}: a list or map of {element.Name} values holds no null")
            : value;

    // The number cut toward zero; an overflow error unless -limit <= it < limit (NaN is never in range).
    private static double Whole(double number, double limit, object raw, string kind)
    {
        var whole = Math.Truncate(number);
        if (!(whole >= -limit && whole < limit))
            throw OutOfRange(raw, kind);
        return whole;
    }

    private static OverflowException OutOfRange(object raw, string kind) =>
        new(ServiceStrings.NumberRangePrefix + kind + ": " + System.Convert.ToString(raw, System.Globalization.CultureInfo.InvariantCulture));

    private static void LogNotANumber(string prefix, object raw)
    {
        if (ServiceLog.IsEnabled(ServiceLogLevel.Info))
            ServiceLog.PrintInfo(prefix + ServiceJsonAdapter.GetCodec().SerializeFull(raw));
    }

    // How a target type outside the fixed rules is made: record, settable holder, list or map, found once per type.
    private enum PlanKind { Unsupported, Record, Settable, List, Map }

    private sealed record Plan(PlanKind Kind, Func<object> Create, Type? ElementType);

    private static readonly ConcurrentDictionary<Type, Plan> _plans = new();

    private static Plan MakePlan(Type target)
    {
        if (typeof(IServiceSerializable).IsAssignableFrom(target))
            return new Plan(PlanKind.Record, Factory(target), null);
        if (typeof(IServiceSettable).IsAssignableFrom(target))
            return new Plan(PlanKind.Settable, Factory(target), null);

        if (target.IsArray && target.GetArrayRank() == 1)
            return new Plan(PlanKind.List, () => throw new InvalidOperationException(), target.GetElementType()!);

        if (target.IsInterface)
        {
            if (target.IsGenericType)
            {
                var definition = target.GetGenericTypeDefinition();
                var arguments = target.GetGenericArguments();
                if (definition == typeof(IList<>) || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>)
                    || definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>))
                    return ListPlan(typeof(List<>).MakeGenericType(arguments[0]), arguments[0]);
                if ((definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>)) && arguments[0] == typeof(string))
                    return MapPlan(typeof(OrderedDictionary<,>).MakeGenericType(arguments), arguments[1]);
            }
            else if (target == typeof(IList) || target == typeof(ICollection) || target == typeof(IEnumerable))
                return ListPlan(typeof(List<object?>), typeof(object));
            else if (target == typeof(IDictionary))
                return MapPlan(typeof(OrderedDictionary<string, object?>), typeof(object));
            return _unsupported;
        }

        if (target.IsAbstract)
            return _unsupported;
        if (typeof(IDictionary).IsAssignableFrom(target))
        {
            var generic = FindGeneric(target, typeof(IDictionary<,>));
            if (generic is null)
                return MapPlan(target, typeof(object));
            var arguments = generic.GetGenericArguments();
            return arguments[0] == typeof(string) ? MapPlan(target, arguments[1]) : _unsupported;
        }
        if (typeof(IList).IsAssignableFrom(target))
        {
            var generic = FindGeneric(target, typeof(IList<>));
            return ListPlan(target, generic?.GetGenericArguments()[0] ?? typeof(object));
        }
        return _unsupported;
    }

    private static readonly Plan _unsupported = new(PlanKind.Unsupported, () => throw new InvalidOperationException(), null);

    private static Plan ListPlan(Type concrete, Type element) => new(PlanKind.List, Factory(concrete), element);

    private static Plan MapPlan(Type concrete, Type value) => new(PlanKind.Map, Factory(concrete), value);

    private static Type? FindGeneric(Type type, Type definition) =>
        type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == definition);

    private static Func<object> Factory(Type type) => () =>
    {
        try
        {
            return Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException e)
        {
            throw new ArgumentException(ServiceStrings.UnsupportedTypePrefix + type.FullName
                + ServiceStrings.NoParameterlessConstructor, nameof(type), e);
        }
    };
}
