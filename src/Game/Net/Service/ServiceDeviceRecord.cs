namespace Gridbots.Game.Net.Service;

/// <summary>
/// A device's stored record: a number, a list of texts and six texts. The client gives the six texts no meaning
/// of its own; it carries them for the service under their fixed keys.
/// </summary>
public class ServiceDeviceRecord : ServiceObject
{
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

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutValue(ServiceWireTexts.DeviceNumberKey, Number);
        writer.PutObjectList(ServiceWireTexts.DeviceTextListKey, TextList);
        writer.PutString(ServiceWireTexts.DeviceText1Key, Text1);
        writer.PutString(ServiceWireTexts.DeviceText2Key, Text2);
        writer.PutString(ServiceWireTexts.DeviceText3Key, Text3);
        writer.PutString(ServiceWireTexts.DeviceText4Key, Text4);
        writer.PutString(ServiceWireTexts.DeviceText5Key, Text5);
        writer.PutString(ServiceWireTexts.DeviceText6Key, Text6);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        Number = reader.GetInt(ServiceWireTexts.DeviceNumberKey);
        TextList = reader.GetList<string>(ServiceWireTexts.DeviceTextListKey);
        Text1 = reader.GetString(ServiceWireTexts.DeviceText1Key);
        Text2 = reader.GetString(ServiceWireTexts.DeviceText2Key);
        Text3 = reader.GetString(ServiceWireTexts.DeviceText3Key);
        Text4 = reader.GetString(ServiceWireTexts.DeviceText4Key);
        Text5 = reader.GetString(ServiceWireTexts.DeviceText5Key);
        Text6 = reader.GetString(ServiceWireTexts.DeviceText6Key);
    }
}
