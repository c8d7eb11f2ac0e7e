namespace Gridbots.Game.Net.Service;

/// <summary>
/// A device's stored record: a number, a list of texts and six texts. The client gives the six texts no meaning
/// of its own; it carries them for the service under their fixed keys.
/// </summary>
public class ServiceDeviceRecord : ServiceFieldObject
{
    private static readonly ServiceFieldTable<ServiceDeviceRecord> _fields = new ServiceFieldTable<ServiceDeviceRecord>()
        .Int(ServiceWireTexts.DeviceNumberKey, record => record.Number, (record, value) => record.Number = value)
        .List<string>(ServiceWireTexts.DeviceTextListKey, record => record.TextList, (record, value) => record.TextList = value)
        .Text(ServiceWireTexts.DeviceText1Key, record => record.Text1, (record, value) => record.Text1 = value)
        .Text(ServiceWireTexts.DeviceText2Key, record => record.Text2, (record, value) => record.Text2 = value)
        .Text(ServiceWireTexts.DeviceText3Key, record => record.Text3, (record, value) => record.Text3 = value)
        .Text(ServiceWireTexts.DeviceText4Key, record => record.Text4, (record, value) => record.Text4 = value)
        .Text(ServiceWireTexts.DeviceText5Key, record => record.Text5, (record, value) => record.Text5 = value)
        .Text(ServiceWireTexts.DeviceText6Key, record => record.Text6, (record, value) => record.Text6 = value);

    public ServiceInt? Number { get; set; }

    public List<string?>? TextList { get; set; }

    public string? Text1 { get; set; }

    public string? Text2 { get; set; }

    public string? Text3 { get; set; }

    public string? Text4 { get; set; }

    public string? Text5 { get; set; }

    public string? Text6 { get; set; }

    public override string TableName => ServiceWireTexts.DeviceTable;

    /// <summary>
    /// Records a pending removal of the caller's texts (the same list, read when the record is written) from the
    /// stored text list; <see cref="TextList"/> stays as it is.
    /// </summary>
    public void RemoveFromTextList(IList<string?>? texts) =>
        RemoveFromList(ServiceWireTexts.DeviceTextListOperationKey, texts);

    protected override IServiceFieldTable OwnFields => _fields;
}
