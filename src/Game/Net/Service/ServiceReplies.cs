namespace Gridbots.Game.Net.Service;

/// <summary>
/// An error report inside a cloud-function result. Read only from a map holding the presence key; its flag,
/// whatever its value, marks the report. Without a message text, the message is built from the error text and
/// the code, and the flag is set to false.
/// </summary>
public class ServiceFlagReply : ServiceRecord
{
    private ServiceBool? _flag;
    private string? _message;

    public ServiceBool? GetFlag() => _flag;

    public void SetFlag(ServiceBool? value) => _flag = value;

    public string? GetMessage() => _message;

    public void SetMessage(string? value) => _message = value;

    public override void ReadFields(ServiceReader reader)
    {
        if (!reader.HasKey(ServiceWireTexts.FlagReplyPresenceKey))
            return;
        _message = reader.GetString(ServiceWireTexts.FlagReplyMessageKey);
        _flag = reader.GetBool(ServiceWireTexts.FlagReplyFlagKey);
        if (_message is not null)
            return;
        _message = reader.GetString(ServiceWireTexts.FlagReplyErrorTextKey)
            + ServiceStrings.FunctionErrorCodeOpen
            + reader.GetInt(ServiceWireTexts.FlagReplyCodeKey)?.ToString()
            + ServiceStrings.FunctionErrorCodeClose;
        _flag = ServiceBool.Create(false);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceWireTexts.FlagReplyMessageKey, _message);
        writer.PutValue(ServiceWireTexts.FlagReplyFlagKey, _flag);
    }
}

/// <summary>The reply of a request-state query: the state text and flag the service reports for an earlier code request.</summary>
public class ServiceTextFlagReply : ServiceRecord
{
    private string? _stateText;
    private ServiceBool? _stateFlag;

    public string? GetStateText() => _stateText;

    public void SetStateText(string? value) => _stateText = value;

    public ServiceBool? GetStateFlag() => _stateFlag;

    public void SetStateFlag(ServiceBool? value) => _stateFlag = value;

    public override void ReadFields(ServiceReader reader)
    {
        _stateText = reader.GetString(ServiceWireTexts.StateTextKey);
        _stateFlag = reader.GetBool(ServiceWireTexts.StateFlagKey);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceWireTexts.StateTextKey, _stateText);
        writer.PutValue(ServiceWireTexts.StateFlagKey, _stateFlag);
    }
}

/// <summary>The reply of a create: the new object's creation stamp and id, under the stored object's own keys.</summary>
public class ServiceTextPairReply : ServiceRecord
{
    private string? _creationStamp;
    private string? _objectId;

    public string? GetCreationStamp() => _creationStamp;

    public void SetCreationStamp(string? value) => _creationStamp = value;

    public string? GetObjectId() => _objectId;

    public void SetObjectId(string? value) => _objectId = value;

    public override void ReadFields(ServiceReader reader)
    {
        _creationStamp = reader.GetString(ServiceWireTexts.CreatedAtKey);
        _objectId = reader.GetString(ServiceWireTexts.ObjectIdKey);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceWireTexts.CreatedAtKey, _creationStamp);
        writer.PutString(ServiceWireTexts.ObjectIdKey, _objectId);
    }
}

/// <summary>The reply of the server-time query: a number and a text, passed on unread.</summary>
public class ServiceCountReply : ServiceRecord
{
    private ServiceLong? _count;
    private string? _detail;

    public ServiceLong? GetCount() => _count;

    public void SetCount(ServiceLong? value) => _count = value;

    public string? GetDetail() => _detail;

    public void SetDetail(string? value) => _detail = value;

    public override void ReadFields(ServiceReader reader)
    {
        _count = reader.GetLong(ServiceWireTexts.CountReplyCountKey);
        _detail = reader.GetString(ServiceWireTexts.CountReplyDetailKey);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutValue(ServiceWireTexts.CountReplyCountKey, _count);
        writer.PutString(ServiceWireTexts.CountReplyDetailKey, _detail);
    }
}
