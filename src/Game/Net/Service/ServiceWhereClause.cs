namespace Gridbots.Game.Net.Service;

/// <summary>
/// The conditions of a query: per record key an equality value or a map of operators to operands, plus the
/// compound (alternatives) and related-to entries, in the order first added. Operands are kept as given and
/// written only when the clause is; the clause is written as a record, so its values reach the request only
/// through the JSON codec.
/// </summary>
public class ServiceWhereClause : ServiceRecord
{
    private readonly OrderedDictionary<string, object?> _conditions = new();

    /// <summary>
    /// Adds the operator to the key's operator map. An equality value under the key, a map value included, is
    /// replaced by a new operator map (the caller's map is never changed); the replacement, like a second
    /// operator on one key, is logged as a replaced entry.
    /// </summary>
    /// <exception cref="ArgumentException">The key already has this operator; the clause is unchanged.</exception>
    public ServiceWhereClause AddCondition(string key, string operatorName, object? operand)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(operatorName);
        var operators = _conditions.TryGetValue(key, out var existing) && existing is OperatorMap found
            ? found
            : new OperatorMap();
        operators.Add(operatorName, operand);
        ServiceWriter.PutIntoMap(_conditions, key, (object?)operators);
        return this;
    }

    /// <summary>Equality: the value replaces whatever the key held (logged); a null value adds nothing.</summary>
    public ServiceWhereClause SetValue(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A null value is an explicit condition (the key is missing or null), never a dropped one.
        if (value is null)
        {
            if (_conditions.ContainsKey(key))
                ServiceWriter.PutIntoMap(_conditions, key, (object?)_explicitNull);
            else
                _conditions.Add(key, _explicitNull);
            return this;
        }
        ServiceWriter.PutIntoMap(_conditions, key, value);
        return this;
    }

    /// <summary>Adds a list of records (alternatives) under the key.</summary>
    /// <exception cref="ArgumentException">The key is already present.</exception>
    public ServiceWhereClause AddRecordList(string key, IList<IServiceSerializable> records)
    {
        _conditions.Add(key, records);
        return this;
    }

    public int GetCount() => _conditions.Count;

    /// <summary>Every entry in order through the writer's untyped put, which refuses values of unsupported types.</summary>
    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        foreach (var (key, value) in _conditions)
        {
            if (ReferenceEquals(value, _explicitNull))
                writer.PutNull(key);
            else
                writer.PutObject(key, value);
        }
    }

    // Stands for a null equality value until the clause is written.
    private static readonly object _explicitNull = new();

    // The operator maps the clause made itself, told apart from map values given for equality.
    private sealed class OperatorMap : OrderedDictionary<string, object?>;
}
