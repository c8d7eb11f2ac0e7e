namespace Gridbots.Game.Net.Service;

/// <summary>
/// A free-form record: text keys to loose values, in the order they were added. As a body it is written as
/// the map it is; through a writer each pair goes by <see cref="ServiceWriter.PutObject"/>.
/// </summary>
public class ServiceDataMap : OrderedDictionary<string, object?>, IServiceSerializable
{
    /// <summary>Adds the pair; a key already present is an argument error and keeps its value.</summary>
    public ServiceDataMap Put(string key, object? value)
    {
        Add(key, value);
        return this;
    }

    /// <summary>Puts every pair of the dictionary in its order; stops at the first key already present.</summary>
    public ServiceDataMap PutAll(IDictionary<string, object?> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        foreach (var (key, value) in pairs)
            Put(key, value);
        return this;
    }

    public string GetTypeName() => ServiceWireTexts.DataMapTypeName;

    public void ReadFields(ServiceReader reader)
    {
        foreach (var key in reader.Keys)
            Put(key, reader.Lookup(key));
    }

    public void WriteFields(ServiceWriter writer, bool all)
    {
        foreach (var (key, value) in this)
            writer.PutObject(key, value);
    }
}
