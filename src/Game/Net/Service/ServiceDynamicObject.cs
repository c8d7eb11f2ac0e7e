namespace Gridbots.Game.Net.Service;

/// <summary>
/// A stored object of a table without a class of its own: the table is named at construction and the fields
/// are free columns.
/// </summary>
public class ServiceDynamicObject : ServiceObject
{
    // The base members are the object's own; a column under one of their keys (a reply brings them all in)
    // is never written back.
    private static readonly HashSet<string> _baseKeys =
    [
        ServiceWireTexts.ObjectIdKey,
        ServiceWireTexts.CreatedAtKey,
        ServiceWireTexts.UpdatedAtKey,
        ServiceWireTexts.AccessListKey,
    ];

    private readonly string _tableName;
    private IDictionary<string, object?> _columns = new OrderedDictionary<string, object?>();

    public ServiceDynamicObject(string tableName)
    {
        this._tableName = tableName;
    }

    public override string TableName => _tableName;

    /// <summary>Adds a column; a key already present is an argument error and keeps its value.</summary>
    public ServiceDynamicObject Put(string key, object? value)
    {
        _columns.Add(key, value);
        return this;
    }

    /// <summary>Uses the caller's dictionary itself as the columns.</summary>
    public ServiceDynamicObject SetColumns(IDictionary<string, object?> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _columns = value;
        return this;
    }

    /// <summary>
    /// The base part, then every column except the base keys and the keys with a pending operation: a column
    /// read earlier would otherwise overwrite the operation (or the changed access list) with a stale value.
    /// </summary>
    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        foreach (var (key, value) in _columns)
        {
            if (_baseKeys.Contains(key) || HasPendingOperation(key))
                continue;
            writer.PutObject(key, value);
        }
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        foreach (var key in reader.Keys)
            _columns.Add(key, reader.Lookup(key));
    }
}
