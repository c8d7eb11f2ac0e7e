namespace Gridbots.Game.Net.Service;

/// <summary>A stored object with a count, a flag and a text, in a table named by the caller or the class default.</summary>
public class ServiceTextCountFlagObject : ServiceNamedTableObject
{
    private static readonly ServiceFieldTable<ServiceTextCountFlagObject> _fields = new ServiceFieldTable<ServiceTextCountFlagObject>()
        .Int(ServiceWireTexts.CountKey, record => record.Count, (record, value) => record.Count = value)
        .Bool(ServiceWireTexts.FlagKey, record => record.Flag, (record, value) => record.Flag = value)
        .Text(ServiceWireTexts.TextKey, record => record.Text, (record, value) => record.Text = value);

    public ServiceTextCountFlagObject() { }

    public ServiceTextCountFlagObject(string tableName) : base(tableName) { }

    public ServiceInt? Count { get; set; }

    public string? Text { get; set; }

    public ServiceBool? Flag { get; set; }

    protected override IServiceFieldTable OwnFields => _fields;
}
