using System.Collections;
using System.Collections.Concurrent;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// Read-only view of one parsed reply object, with the conversion that turns raw values (texts, 64-bit
/// integers, doubles, flags, maps, lists, null) into what a record asks for. A missing key or a JSON null
/// is always null, never 0 or false.
/// </summary>
public sealed class ServiceReader
{
    private readonly IDictionary<string, object?> map;

    public ServiceReader(IDictionary<string, object?> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        this.map = map;
    }

    /// <summary>The raw value under the key; null when the key is absent.</summary>
    public object? Lookup(string key) => map.TryGetValue(key, out var value) ? value : null;

    public bool ContainsKey(string key) => map.ContainsKey(key);

    public bool HasKey(string key) => map.ContainsKey(key);

    /// <summary>The map's own key collection, in the map's order.</summary>
    public ICollection<string> Keys => map.Keys;

    public string? GetString(string key) => Lookup(key) is { } raw ? ConvertText(raw) : null;

    public ServiceInt? GetInt(string key) => Lookup(key) is { } raw ? new ServiceInt(ConvertInt(raw)) : null;

    public ServiceLong? GetLong(string key) => Lookup(key) is { } raw ? new ServiceLong(ConvertLong(raw)) : null;

    public ServiceDouble? GetDouble(string key) => Lookup(key) is { } raw ? new ServiceDouble(ConvertDouble(raw)) : null;

    public ServiceBool? GetBool(string key) => Lookup(key) is { } raw ? new ServiceBool(ConvertBool(raw)) : null;

    public T? Get<T>(string key) => ConvertTo<T>(Lookup(key));

    /// <summary>The raw value under the key when it is a JSON array; otherwise null.</summary>
    public IList? GetRawList(string key) => AsRawList(Lookup(key));

    /// <summary>
    /// A new list with each element of the array under the key converted to <typeparamref name="U"/>;
    /// null (and one debug line) when the key holds no array.
    /// </summary>
    public List<U?>? GetList<U>(string key)
    {
        var raw = GetRawList(key);
        if (raw is null)
        {
            if (ServiceLog.IsDebugEnabled)
                ServiceLog.Debug(ServiceTexts.MissingListPrefix + key + ServiceTexts.MissingListSuffix);
            return null;
        }
        var list = new List<U?>(raw.Count);
        foreach (var element in raw)
            list.Add(ConvertTo<U>(element));
        return list;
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

        var plan = Plans.GetOrAdd(target, MakePlan);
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
                throw new ArgumentException(ServiceTexts.UnsupportedTypePrefix + target.FullName + ServiceTexts.UnsupportedTypeSuffix, nameof(target));
        }
    }

    /// <summary>
    /// True when the conversion fills the type element by element from a JSON array (arrays, lists and list
    /// interfaces); records, maps and plain values are not list types.
    /// </summary>
    public static bool IsListType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type != typeof(string) && type != typeof(object) && Plans.GetOrAdd(type, MakePlan).Kind == PlanKind.List;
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
                LogNotANumber(ServiceTexts.IntConversionPrefix, raw);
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
                LogNotANumber(ServiceTexts.LongConversionPrefix, raw);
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
                LogNotANumber(ServiceTexts.DoubleConversionPrefix, raw);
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
            list.Add(element is not null && convert ? Convert(plan.ElementType!, element) : element);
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
            result.Add(pair.Key, pair.Value is not null && convert ? Convert(plan.ElementType!, pair.Value) : pair.Value);
        return result;
    }

    // The number cut toward zero; an overflow error unless -limit <= it < limit (NaN is never in range).
    private static double Whole(double number, double limit, object raw, string kind)
    {
        var whole = Math.Truncate(number);
        if (!(whole >= -limit && whole < limit))
            throw OutOfRange(raw, kind);
        return whole;
    }

    private static OverflowException OutOfRange(object raw, string kind) =>
        new(ServiceTexts.NumberRangePrefix + kind + ": " + System.Convert.ToString(raw, System.Globalization.CultureInfo.InvariantCulture));

    private static void LogNotANumber(string prefix, object raw)
    {
        if (ServiceLog.IsEnabled(ServiceLogLevel.Info))
            ServiceLog.PrintInfo(prefix + ServiceJsonAdapter.GetCodec().SerializeFull(raw));
    }

    // How a target type outside the fixed rules is made: record, settable holder, list or map, found once per type.
    private enum PlanKind { Unsupported, Record, Settable, List, Map }

    private sealed record Plan(PlanKind Kind, Func<object> Create, Type? ElementType);

    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();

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
            return Unsupported;
        }

        if (target.IsAbstract)
            return Unsupported;
        if (typeof(IDictionary).IsAssignableFrom(target))
        {
            var generic = FindGeneric(target, typeof(IDictionary<,>));
            if (generic is null)
                return MapPlan(target, typeof(object));
            var arguments = generic.GetGenericArguments();
            return arguments[0] == typeof(string) ? MapPlan(target, arguments[1]) : Unsupported;
        }
        if (typeof(IList).IsAssignableFrom(target))
        {
            var generic = FindGeneric(target, typeof(IList<>));
            return ListPlan(target, generic?.GetGenericArguments()[0] ?? typeof(object));
        }
        return Unsupported;
    }

    private static readonly Plan Unsupported = new(PlanKind.Unsupported, () => throw new InvalidOperationException(), null);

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
            throw new ArgumentException(ServiceTexts.UnsupportedTypePrefix + type.FullName + ServiceTexts.UnsupportedTypeSuffix
                + " (it has no public constructor without arguments)", nameof(type), e);
        }
    };
}
