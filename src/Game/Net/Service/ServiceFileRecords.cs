namespace Gridbots.Game.Net.Service;

/// <summary>A stored file as the service describes it: two texts and its address.</summary>
public class StoredFileInfo : ServiceRecord
{
    public string? FirstText { get; set; }

    public string? SecondText { get; set; }

    public string? Url { get; set; }

    public string? GetFirstText() => FirstText;

    public void SetFirstText(string? value) => FirstText = value;

    public string? GetSecondText() => SecondText;

    public void SetSecondText(string? value) => SecondText = value;

    public string? GetUrl() => Url;

    public void SetUrl(string? value) => Url = value;

    public override string GetTypeName() => ServiceProtocolTexts.StoredFileTypeName;

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        FirstText = reader.GetString(ServiceProtocolTexts.StoredFileNameKey);
        SecondText = reader.GetString(ServiceProtocolTexts.StoredFileSecondKey);
        Url = reader.GetString(ServiceProtocolTexts.StoredFileUrlKey);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceWireTexts.TypeKey, GetTypeName());
        writer.PutString(ServiceProtocolTexts.StoredFileNameKey, FirstText);
        writer.PutString(ServiceProtocolTexts.StoredFileSecondKey, SecondText);
        writer.PutString(ServiceProtocolTexts.StoredFileUrlKey, Url);
    }
}

/// <summary>The reply of an upload.</summary>
public class FileUploadResult : StoredFileInfo;

/// <summary>A stored-file record with one more text: the reply of a metrics submit.</summary>
public class StoredFileReply : StoredFileInfo
{
    public string? ExtraText { get; set; }

    public string? GetExtraText() => ExtraText;

    public void SetExtraText(string? value) => ExtraText = value;

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        ExtraText = reader.GetString(ServiceProtocolTexts.StoredFileExtraKey);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceProtocolTexts.StoredFileExtraKey, ExtraText);
    }
}

/// <summary>Four texts: the payload of the text-message code operations and of the record query.</summary>
public class ServiceFileRecord : ServiceRecord
{
    private string? _fieldA;
    private string? _fieldB;
    private string? _fieldC;
    private string? _fieldD;

    public void SetFieldA(string? value) => _fieldA = value;

    public void SetFieldB(string? value) => _fieldB = value;

    public void SetFieldC(string? value) => _fieldC = value;

    public void SetFieldD(string? value) => _fieldD = value;

    public string? GetFieldC() => _fieldC;

    public string? GetFieldD() => _fieldD;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceProtocolTexts.FileRecordTargetKey, _fieldA);
        writer.PutString(ServiceProtocolTexts.FileRecordTemplateKey, _fieldB);
        writer.PutString(ServiceProtocolTexts.FileRecordCodeKey, _fieldC);
        writer.PutString(ServiceProtocolTexts.FileRecordIdKey, _fieldD);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        _fieldA = reader.GetString(ServiceProtocolTexts.FileRecordTargetKey);
        _fieldB = reader.GetString(ServiceProtocolTexts.FileRecordTemplateKey);
        _fieldC = reader.GetString(ServiceProtocolTexts.FileRecordCodeKey);
        _fieldD = reader.GetString(ServiceProtocolTexts.FileRecordIdKey);
    }
}

/// <summary>One metric the client reports: a name, a number and a detail text.</summary>
public class ServiceMetricsReply : ServiceRecord
{
    public string? Name { get; set; }

    public ServiceDouble? Value { get; set; }

    public string? Detail { get; set; }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceProtocolTexts.MetricsNameKey, Name);
        writer.PutValue(ServiceProtocolTexts.MetricsValueKey, Value);
        writer.PutString(ServiceProtocolTexts.MetricsDetailKey, Detail);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        Name = reader.GetString(ServiceProtocolTexts.MetricsNameKey);
        Value = reader.GetDouble(ServiceProtocolTexts.MetricsValueKey);
        Detail = reader.GetString(ServiceProtocolTexts.MetricsDetailKey);
    }
}
