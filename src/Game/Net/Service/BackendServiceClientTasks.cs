namespace Gridbots.Game.Net.Service;

/// <summary>
/// The awaitable forms: each runs its callback form and ends with the result, or faulted with the very
/// <see cref="ServiceException"/> the callback received or the error that building the request raised.
/// </summary>
public abstract partial class BackendServiceClient
{
    public Task<ServiceTextPairReply> CreateObjectAsync(string? table, IServiceSerializable? record) =>
        AwaitReply<ServiceTextPairReply>(c => CreateObject(table, record, c));

    public Task<ServiceTextPairReply> CreateObjectAsync<T>(T record) where T : ServiceObject =>
        AwaitReply<ServiceTextPairReply>(c => CreateObject(record, c));

    public Task<ServiceNoteReply> UpdateObjectAsync(string? table, string? objectId, IServiceSerializable? record) =>
        AwaitReply<ServiceNoteReply>(c => UpdateObject(table, objectId, record, c));

    public Task<ServiceNoteReply> UpdateObjectAsync<T>(T record) where T : ServiceObject =>
        AwaitReply<ServiceNoteReply>(c => UpdateObject(record, c));

    public Task<ServiceDeleteReply> DeleteObjectAsync(string? table, string? objectId) =>
        AwaitReply<ServiceDeleteReply>(c => DeleteObject(table, objectId, c));

    public Task<ServiceDeleteReply> DeleteObjectAsync<T>(T record) where T : ServiceObject =>
        AwaitReply<ServiceDeleteReply>(c => DeleteObject(record, c));

    public Task<T> GetObjectAsync<T>(string? table, string? objectId) => AwaitReply<T>(c => GetObject(table, objectId, c));

    public Task<T> GetObjectAsync<T>(T record) where T : ServiceObject => AwaitReply<T>(c => GetObject(record, c));

    public Task<ServiceListReply<T>> FindObjectsAsync<T>(string? table, ServiceQuery? query) =>
        AwaitReply<ServiceListReply<T>>(c => FindObjects(table, query, c));

    public Task<T> SignUpAsync<T>(T? user) where T : ServiceUser => AwaitReply<T>(c => SignUp(user, c));

    public Task<ServiceUser> SignUpAsync(ServiceUser? user) => AwaitReply<ServiceUser>(c => SignUp(user, c));

    public Task<T> LoginAsync<T>(string? userName, string? password) where T : ServiceUser =>
        AwaitReply<T>(c => Login(userName, password, c));

    public Task<ServiceUser> LoginAsync(string? userName, string? password) => AwaitReply<ServiceUser>(c => Login(userName, password, c));

    public Task<ServiceNoteReply> UpdateUserAsync(string? objectId, ServiceUser? user, string? sessionToken) =>
        AwaitReply<ServiceNoteReply>(c => UpdateUser(objectId, user, sessionToken, c));

    public Task<ServiceNoteReply> UpdateUserAsync<T>(T user) where T : ServiceUser => AwaitReply<ServiceNoteReply>(c => UpdateUser(user, c));

    public Task<ServiceDeleteReply> DeleteUserAsync(string? objectId, string? sessionToken) =>
        AwaitReply<ServiceDeleteReply>(c => DeleteUser(objectId, sessionToken, c));

    public Task<ServiceDeleteReply> DeleteUserAsync<T>(T user) where T : ServiceUser => AwaitReply<ServiceDeleteReply>(c => DeleteUser(user, c));

    public Task<ServiceEmptyRecord> ResetAsync(string? email) => AwaitReply<ServiceEmptyRecord>(c => Reset(email, c));

    public Task<ServiceEmptyRecord> RequestEmailAsync(string? email) => AwaitReply<ServiceEmptyRecord>(c => RequestEmail(email, c));

    public Task<List<Dictionary<string, object?>>> RunBatchAsync(ServiceBatch? batch) =>
        AwaitReply<List<Dictionary<string, object?>>>(c => RunBatch(batch, c));

    public Task<ServiceTypedReply<T>> CallFunctionAsync<T>(string? name, IDictionary<string, object?>? arguments) =>
        AwaitReply<ServiceTypedReply<T>>(c => CallFunction(name, arguments, c));

    public Task<ServiceTypedReply<T>> CallFunctionAsync<T>(string? name) => AwaitReply<ServiceTypedReply<T>>(c => CallFunction(name, c));

    public Task<FileUploadResult> UploadFileAsync(ServiceFile file) => AwaitReply<FileUploadResult>(c => UploadFile(file, c));

    public Task<FileUploadResult> UploadFileAsync(string path) => AwaitReply<FileUploadResult>(c => UploadFile(path, c));

    public Task<ServiceEmptyRecord> DeleteFileAsync(string? url) => AwaitReply<ServiceEmptyRecord>(c => DeleteFile(url, c));

    public Task<ServiceEmptyRecord> DeleteFileAsync(StoredFileInfo file) => AwaitReply<ServiceEmptyRecord>(c => DeleteFile(file, c));

    public Task<StoredFileReply> SubmitMetricsAsync(ServiceMetricsReply? record) => AwaitReply<StoredFileReply>(c => SubmitMetrics(record, c));

    public Task<ServiceEmptyRecord> QueryStatsAsync(ServiceStatsQuery? query) => AwaitReply<ServiceEmptyRecord>(c => QueryStats(query, c));

    public Task<ServiceCountReply> GetServerTimeAsync() => AwaitReply<ServiceCountReply>(StartGetServerTime);

    public Task<ServiceListReply<T>> QuerySqlAsync<T>(string? statement, IList<object?>? values) =>
        AwaitReply<ServiceListReply<T>>(c => QuerySql(statement, values, c));

    public Task<ServiceIntReply> RequestSmsAsync(string? phoneNumber, string? template) =>
        AwaitReply<ServiceIntReply>(c => RequestSms(phoneNumber, template, c));

    public Task<ServiceIntReply> RequestSmsAsync(string? phoneNumber) => AwaitReply<ServiceIntReply>(c => RequestSms(phoneNumber, c));

    public Task<ServiceTextReply> VerifySmsAsync(string? phoneNumber, string? code) => AwaitReply<ServiceTextReply>(c => VerifySms(phoneNumber, code, c));

    public Task<ServiceTextFlagReply> QueryRecordAsync(string? id) => AwaitReply<ServiceTextFlagReply>(c => QueryRecord(id, c));

    private void StartGetServerTime(ServiceCallback<ServiceCountReply> callback) => GetServerTime(callback);

    private static Task<TResult> AwaitReply<TResult>(Action<ServiceCallback<TResult>> start) => AwaitReply(start, CancellationToken.None);

    private static Task<TResult> AwaitReply<TResult>(Action<ServiceCallback<TResult>> start, CancellationToken token)
    {
        var awaiter = new ReplyAwaiter<TResult>(token);
        try
        {
            start(awaiter.Complete);
            token.Register(awaiter.Cancel);
        }
        catch (Exception error)
        {
            awaiter.Source.TrySetException(error);
        }
        return awaiter.Source.Task;
    }

    /// <summary>Completes one awaitable from the request's callback; the first completion wins.</summary>
    private sealed class ReplyAwaiter<TResult>(CancellationToken token)
    {
        public TaskCompletionSource<TResult> Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Complete(TResult? result, ServiceException? error)
        {
            if (token.IsCancellationRequested)
                Source.TrySetCanceled(token);
            else if (error is not null)
                Source.TrySetException(error);
            else
                Source.TrySetResult(result!);
        }

        public void Cancel() => Source.TrySetCanceled(token);
    }
}
