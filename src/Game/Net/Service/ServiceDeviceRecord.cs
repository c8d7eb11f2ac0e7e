namespace Gridbots.Game.Net.Service;

/// <summary>A device's stored record: a number, a list of texts and six texts.</summary>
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

    public override string TableName => ServiceTexts.DeviceTable;

    /// <summary>Records a pending list operation with the caller's list on the text-list field; <see cref="TextList"/> stays as it is.</summary>
    public void TextListOperation(IList<string?>? texts) =>
        ListOperationC(ServiceTexts.DeviceTextListOperationKey, texts);

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutValue(ServiceTexts.DeviceNumberKey, Number);
        writer.PutObjectList(ServiceTexts.DeviceTextListKey, TextList);
        writer.PutString(ServiceTexts.DeviceText1Key, Text1);
        writer.PutString(ServiceTexts.DeviceText2Key, Text2);
        writer.PutString(ServiceTexts.DeviceText3Key, Text3);
        writer.PutString(ServiceTexts.DeviceText4Key, Text4);
        writer.PutString(ServiceTexts.DeviceText5Key, Text5);
        writer.PutString(ServiceTexts.DeviceText6Key, Text6);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        Number = reader.GetInt(ServiceTexts.DeviceNumberKey);
        TextList = reader.GetList<string>(ServiceTexts.DeviceTextListKey);
        Text1 = reader.GetString(ServiceTexts.DeviceText1Key);
        Text2 = reader.GetString(ServiceTexts.DeviceText2Key);
        Text3 = reader.GetString(ServiceTexts.DeviceText3Key);
        Text4 = reader.GetString(ServiceTexts.DeviceText4Key);
        Text5 = reader.GetString(ServiceTexts.DeviceText5Key);
        Text6 = reader.GetString(ServiceTexts.DeviceText6Key);
    }
}
