namespace Gridbots.Game.Net.Service;

/// <summary>
/// Base of every record: writes and reads nothing; its text form is its class name and its full JSON.
/// Subclasses keep a public constructor without arguments, since the reply reader makes records by type.
/// </summary>
public class ServiceRecord : IServiceSerializable
{
    public virtual string GetTypeName() => ServiceWireTexts.RecordTypeName;

    public virtual void ReadFields(ServiceReader reader) { }

    public virtual void WriteFields(ServiceWriter writer, bool all) { }

    /// <summary>The record's JSON in the full, diagnostic form (secret fields left out).</summary>
    public static string ToJson(IServiceSerializable record) =>
        ServiceJsonAdapter.GetCodec().SerializeFull(record) ?? "null";

    public override string ToString() => GetType().FullName + ServiceStrings.RecordTextSeparator + ToJson(this);
}

/// <summary>The reply of operations whose reply is not read: whatever object arrives, the record stays empty.</summary>
public class ServiceEmptyRecord : ServiceRecord;

/// <summary>Copies of arrays and lists into new lists.</summary>
public static class ServiceListHelper
{
    /// <summary>A new list of the array's elements in order.</summary>
    public static List<TValue> ToList<TValue>(TValue[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return new List<TValue>(array);
    }

    /// <summary>A new list of the source's elements in the order it enumerates them.</summary>
    public static List<TValue> ToList<TValue>(IEnumerable<TValue> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new List<TValue>(source);
    }
}
