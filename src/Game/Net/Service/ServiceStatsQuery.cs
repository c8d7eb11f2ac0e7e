namespace Gridbots.Game.Net.Service;

/// <summary>
/// Figures over the records of one table: a wrapped query whose where clause holds the record conditions and
/// the statistics parameters (group-by keys and aggregates, as equality entries), a map of conditions on the
/// groups, and the table name. Sent as a request body of the where clause, the having map and the table.
/// </summary>
public class ServiceStatsQuery : ServiceRecord
{
    private readonly ServiceQuery _query = new();
    private readonly OrderedDictionary<string, object?> _having = new();
    private string? _tableName;

    /// <summary>Groups the records by the keys (the list itself is kept).</summary>
    public ServiceStatsQuery GroupBy(IList<string>? keys) => Parameter(ServiceWireTexts.StatsGroupByKey, keys);

    /// <summary>The fields whose values are added up per group.</summary>
    public ServiceStatsQuery SetAggregate(string? fields) => Parameter(ServiceWireTexts.StatsAggregateKey, fields);

    /// <summary>The fields whose largest value per group is wanted.</summary>
    public ServiceStatsQuery SetMaximum(string? fields) => Parameter(ServiceWireTexts.StatsMaximumKey, fields);

    /// <summary>The fields whose smallest value per group is wanted.</summary>
    public ServiceStatsQuery SetMinimum(string? fields) => Parameter(ServiceWireTexts.StatsMinimumKey, fields);

    /// <summary>The fields whose mean value per group is wanted.</summary>
    public ServiceStatsQuery SetAverage(string? fields) => Parameter(ServiceWireTexts.StatsAverageKey, fields);

    /// <summary>Makes the conditions alternatives: those set so far, or those of the other query.</summary>
    public ServiceStatsQuery CombineWith(ServiceQuery other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _query.CombineWith(other);
        return this;
    }

    /// <summary>The wrapped query; record conditions go through it. Only its where clause is sent.</summary>
    public ServiceQuery GetQuery() => _query;

    /// <summary>The live map of conditions on the groups.</summary>
    public OrderedDictionary<string, object?> GetHaving() => _having;

    public void SetTableName(string? value) => _tableName = value;

    public string? GetTableName() => _tableName;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutRecord(ServiceWireTexts.QueryWhereKey, _query.GetWhere());
        writer.PutMap(ServiceWireTexts.StatsHavingKey, _having);
        writer.PutString(ServiceWireTexts.QueryTableKey, _tableName);
    }

    private ServiceStatsQuery Parameter(string key, object? value)
    {
        // A parameter set to none is left out.
        if (value is not null)
            _query.Where(key, value);
        return this;
    }
}
