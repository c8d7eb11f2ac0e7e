using System.Collections;
using System.Runtime.CompilerServices;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// The map into which a record puts its fields, keyed by text in the order the keys were first put.
/// Plain numbers and flags are stored as new value boxes; texts, boxes, records, maps and lists are stored
/// as the same objects. Null values are never stored; a second put under a key replaces the value in place.
/// </summary>
/// <remarks>
/// A writer made by the codec for one record keeps its entries in a flat list instead of a map, and plain
/// numbers and flags unboxed, so that a request body is written without a map per record. The first call of
/// <see cref="GetMap"/> turns such a writer into the map form, with the same entries in the same order.
/// </remarks>
public sealed class ServiceWriter
{
    private OrderedDictionary<string, object?>? _map;

    // The flat form: entries in the order of their keys' first put, and an open-addressing index of entry
    // numbers plus one (0 is a free slot), so a repeated key is found without comparing it to every key.
    private Entry[] _entries = [];
    private int _count;
    private int[] _slots = [];

    public ServiceWriter() : this(omitSecrets: false) { }

    /// <param name="omitSecrets">True for the diagnostic form: <see cref="PutSecret"/> then stores nothing.</param>
    public ServiceWriter(bool omitSecrets)
    {
        _map = new OrderedDictionary<string, object?>();
        OmitsSecrets = omitSecrets;
    }

    // A flat writer for the codec, reused record after record (no map until a caller asks for one).
    private ServiceWriter(Entry[] entries)
    {
        _entries = entries;
    }

    internal static ServiceWriter CreateFlat() => new(entries: []);

    /// <summary>True when the writer serves a diagnostic text and leaves secret fields out.</summary>
    public bool OmitsSecrets { get; private set; }

    /// <summary>The record map itself, not a copy.</summary>
    public OrderedDictionary<string, object?> GetMap()
    {
        if (_map is not null)
            return _map;
        var map = new OrderedDictionary<string, object?>(_count);
        for (var i = 0; i < _count; i++)
            map.Add(_entries[i].Key, _entries[i].Boxed());
        ClearEntries();
        _map = map;
        return map;
    }

    public void PutString(string key, string? value) => Put(key, value);

    /// <summary>Puts a secret text (a password, a session token): like <see cref="PutString"/>, except in the diagnostic form.</summary>
    public void PutSecret(string key, string? value)
    {
        if (!OmitsSecrets)
            Put(key, value);
    }

    public void PutBool(string key, bool value)
    {
        if (_map is null)
            PutEntry(key, new Entry(key, null, EntryKind.Bool, value ? 1 : 0));
        else
            Put(key, new ServiceBool(value));
    }

    public void PutInt(string key, int value)
    {
        if (_map is null)
            PutEntry(key, new Entry(key, null, EntryKind.Int, value));
        else
            Put(key, new ServiceInt(value));
    }

    public void PutLong(string key, long value)
    {
        if (_map is null)
            PutEntry(key, new Entry(key, null, EntryKind.Long, value));
        else
            Put(key, new ServiceLong(value));
    }

    public void PutDouble(string key, double value)
    {
        if (_map is null)
            PutEntry(key, new Entry(key, null, EntryKind.Double, BitConverter.DoubleToInt64Bits(value)));
        else
            Put(key, new ServiceDouble(value));
    }

    public void PutValue<T>(string key, IServiceValue<T>? box) => Put(key, box);

    public void PutRecord(string key, IServiceSerializable? record) => Put(key, record);

    /// <summary>Puts a text-keyed map (the same object).</summary>
    [OverloadResolutionPriority(1)]
    public void PutMap<TValue>(string key, IDictionary<string, TValue>? value) => Put(key, value);

    /// <summary>Puts an untyped map (the same object).</summary>
    public void PutMap(string key, IDictionary? value) => Put(key, value);

    public void PutList(string key, IList? list) => Put(key, list);

    public void PutObjectList<T>(string key, IList<T>? list) => Put(key, list);

    /// <summary>
    /// Puts a value by its run-time type: exact plain flags and numbers are boxed, texts, the four named boxes,
    /// maps, records and lists are stored; any other value is refused with a not-supported error.
    /// </summary>
    public void PutObject(string key, object? value)
    {
        switch (value)
        {
            case null:
                ArgumentNullException.ThrowIfNull(key);
                return;
            case bool flag:
                PutBool(key, flag);
                return;
            case string text:
                Put(key, text);
                return;
            case int number:
                PutInt(key, number);
                return;
            case long number:
                PutLong(key, number);
                return;
            case double number:
                PutDouble(key, number);
                return;
            case ServiceLong:
            case ServiceInt:
            case ServiceDouble:
            case ServiceBool:
            case IDictionary:
            case IDictionary<string, object?>:
            case IServiceSerializable:
            case IList:
                Put(key, value);
                return;
            default:
                throw new NotSupportedException();
        }
    }

