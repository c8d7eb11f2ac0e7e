namespace Gridbots.Game.Net.Service;

/// <summary>
/// An error report inside a cloud-function result. Read only from a map holding the presence key; its flag,
/// whatever its value, marks the report. Without a message text, the message is built from the error text and
/// the code, and the flag is set to false.
/// </summary>
public class ServiceFlagReply : ServiceRecord
{
    private ServiceBool? flag;
    private string? message;

    public ServiceBool? GetFlag() => flag;

    public void SetFlag(ServiceBool? value) => flag = value;

    public string? GetMessage() => message;

    public void SetMessage(string? value) => message = value;

    public override void ReadFields(ServiceReader reader)
    {
        if (!reader.HasKey(ServiceWireTexts.FlagReplyPresenceKey))
            return;
        message = reader.GetString(ServiceWireTexts.FlagReplyMessageKey);
        flag = reader.GetBool(ServiceWireTexts.FlagReplyFlagKey);
        if (message is not null)
            return;
        message = reader.GetString(ServiceWireTexts.FlagReplyErrorTextKey)
            + ServiceMessages.FunctionErrorCodeOpen
            + reader.GetInt(ServiceWireTexts.FlagReplyCodeKey)?.ToString()
            + ServiceMessages.FunctionErrorCodeClose;
        flag = ServiceBool.Create(false);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceWireTexts.FlagReplyMessageKey, message);
        writer.PutValue(ServiceWireTexts.FlagReplyFlagKey, flag);
    }
}

/// <summary>The reply of a request-state query: the state text and flag the service reports for an earlier code request.</summary>
public class ServiceTextFlagReply : ServiceRecord
{
    private string? stateText;
    private ServiceBool? stateFlag;

    public string? GetStateText() => stateText;

    public void SetStateText(string? value) => stateText = value;

    public ServiceBool? GetStateFlag() => stateFlag;

    public void SetStateFlag(ServiceBool? value) => stateFlag = value;

    public override void ReadFields(ServiceReader reader)
    {
        stateText = reader.GetString(ServiceWireTexts.StateTextKey);
        stateFlag = reader.GetBool(ServiceWireTexts.StateFlagKey);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceWireTexts.StateTextKey, stateText);
        writer.PutValue(ServiceWireTexts.StateFlagKey, stateFlag);
    }
}

/// <summary>The reply of a create: the new object's creation stamp and id, under the stored object's own keys.</summary>
public class ServiceTextPairReply : ServiceRecord
{
    private string? creationStamp;
    private string? objectId;

    public string? GetCreationStamp() => creationStamp;

    public void SetCreationStamp(string? value) => creationStamp = value;

    public string? GetObjectId() => objectId;

    public void SetObjectId(string? value) => objectId = value;

    public override void ReadFields(ServiceReader reader)
    {
        creationStamp = reader.GetString(ServiceWireTexts.CreatedAtKey);
        objectId = reader.GetString(ServiceWireTexts.ObjectIdKey);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceWireTexts.CreatedAtKey, creationStamp);
        writer.PutString(ServiceWireTexts.ObjectIdKey, objectId);
    }
}

/// <summary>The reply of the server-time query: a number and a text, passed on unread.</summary>
public class ServiceCountReply : ServiceRecord
{
    private ServiceInt? count;
    private string? detail;

    public ServiceInt? GetCount() => count;

    public void SetCount(ServiceInt? value) => count = value;

    public string? GetDetail() => detail;

    public void SetDetail(string? value) => detail = value;

    public override void ReadFields(ServiceReader reader)
    {
        count = reader.GetInt(ServiceWireTexts.CountReplyCountKey);
        detail = reader.GetString(ServiceWireTexts.CountReplyDetailKey);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutValue(ServiceWireTexts.CountReplyCountKey, count);
        writer.PutString(ServiceWireTexts.CountReplyDetailKey, detail);
    }
}
