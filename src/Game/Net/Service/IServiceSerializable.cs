namespace Gridbots.Game.Net.Service;

/// <summary>A record that the backend client writes into request bodies and reads from replies.</summary>
public interface IServiceSerializable
{
    /// <summary>The name under which the service knows the record's type.</summary>
    string GetTypeName();

    /// <summary>Takes the record's fields from the reader.</summary>
    void ReadFields(ServiceReader reader);

    /// <summary>
    /// Puts the record's fields into the writer. <paramref name="all"/> asks also for the fields that only
    /// the full form carries (ids and times the service assigns, a session token).
    /// </summary>
    void WriteFields(ServiceWriter writer, bool all);
}
