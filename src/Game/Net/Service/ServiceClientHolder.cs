namespace Gridbots.Game.Net.Service;

/// <summary>
/// Records the routes of a wider set of the facade's operations on a client that sends nothing; it writes and
/// reads nothing itself. An operation the facade refuses raises its <see cref="ServiceException"/> from the
/// call and is not recorded, as the batch does.
/// </summary>
public class ServiceClientHolder : ServiceRecord
{
    private readonly ServiceRecordingClient _client = new();

    public ServiceClientHolder Create(string? table, IServiceSerializable? record) =>
        Record<ServiceTextPairReply>(c => _client.CreateObject(table, record, c));

    public ServiceClientHolder CreateObject(ServiceObject record) => Record<ServiceTextPairReply>(c => _client.CreateObject(record, c));

    public ServiceClientHolder Update(string? table, string? objectId, IServiceSerializable? record) =>
        Record<ServiceNoteReply>(c => _client.UpdateObject(table, objectId, record, c));

    public ServiceClientHolder UpdateObject(ServiceObject record) => Record<ServiceNoteReply>(c => _client.UpdateObject(record, c));

    public ServiceClientHolder Delete(string? table, string? objectId) => Record<ServiceDeleteReply>(c => _client.DeleteObject(table, objectId, c));

    public ServiceClientHolder DeleteObject(ServiceObject record) => Record<ServiceDeleteReply>(c => _client.DeleteObject(record, c));

    public ServiceClientHolder Get<T>(string? table, string? objectId) => Record<T>(c => _client.GetObject(table, objectId, c));

    public ServiceClientHolder GetObject<T>(T record) where T : ServiceObject => Record<T>(c => _client.GetObject(record, c));

    public ServiceClientHolder Find<T>(string? table, ServiceQuery? query) => Record<ServiceListReply<T>>(c => _client.FindObjects(table, query, c));

    public ServiceClientHolder SignUp<T>(T? user) where T : ServiceUser => Record<T>(c => _client.SignUp(user, c));

    /// <summary>Records a login route; the current user is left as it was, since no reply ever comes.</summary>
    public ServiceClientHolder Login<T>(string? userName, string? password) where T : ServiceUser
    {
        var current = ServiceUser.GetCurrent();
        try { return Record<T>(c => _client.Login(userName, password, c)); }
        finally { ServiceUser.SetCurrent(current); }
    }

    public ServiceClientHolder UpdateUser(string? objectId, ServiceUser? user, string? sessionToken) =>
        Record<ServiceNoteReply>(c => _client.UpdateUser(objectId, user, sessionToken, c));

    public ServiceClientHolder UpdateUser<T>(T user) where T : ServiceUser => Record<ServiceNoteReply>(c => _client.UpdateUser(user, c));

    public ServiceClientHolder DeleteUser(string? objectId, string? sessionToken) =>
        Record<ServiceDeleteReply>(c => _client.DeleteUser(objectId, sessionToken, c));

    public ServiceClientHolder DeleteUser<T>(T user) where T : ServiceUser => Record<ServiceDeleteReply>(c => _client.DeleteUser(user, c));

    public ServiceClientHolder Reset(string? email) => Record<ServiceEmptyRecord>(c => _client.Reset(email, c));

    public ServiceClientHolder RequestEmail(string? email) => Record<ServiceEmptyRecord>(c => _client.RequestEmail(email, c));

    public ServiceClientHolder DeleteFile(string? url) => Record<ServiceEmptyRecord>(c => _client.DeleteFile(url, c));

    public ServiceClientHolder RunBatch(ServiceBatch? batch) => Record<List<Dictionary<string, object?>>>(c => _client.RunBatch(batch, c));

    public ServiceClientHolder RunStatistics(ServiceStatsQuery? query) => Record<ServiceEmptyRecord>(c => _client.QueryStats(query, c));

    public ServiceClientHolder CallFunction<TResult>(string? name, IDictionary<string, object?>? arguments = null) =>
        Record<ServiceTypedReply<TResult>>(c => _client.CallFunction(name, arguments, c));

    /// <summary>The routes recorded so far, in call order.</summary>
    public IReadOnlyList<ServiceRoute> GetRequests() => _client.GetRequests();

    private ServiceClientHolder Record<T>(Action<ServiceCallback<T>> operation)
    {
        _client.Record(operation);
        return this;
    }
}
