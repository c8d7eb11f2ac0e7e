using System.Collections;
using System.Runtime.CompilerServices;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// The map into which a record puts its fields, keyed by text in the order the keys were first put.
/// Plain numbers and flags are stored as new value boxes; texts, boxes, records, maps and lists are stored
/// as the same objects. Null values are never stored; a second put under a key replaces the value in place.
/// </summary>
public sealed class ServiceWriter
{
    private readonly OrderedDictionary<string, object?> map;

    public ServiceWriter() : this(omitSecrets: false) { }

    /// <param name="omitSecrets">True for the diagnostic form: <see cref="PutSecret"/> then stores nothing.</param>
    public ServiceWriter(bool omitSecrets)
    {
        map = new OrderedDictionary<string, object?>();
        OmitsSecrets = omitSecrets;
    }

    /// <summary>True when the writer serves a diagnostic text and leaves secret fields out.</summary>
    public bool OmitsSecrets { get; }

    /// <summary>The record map itself, not a copy.</summary>
    public OrderedDictionary<string, object?> GetMap() => map;

    public void PutString(string key, string? value) => Put(key, value);

    /// <summary>Puts a secret text (a password, a session token): like <see cref="PutString"/>, except in the diagnostic form.</summary>
    public void PutSecret(string key, string? value)
    {
        if (!OmitsSecrets)
            Put(key, value);
    }

    public void PutBool(string key, bool value) => Put(key, new ServiceBool(value));

    public void PutInt(string key, int value) => Put(key, new ServiceInt(value));

    public void PutLong(string key, long value) => Put(key, new ServiceLong(value));

    public void PutDouble(string key, double value) => Put(key, new ServiceDouble(value));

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

    private void Put(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is null)
            return;
        if (map.TryAdd(key, value))
            return;
        LogReplaced(key);
        map[key] = value;
    }

    private static void LogReplaced(string key)
    {
        if (ServiceLog.IsEnabled(ServiceLogLevel.Info))
            ServiceLog.PrintInfo(ServiceTexts.DuplicateKeyPrefix + $"an entry with the key '{key}' was already present");
    }
}
