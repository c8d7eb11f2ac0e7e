namespace Gridbots.Game.Net.Service;

/// <summary>A stored object with a count, a flag and a text, in a table named by the caller or the class default.</summary>
public class ServiceTextCountFlagObject : ServiceObject
{
    private readonly string? _customTableName;

    public ServiceTextCountFlagObject() { }

    public ServiceTextCountFlagObject(string tableName)
    {
        _customTableName = tableName;
    }

    public ServiceInt? Count { get; set; }

    public string? Text { get; set; }

    public ServiceBool? Flag { get; set; }

    public override string TableName => _customTableName ?? base.TableName;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutValue(ServiceWireTexts.CountKey, Count);
        writer.PutValue(ServiceWireTexts.FlagKey, Flag);
        writer.PutString(ServiceWireTexts.TextKey, Text);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        Count = reader.GetInt(ServiceWireTexts.CountKey);
        Flag = reader.GetBool(ServiceWireTexts.FlagKey);
        Text = reader.GetString(ServiceWireTexts.TextKey);
    }
}
