namespace Gridbots.Game.Net.Service;

/// <summary>The reply of a search: the records found, in the reply's order, and the count the service sends beside them.</summary>
public class ServiceListReply<T> : ServiceRecord
{
    private List<T?>? results;
    private ServiceInt? count;

    /// <summary>The records; null when the reply held no array under the results key.</summary>
    public List<T?>? GetResults() => results;

    public void SetResults(List<T?>? value) => results = value;

    /// <summary>The number of matches when the query asked for it; null when the reply carries none.</summary>
    public ServiceInt? GetCount() => count;

    public void SetCount(ServiceInt? value) => count = value;

    public override void ReadFields(ServiceReader reader)
    {
        count = reader.GetInt(ServiceWireTexts.ListCountKey);
        results = reader.GetList<T>(ServiceWireTexts.ListResultsKey);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutValue(ServiceWireTexts.ListCountKey, count);
        writer.PutObjectList(ServiceWireTexts.ListResultsKey, results);
    }
}
