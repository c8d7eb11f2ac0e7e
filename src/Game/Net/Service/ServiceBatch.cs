namespace Gridbots.Game.Net.Service;

/// <summary>A facade that sends nothing: it keeps the route of every operation run on it, in call order.</summary>
public class ServiceRecordingClient : BackendServiceClient
{
    private readonly List<ServiceRoute> _requests = [];

    /// <summary>The recorded routes themselves, not a copy.</summary>
    public List<ServiceRoute> GetRequests() => _requests;

    /// <summary>Keeps the command's route; the command and the callback are dropped.</summary>
    protected override void SendCommand<T>(ServiceCommand<T> command, ServiceCallback<T> callback) =>
        _requests.Add(command.GetRoute());

    /// <summary>
    /// Runs one facade operation with a callback that catches a refusal. A refused operation is raised here
    /// instead of vanishing, and whatever it recorded is taken back, so the routes never go out without it.
    /// </summary>
    /// <exception cref="ServiceException">The facade refused the operation; nothing was recorded.</exception>
    internal void Record<T>(Action<ServiceCallback<T>> operation)
    {
        var recordedBefore = _requests.Count;
        ServiceException? refusal = null;
        operation((_, error) => refusal ??= error);
        if (refusal is null)
            return;
        _requests.RemoveRange(recordedBefore, _requests.Count - recordedBefore);
        throw refusal;
    }
}

/// <summary>
/// Create, update and delete operations gathered to be sent as one request. Each adding operation runs the
/// facade's own operation on a recording client, so it records exactly the route the facade would send; the
/// records are kept, not copied, and written as they are when the batch is. An operation that the facade
/// refuses raises its <see cref="ServiceException"/> from the adding call and is not recorded.
/// </summary>
public class ServiceBatch : ServiceRecord
{
    private readonly ServiceRecordingClient _client;

    public ServiceBatch() : this(new ServiceRecordingClient()) { }

    internal ServiceBatch(ServiceRecordingClient client)
    {
        this._client = client;
    }

    /// <exception cref="ServiceException">The facade refused the operation; nothing was added.</exception>
    public ServiceBatch Create(string? table, IServiceSerializable? record) =>
        Record<ServiceTextPairReply>(callback => _client.CreateObject(table, record, callback));

    /// <exception cref="ServiceException">The facade refused the operation; nothing was added.</exception>
    public ServiceBatch Update(string? table, string? objectId, IServiceSerializable? record) =>
        Record<ServiceNoteReply>(callback => _client.UpdateObject(table, objectId, record, callback));

    /// <exception cref="ServiceException">The facade refused the operation; nothing was added.</exception>
    public ServiceBatch Delete(string? table, string? objectId) =>
        Record<ServiceDeleteReply>(callback => _client.DeleteObject(table, objectId, callback));

    /// <summary>Creates the stored object in its own table.</summary>
    public ServiceBatch CreateObject(ServiceObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return Record<ServiceTextPairReply>(callback => _client.CreateObject(record, callback));
    }

    /// <summary>Writes the stored object over its row.</summary>
    public ServiceBatch UpdateObject(ServiceObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return Record<ServiceNoteReply>(callback => _client.UpdateObject(record, callback));
    }

    /// <summary>Deletes the stored object's row.</summary>
    public ServiceBatch DeleteObject(ServiceObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return Record<ServiceDeleteReply>(callback => _client.DeleteObject(record, callback));
    }

    /// <summary>The stored objects the batch body carries, each with its place among the body's requests.</summary>
    internal IEnumerable<(int Index, ServiceObject Record)> GetSentObjects()
    {
        int index = 0;
        foreach (var route in _client.GetRequests())
        {
            if (route.GetMethod() is null)
                continue;
            if (route.GetPayload() is ServiceObject record)
                yield return (index, record);
            index++;
        }
    }

    /// <summary>
    /// The batch body: under the requests key one element per recorded route that has a method, holding the
    /// method, the session token of the user current now (when there is one with a token), the path and the
    /// payload.
    /// </summary>
    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        var elements = new List<OrderedDictionary<string, object?>>();
        var user = ServiceUser.GetCurrent();
        foreach (var route in _client.GetRequests())
        {
            var method = route.GetMethod();
            if (method is null)
                continue;
            var element = new OrderedDictionary<string, object?>();
            ServiceWriter.PutIntoMap(element, ServiceWireTexts.BatchMethodKey, method);
            // The text form of a batch leaves the session token out, like every secret.
            if (user is not null && !writer.OmitsSecrets)
                ServiceWriter.PutIntoMap(element, ServiceWireTexts.BatchSessionTokenKey, user.GetSessionToken());
            ServiceWriter.PutIntoMap(element, ServiceWireTexts.BatchPathKey, PathOf(method, route));
            ServiceWriter.PutIntoMap(element, ServiceWireTexts.BatchBodyKey, route.GetPayload());
            elements.Add(element);
        }
        writer.PutObjectList(ServiceWireTexts.BatchRequestsKey, elements);
    }

    // The table name stands unchanged; the object id is escaped as one path segment.
    private static string PathOf(string method, ServiceRoute route)
    {
        if (string.Equals(method, ServiceTransportTexts.SendingMethod, StringComparison.Ordinal))
            return ServiceWireTexts.BatchCreatePathPrefix + route.GetTable();
        if (string.Equals(method, ServiceTransportTexts.UpdateMethod, StringComparison.Ordinal)
            || string.Equals(method, ServiceTransportTexts.DeleteMethod, StringComparison.Ordinal))
        {
            var objectId = route.GetObjectId();
            return ServiceWireTexts.BatchRecordPathPrefix + route.GetTable() + ServiceWireTexts.BatchIdSeparator
                + (objectId is null ? "" : ServiceEncoding.EscapeUrlComponent(objectId));
        }
        return "";
    }

    private ServiceBatch Record<T>(Action<ServiceCallback<T>> operation)
    {
        _client.Record(operation);
        return this;
    }
}