    /// <summary>
    /// Adds the pair to any map; a null value is skipped. A key already present gets the new value in its place,
    /// and the replacement is logged at the info level.
    /// </summary>
    public static void PutIntoMap<TValue>(IDictionary<string, TValue> map, string key, TValue? value)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(key);
        if (value is null)
            return;
        if (map.TryAdd(key, value))
            return;
        LogReplaced(key);
        map[key] = value;
    }

    /// <summary>
    /// Puts the value under the key of the inner map held under the outer key (a new inner map when there is
    /// none or the outer value is not a map). An inner key already present is an argument error, and both maps
    /// stay as they were.
    /// </summary>
    public static void PutNested(IDictionary<string, object?> map, string outerKey, string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(outerKey);
        var inner = map.TryGetValue(outerKey, out var existing) && existing is IDictionary<string, object?> found
            ? found
            : new OrderedDictionary<string, object?>();
        inner.Add(key, value);
        PutIntoMap(map, outerKey, (object?)inner);
    }

    /// <summary>Empties a flat writer for the next record; a writer that turned into a map keeps its map to its caller and starts flat again.</summary>
    internal void Reset(bool omitSecrets)
    {
        _map = null;
        ClearEntries();
        OmitsSecrets = omitSecrets;
    }

    /// <summary>Whether the writer is still in the flat form (no caller asked for its map).</summary>
    internal bool IsFlat => _map is null;

    internal int Count => _count;

    internal ref readonly Entry EntryAt(int index) => ref _entries[index];

    /// <summary>Puts an explicit JSON null under the key (a where clause's null equality).</summary>
    internal void PutNull(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_map is null)
        {
            PutEntry(key, new Entry(key, null, EntryKind.Object, 0));
            return;
        }
        _map[key] = null;
    }

    private void Put(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is null)
            return;
        if (_map is null)
        {
            PutEntry(key, new Entry(key, value, EntryKind.Object, 0));
            return;
        }
        if (_map.TryAdd(key, value))
            return;
        LogReplaced(key);
        _map[key] = value;
    }

    private void PutEntry(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_count * 2 >= _slots.Length)
            Grow();
        var hash = Hash(key);
        var mask = _slots.Length - 1;
        var slot = (int)hash & mask;
        while (_slots[slot] != 0)
        {
            ref var held = ref _entries[_slots[slot] - 1];
            if (held.Hash == hash && string.Equals(held.Key, key, StringComparison.Ordinal))
            {
                LogReplaced(key);
                held = entry with { Hash = hash };
                return;
            }
            slot = (slot + 1) & mask;
        }
        _entries[_count] = entry with { Hash = hash };
        _slots[slot] = ++_count;
    }

    private void Grow()
    {
        var size = Math.Max(16, _entries.Length * 2);
        Array.Resize(ref _entries, size);
        _slots = new int[size * 2];
        var mask = _slots.Length - 1;
        for (var i = 0; i < _count; i++)
        {
            var slot = (int)_entries[i].Hash & mask;
            while (_slots[slot] != 0)
                slot = (slot + 1) & mask;
            _slots[slot] = i + 1;
        }
    }

    private void ClearEntries()
    {
        if (_count == 0)
            return;
        Array.Clear(_entries, 0, _count);
        Array.Clear(_slots);
        _count = 0;
    }

    // Keys are short texts chosen by the program; a plain multiplicative hash spreads them well enough.
    private static uint Hash(string key)
    {
        var hash = 2166136261u;
        foreach (var c in key)
            hash = (hash ^ c) * 16777619u;
        return hash;
    }

    private static void LogReplaced(string key)
    {
        if (ServiceLog.IsEnabled(ServiceLogLevel.Info))
            ServiceLog.PrintInfo("service map: value replaced, " + $"an entry with the key '{key}' was already present");
    }

    internal enum EntryKind : byte { Object, Int, Long, Double, Bool }

    /// <summary>One put of a flat writer: an object, or a plain number or flag held in <see cref="Bits"/>.</summary>
    internal readonly record struct Entry(string Key, object? Value, EntryKind Kind, long Bits)
    {
        public uint Hash { get; init; }

        public object Boxed() => Kind switch
        {
            EntryKind.Int => new ServiceInt((int)Bits),
            EntryKind.Long => new ServiceLong(Bits),
            EntryKind.Double => new ServiceDouble(BitConverter.Int64BitsToDouble(Bits)),
            EntryKind.Bool => new ServiceBool(Bits != 0),
            _ => Value!,
        };
    }
}
