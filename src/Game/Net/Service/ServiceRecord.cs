namespace Gridbots.Game.Net.Service;

/// <summary>Base of every record: writes and reads nothing; its text form is its class name and its full JSON.</summary>
public class ServiceRecord : IServiceSerializable
{
    public virtual string GetTypeName() => ServiceTexts.RecordTypeName;

    public virtual void ReadFields(ServiceReader reader) { }

    public virtual void WriteFields(ServiceWriter writer, bool all) { }

    /// <summary>The record's JSON in the full, diagnostic form (secret fields left out).</summary>
    public static string ToJson(IServiceSerializable record) =>
        ServiceJsonAdapter.GetCodec().SerializeFull(record) ?? "null";

    public override string ToString() => GetType().FullName + ServiceTexts.RecordTextSeparator + ToJson(this);
}
