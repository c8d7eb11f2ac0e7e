namespace Gridbots.Game.Net.Service;

/// <summary>
/// The permission map of a stored object: grantee key (an object id, or the group prefix and a group name)
/// to a map of right keys holding true. Written into bodies as that map.
/// </summary>
public class ServiceAccessList : IServiceValue<OrderedDictionary<string, object?>>
{
    private OrderedDictionary<string, object?> _entries = new();

    /// <summary>The live entry map, not a copy.</summary>
    public OrderedDictionary<string, object?> GetEntries() => _entries;

    OrderedDictionary<string, object?> IServiceValue<OrderedDictionary<string, object?>>.GetValue() => _entries;

    /// <summary>
    /// A map of the concrete map type is adopted as the entries (shared, not copied); any other
    /// text-keyed map has its pairs added (a key already present is an argument error); anything else is ignored.
    /// </summary>
    public virtual void SetFromObject(object? obj)
    {
        switch (obj)
        {
            case OrderedDictionary<string, object?> map:
                _entries = map;
                break;
            case IDictionary<string, object?> map:
                foreach (var pair in map)
                    _entries.Add(pair.Key, pair.Value);
                break;
            case IReadOnlyDictionary<string, object?> map:
                foreach (var pair in map)
                    _entries.Add(pair.Key, pair.Value);
                break;
        }
    }

    public ServiceAccessList GrantReadToId(string id) => Grant(id, ServiceWireTexts.ReadRight);

    public ServiceAccessList GrantWriteToId(string id) => Grant(id, ServiceWireTexts.WriteRight);

    public ServiceAccessList GrantReadToGroup(string name) => Grant(ServiceWireTexts.GroupPrefix + name, ServiceWireTexts.ReadRight);

    public ServiceAccessList GrantWriteToGroup(string name) => Grant(ServiceWireTexts.GroupPrefix + name, ServiceWireTexts.WriteRight);

    // Granting a right that is already granted sets it again instead of failing; a grantee entry that is
    // not a map is replaced by a new one. Storing the entry back logs the replacement like every map put.
    private ServiceAccessList Grant(string grantee, string right)
    {
        ArgumentNullException.ThrowIfNull(grantee);
        var rights = _entries.TryGetValue(grantee, out var existing) && existing is IDictionary<string, object?> map
            ? map
            : new OrderedDictionary<string, object?>();
        rights[right] = true;
        ServiceWriter.PutIntoMap(_entries, grantee, (object?)rights);
        return this;
    }
}
