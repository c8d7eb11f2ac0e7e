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

/// <summary>
/// Four texts, the payload of the text-message code operations and of the record query: the target (a phone
/// number), the message template, the code and the id of an earlier code request.
/// </summary>
public class ServiceFileRecord : ServiceRecord
{
    private string? _target;
    private string? _template;
    private string? _code;
    private string? _requestId;

    public void SetTarget(string? value) => _target = value;

    public void SetTemplate(string? value) => _template = value;

    public void SetCode(string? value) => _code = value;

    public void SetRequestId(string? value) => _requestId = value;

    public string? GetCode() => _code;

    public string? GetRequestId() => _requestId;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceProtocolTexts.FileRecordTargetKey, _target);
        writer.PutString(ServiceProtocolTexts.FileRecordTemplateKey, _template);
        writer.PutString(ServiceProtocolTexts.FileRecordCodeKey, _code);
        writer.PutString(ServiceProtocolTexts.FileRecordIdKey, _requestId);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        _target = reader.GetString(ServiceProtocolTexts.FileRecordTargetKey);
        _template = reader.GetString(ServiceProtocolTexts.FileRecordTemplateKey);
        _code = reader.GetString(ServiceProtocolTexts.FileRecordCodeKey);
        _requestId = reader.GetString(ServiceProtocolTexts.FileRecordIdKey);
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
