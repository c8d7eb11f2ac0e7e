namespace Gridbots.Game.Net.Service;

/// <summary>The reply of a search: the records found, in the reply's order, and the count the service sends beside them.</summary>
public class ServiceListReply<T> : ServiceRecord
{
    private List<T?>? _results;
    private ServiceInt? _count;

    /// <summary>The records; null when the reply held no array under the results key.</summary>
    public List<T?>? GetResults() => _results;

    public void SetResults(List<T?>? value) => _results = value;

    /// <summary>The number of matches when the query asked for it; null when the reply carries none.</summary>
    public ServiceInt? GetCount() => _count;

    public void SetCount(ServiceInt? value) => _count = value;

    public override void ReadFields(ServiceReader reader)
    {
        _count = reader.GetInt(ServiceWireTexts.ListCountKey);
        _results = reader.GetList<T>(ServiceWireTexts.ListResultsKey);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutValue(ServiceWireTexts.ListCountKey, _count);
        writer.PutObjectList(ServiceWireTexts.ListResultsKey, _results);
    }
}
