/*
 * Turns calls on the backend service into routes and commands for a transport that a subclass
 * supplies. An operation checks its arguments, fills a ServiceRoute and passes it to SendRoute or
 * SendUploadRoute, which adds the credentials, wraps the route in a command and calls SendCommand.
 * The shorter overloads work out a table, id or token from a record and then call the full
 * operations. Application id, key and current user are shared state read at each send, so
 * Initialize, or settings that already hold the id and key, must come before the first operation.
 * A missing callback, or a null record given to a shorter overload, throws to the caller, whereas
 * the argument refusals arrive through the callback.
 */
using Gridbots.Engine;

namespace Gridbots.Game.Net.Service;

/// <summary>The operations of the backend service, each delivering its outcome once to its callback.</summary>
public interface IBackendServiceApi
{
    /// <summary>
    /// Belongs before the other operations, because the id and key are read when each route is sent
    /// and are not kept in the command's caller.
    /// </summary>
    void Initialize(string? id, string? key);
    void CreateObject(string? table, IServiceSerializable? record, ServiceCallback<ServiceTextPairReply> callback);
    void UpdateObject(string? table, string? objectId, IServiceSerializable? record, ServiceCallback<ServiceNoteReply> callback);
    void DeleteObject(string? table, string? objectId, ServiceCallback<ServiceDeleteReply> callback);
    /// <summary>
    /// The type argument is the shape the reply is delivered in. On a refusal the callback gets
    /// that type's default value, so test the error before using the result.
    /// </summary>
    void GetObject<T>(string? table, string? objectId, ServiceCallback<T> callback);
    void FindObjects<T>(string? table, ServiceQuery? query, ServiceCallback<ServiceListReply<T>> callback);
    void SignUp<T>(T? user, ServiceCallback<T> callback) where T : ServiceUser;
    void Login<T>(string? userName, string? password, ServiceCallback<T> callback) where T : ServiceUser;
    /// <summary>
    /// The token is passed explicitly, so the user being changed need not be the one signed in.
    /// </summary>
    void UpdateUser(string? objectId, ServiceUser? user, string? sessionToken, ServiceCallback<ServiceNoteReply> callback);
    void DeleteUser(string? objectId, string? sessionToken, ServiceCallback<ServiceDeleteReply> callback);
    void Reset(string? email, ServiceCallback<ServiceEmptyRecord> callback);
    void RequestEmail(string? email, ServiceCallback<ServiceEmptyRecord> callback);
    void RunBatch(ServiceBatch? batch, ServiceCallback<List<Dictionary<string, object?>>> callback);
    void CallFunction<T>(string? name, IDictionary<string, object?>? arguments, ServiceCallback<ServiceTypedReply<T>> callback);
    void UploadFile(ServiceFile file, ServiceCallback<FileUploadResult> callback);
    void DeleteFile(string? url, ServiceCallback<ServiceEmptyRecord> callback);
    void SubmitMetrics(ServiceMetricsReply? record, ServiceCallback<StoredFileReply> callback);
    void QueryStats(ServiceStatsQuery? query, ServiceCallback<ServiceEmptyRecord> callback);
    void GetServerTime(ServiceCallback<ServiceCountReply> callback);
    void QuerySql<T>(string? statement, IList<object?>? values, ServiceCallback<ServiceListReply<T>> callback);
    void RequestSms(string? phoneNumber, string? template, ServiceCallback<ServiceIntReply> callback);
    void VerifySms(string? phoneNumber, string? code, ServiceCallback<ServiceTextReply> callback);
    void QueryRecord(string? id, ServiceCallback<ServiceTextFlagReply> callback);
}

/// <summary>
/// The facade of the backend service. Each operation builds its route, stamps it with the application's
/// credentials and the current user's session token, makes the command and hands it to
/// <see cref="SendCommand"/>, which a subclass implements. The application id and key are shared by every
/// instance (kept in <see cref="GameSettings"/>). Refused arguments (a user update or delete without a session token, an incomplete sign-up, an
/// operation on one record without its id, a table, id or name made only of full stops, which would step out of
/// its place in the address) reach the callback before the operation returns; nothing is sent.
/// </summary>
public abstract partial class BackendServiceClient : Trait, IBackendServiceApi
{
    /// <summary>Sets the application id and key through the overridable setters; sends nothing.</summary>
    public void Initialize(string? id, string? key)
    {
        // By default both values land in GameSettings.Current: inside a settings scope they change
        // that scope's copy, outside one they change the process's settings.
        SetApplicationId(id);
        SetApplicationKey(key);
    }

    public void CreateObject(string? table, IServiceSerializable? record, ServiceCallback<ServiceTextPairReply> callback)
    {
        // The check also throws on a null callback, before any route is made. A true result means
        // the callback has already run, so the operation must return at once.
        if (RefuseDotOnly(callback, table))
            return;
        var route = ServiceRoute.ForCreate();
        route.SetPayload(record);
        route.SetTable(table);
        SendRoute(route, callback);
    }

    public void UpdateObject(string? table, string? objectId, IServiceSerializable? record, ServiceCallback<ServiceNoteReply> callback)
    {
        // The order and the short circuit matter: a missing id ends the test before the full-stop
        // check, so the callback gets one error, not two.
        if (RefuseWithoutId(objectId, callback) || RefuseDotOnly(callback, table, objectId))
            return;
        var route = ServiceRoute.ForUpdate();
        route.SetPayload(record);
        route.SetTable(table);
        route.SetObjectId(objectId);
        SendRoute(route, callback);
    }

    public void DeleteObject(string? table, string? objectId, ServiceCallback<ServiceDeleteReply> callback)
    {
        // For a delete the id check is the important one, since a route holding only a table would
        // address all of it.
        if (RefuseWithoutId(objectId, callback) || RefuseDotOnly(callback, table, objectId))
            return;
        var route = ServiceRoute.ForDelete();
        route.SetTable(table);
        route.SetObjectId(objectId);
        SendRoute(route, callback);
    }

    public void GetObject<T>(string? table, string? objectId, ServiceCallback<T> callback)
    {
        if (RefuseWithoutId(objectId, callback) || RefuseDotOnly(callback, table, objectId))
            return;
        var route = ServiceRoute.ForGet();
        route.SetTable(table);
        route.SetObjectId(objectId);
        SendRoute(route, callback);
    }

    public void FindObjects<T>(string? table, ServiceQuery? query, ServiceCallback<ServiceListReply<T>> callback)
    {
        // Only the table is tested because a search has no record id; the query travels as the
        // payload.
        if (RefuseDotOnly(callback, table))
            return;
        var route = ServiceRoute.ForFind();
        route.SetTable(table);
        route.SetPayload(query);
        SendRoute(route, callback);
    }

    public void SignUp<T>(T? user, ServiceCallback<T> callback) where T : ServiceUser
    {
        // Checked here because the incomplete sign-up branch below calls the callback directly,
        // before SendRoute could test it.
        ArgumentNullException.ThrowIfNull(callback);
        if (user is null || ServiceUtil.IsNullOrEmpty(user.GetUserName()) || ServiceUtil.IsNullOrEmpty(user.GetPassword()))
        {
            callback(default, new ServiceException(ServiceTransportTexts.IncompleteSignUp));
            return;
        }
        var route = ServiceRoute.ForSignUp();
        route.SetTable(ServiceWireTexts.UserTable);
        route.SetPayload(user);
        // The callback goes to the transport as it is, without the step that Login adds, so
        // nothing here makes the new account the current user.
        SendRoute(route, callback);
    }

    public void Login<T>(string? userName, string? password, ServiceCallback<T> callback) where T : ServiceUser
    {
        // SendRoute would see only the lambda below, which is never null. Without this check a
        // missing callback would show up when the reply arrives, after the current user had
        // already been replaced.
        ArgumentNullException.ThrowIfNull(callback);
        // A fresh user serves as the payload, filled with just the name and password; the user now
        // signed in is not touched until the reply comes.
        var user = new ServiceUser();
        user.SetUserName(userName);
        user.SetPassword(password);
        var route = ServiceRoute.ForLogin();
        route.SetTable(ServiceWireTexts.UserTable);
        route.SetPayload(user);
        SendRoute<T>(route, (result, error) => LoginReply(result, error, callback));
    }

    // Every login outcome replaces the current user: a failed login leaves none.
    private static void LoginReply<T>(T? result, ServiceException? error, ServiceCallback<T> callback) where T : ServiceUser
    {
        // Set before the callback runs, so code in the callback that reads ServiceUser.GetCurrent
        // already sees the new user, or none after a failure.
        ServiceUser.SetCurrent(result);
        callback(result, error);
    }

    public void UpdateUser(string? objectId, ServiceUser? user, string? sessionToken, ServiceCallback<ServiceNoteReply> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Tested before the id, so a call that lacks both reports the missing session.
        if (ServiceUtil.IsNullOrEmpty(sessionToken))
        {
            callback(null, new ServiceException(ServiceTransportTexts.MissingSessionForUpdate));
            return;
        }
        // The table is a fixed text here, so the id is the only part that needs the full-stop
        // check.
        if (RefuseWithoutId(objectId, callback) || RefuseDotOnly(callback, objectId))
            return;
        var route = ServiceRoute.ForUpdate();
        route.SetPayload(user);
        route.SetTable(ServiceWireTexts.UserTable);
        route.SetObjectId(objectId);
        // A token set now is kept by ApplyCredentials. If A is signed in and B's record is updated
        // with B's token, the request carries B's token, not A's.
        route.SetSessionToken(sessionToken);
        SendRoute(route, callback);
    }

    public void DeleteUser(string? objectId, string? sessionToken, ServiceCallback<ServiceDeleteReply> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The token has to come from the caller: a missing one is refused here and is not filled
        // in from the current user.
        if (ServiceUtil.IsNullOrEmpty(sessionToken))
        {
            callback(null, new ServiceException(ServiceTransportTexts.MissingSessionForDelete));
            return;
        }
        if (RefuseWithoutId(objectId, callback) || RefuseDotOnly(callback, objectId))
            return;
        var route = ServiceRoute.ForDelete();
        route.SetTable(ServiceWireTexts.UserTable);
        route.SetObjectId(objectId);
        route.SetSessionToken(sessionToken);
        SendRoute(route, callback);
    }

    /// <summary>
    /// Differs from RequestEmail only in the route it starts from; the email itself is not checked
    /// in either.
    /// </summary>
    public void Reset(string? email, ServiceCallback<ServiceEmptyRecord> callback) =>
        SendEmailRoute(ServiceRoute.ForPasswordReset(), email, callback);

    public void RequestEmail(string? email, ServiceCallback<ServiceEmptyRecord> callback) =>
        SendEmailRoute(ServiceRoute.ForEmailRequest(), email, callback);

    private void SendEmailRoute(ServiceRoute route, string? email, ServiceCallback<ServiceEmptyRecord> callback)
    {
        // The email is wrapped in an otherwise unfilled user record, which becomes the payload.
        var user = new ServiceUser();
        user.SetEmail(email);
        route.SetTable(ServiceWireTexts.UserTable);
        route.SetPayload(user);
        SendRoute(route, callback);
    }

    public void RunBatch(ServiceBatch? batch, ServiceCallback<List<Dictionary<string, object?>>> callback)
    {
        // The batch is sent as one route, so credentials are added once, to that route, and one
        // callback receives the list of results.
        var route = ServiceRoute.ForBatch();
        route.SetPayload(batch);
        SendRoute(route, callback);
    }

    public void CallFunction<T>(string? name, IDictionary<string, object?>? arguments, ServiceCallback<ServiceTypedReply<T>> callback)
    {
        if (RefuseDotOnly(callback, name))
            return;
        var route = ServiceRoute.ForFunctionCall();
        route.SetFunctionName(name);
        // A map is sent even when there are no arguments, so null and an empty dictionary both
        // produce an empty map as payload.
        var payload = new ServiceDataMap();
        if (arguments is not null)
            payload.PutAll(arguments);
        route.SetPayload(payload);
        SendRoute(route, callback);
    }

    public void UploadFile(ServiceFile file, ServiceCallback<FileUploadResult> callback)
    {
        // A null file throws to the caller, since its name is needed for the check below; a name
        // made only of full stops is reported through the callback.
        ArgumentNullException.ThrowIfNull(file);
        if (RefuseDotOnly(callback, file.GetFileName()))
            return;
        var route = ServiceRoute.ForFileUpload();
        route.SetPayload(file);
        route.SetTable(ServiceProtocolTexts.FileTable);
        // The upload path is needed because its command sends the file's bytes as the body. The
        // size limit is applied when BuildBody runs, not here.
        SendUploadRoute(route, callback);
    }

    public void DeleteFile(string? url, ServiceCallback<ServiceEmptyRecord> callback)
    {
        if (RefuseDotOnly(callback, url))
            return;
        var route = ServiceRoute.ForFileDelete();
        // The url travels in the payload under its key; no table or id is set on the route.
        route.SetPayload(new ServiceDataMap().Put(ServiceProtocolTexts.FileUrlKey, url));
        SendRoute(route, callback);
    }

    public void SubmitMetrics(ServiceMetricsReply? record, ServiceCallback<StoredFileReply> callback)
    {
        // No argument is refused here; SendRoute still throws on a null callback.
        var route = ServiceRoute.ForMetricsSubmit();
        route.SetPayload(record);
        route.SetTable(ServiceProtocolTexts.FileTable);
        SendRoute(route, callback);
    }

    public void QueryStats(ServiceStatsQuery? query, ServiceCallback<ServiceEmptyRecord> callback)
    {
        var route = ServiceRoute.ForStatsQuery();
        route.SetPayload(query);
        SendRoute(route, callback);
    }

    public void GetServerTime(ServiceCallback<ServiceCountReply> callback) => SendRoute(ServiceRoute.ForServerTime(), callback);

    public void QuerySql<T>(string? statement, IList<object?>? values, ServiceCallback<ServiceListReply<T>> callback)
    {
        var route = ServiceRoute.ForSqlQuery();
        var payload = new ServiceDataMap().Put(ServiceProtocolTexts.StatementKey, statement);
        // With null values the key is left out of the payload altogether, while an empty list is
        // still sent under it.
        if (values is not null)
            payload.Put(ServiceProtocolTexts.ValuesKey, values);
        route.SetPayload(payload);
        SendRoute(route, callback);
    }

    public void RequestSms(string? phoneNumber, string? template, ServiceCallback<ServiceIntReply> callback)
    {
        // The number and the template share one record as payload. The template may be null, which
        // is what the shorter overload passes.
        var record = new ServiceFileRecord();
        record.SetTarget(phoneNumber);
        record.SetTemplate(template);
        var route = ServiceRoute.ForSmsRequest();
        route.SetPayload(record);
        SendRoute(route, callback);
    }

    public void VerifySms(string? phoneNumber, string? code, ServiceCallback<ServiceTextReply> callback)
    {
        // Only the code is tested for full stops; the phone number goes into the payload
        // unchecked.
        if (RefuseDotOnly(callback, code))
            return;
        var record = new ServiceFileRecord();
        record.SetTarget(phoneNumber);
        record.SetCode(code);
        var route = ServiceRoute.ForSmsVerify();
        route.SetPayload(record);
        SendRoute(route, callback);
    }

    public void QueryRecord(string? id, ServiceCallback<ServiceTextFlagReply> callback)
    {
        if (RefuseDotOnly(callback, id))
            return;
        var record = new ServiceFileRecord();
        // The id travels inside the payload record, not through the route's SetObjectId.
        record.SetRequestId(id);
        var route = ServiceRoute.ForRecordQuery();
        route.SetPayload(record);
        SendRoute(route, callback);
    }

    // ---- overloads that complete their arguments ----

    public void CreateObject<T>(T record, ServiceCallback<ServiceTextPairReply> callback) where T : ServiceObject =>
        CreateObject(Required(record).GetTypeName(), record, callback);

    /// <summary>
    /// Required runs first, so a null record throws ArgumentNullException to the caller and the
    /// callback is not used. A record without an id gets past it and is refused through the
    /// callback.
    /// </summary>
    public void GetObject<T>(T record, ServiceCallback<T> callback) where T : ServiceObject =>
        GetObject(Required(record).GetTypeName(), record.ObjectId, callback);

    /// <summary>
    /// The record serves twice: its type name and id pick the target, and the record itself is the
    /// payload.
    /// </summary>
    public void UpdateObject<T>(T record, ServiceCallback<ServiceNoteReply> callback) where T : ServiceObject =>
        UpdateObject(Required(record).GetTypeName(), record.ObjectId, record, callback);

    public void DeleteObject<T>(T record, ServiceCallback<ServiceDeleteReply> callback) where T : ServiceObject =>
        DeleteObject(Required(record).GetTypeName(), record.ObjectId, callback);

    /// <summary>
    /// Uses the token held by the given user, not by the current one. A user object without a token
    /// is therefore refused even while somebody is signed in.
    /// </summary>
    public void UpdateUser<T>(T user, ServiceCallback<ServiceNoteReply> callback) where T : ServiceUser =>
        UpdateUser(Required(user).ObjectId, user, user.GetSessionToken(), callback);

    /// <summary>
    /// As with UpdateUser, the token comes from the given object, so a user built by hand with just
    /// an id is refused.
    /// </summary>
    public void DeleteUser<T>(T user, ServiceCallback<ServiceDeleteReply> callback) where T : ServiceUser =>
        DeleteUser(Required(user).ObjectId, user.GetSessionToken(), callback);

    /// <summary>
    /// The explicit type argument is needed: without it the call would resolve to this same
    /// non-generic method and recurse without end.
    /// </summary>
    public void SignUp(ServiceUser? user, ServiceCallback<ServiceUser> callback) => SignUp<ServiceUser>(user, callback);

    /// <summary>
    /// Names the type argument for the same reason as SignUp above, since a plain call would bind
    /// to this method again.
    /// </summary>
    public void Login(string? userName, string? password, ServiceCallback<ServiceUser> callback) => Login<ServiceUser>(userName, password, callback);

    /// <summary>
    /// The ServiceFile is built before the operation starts, so an exception from its constructor
    /// reaches the caller and not the callback.
    /// </summary>
    public void UploadFile(string path, ServiceCallback<FileUploadResult> callback) => UploadFile(new ServiceFile(path), callback);

    public void DeleteFile(StoredFileInfo file, ServiceCallback<ServiceEmptyRecord> callback) => DeleteFile(Required(file).GetUrl(), callback);

    /// <summary>
    /// Passes an empty dictionary, which gives the same empty payload map as null arguments would.
    /// </summary>
    public void CallFunction<T>(string? name, ServiceCallback<ServiceTypedReply<T>> callback) =>
        CallFunction(name, new Dictionary<string, object?>(), callback);

    public void RequestSms(string? phoneNumber, ServiceCallback<ServiceIntReply> callback) => RequestSms(phoneNumber, null, callback);

    // ---- credentials and sending ----

    protected virtual string? GetApplicationId() => GameSettings.Current.ApplicationId;

    /// <summary>
    /// Initialize writes through the setters and ApplyCredentials reads through the getters. A
    /// subclass that overrides one side must override the other to match, or the values set will
    /// not be the ones sent.
    /// </summary>
    protected virtual void SetApplicationId(string? value) => GameSettings.Current.ApplicationId = value;

    protected virtual string? GetApplicationKey() => GameSettings.Current.ApplicationKey;

    protected virtual void SetApplicationKey(string? value) => GameSettings.Current.ApplicationKey = value;

    /// <summary>Stamps the route, makes its command and sends it.</summary>
    protected void SendRoute<T>(ServiceRoute route, ServiceCallback<T> callback)
    {
        ArgumentNullException.ThrowIfNull(route);
        // The only null check on the callback for operations that make no check of their own, such
        // as RunBatch and GetServerTime.
        ArgumentNullException.ThrowIfNull(callback);
        // Done before the command is made, so the command is built around a route that already
        // holds its credentials.
        ApplyCredentials(route);
        SendCommand(new ServiceCommand<T>(route), callback);
    }

    /// <summary>Stamps the route and sends it as an upload of the file it carries.</summary>
    protected void SendUploadRoute<T>(ServiceRoute route, ServiceCallback<T> callback)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(callback);
        ApplyCredentials(route);
        // The route's payload must be a ServiceFile; this method does not test it, and the cast in
        // the command's BuildBody fails on anything else.
        SendCommand(new ServiceUploadCommand<T>(route), callback);
    }

    /// <summary>Hands a finished command to the transport, which later calls the callback once.</summary>
    protected abstract void SendCommand<T>(ServiceCommand<T> command, ServiceCallback<T> callback);

    // A route that already carries a session token (even the empty text) keeps it.
    private void ApplyCredentials(ServiceRoute route)
    {
        // Read anew for each send and written over whatever the route held, so a changed id or key
        // applies from the next operation on.
        route.SetApplicationId(GetApplicationId());
        route.SetApplicationKey(GetApplicationKey());
        // With no token on the route and nobody signed in, the route goes out without one.
        if (route.GetSessionToken() is null && ServiceUser.GetCurrent() is { } user)
            route.SetSessionToken(user.GetSessionToken());
    }

    // An operation on one record needs its id: without one the route would address the whole table.
    private static bool RefuseWithoutId<T>(string? objectId, ServiceCallback<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!ServiceUtil.IsNullOrEmpty(objectId))
            return false;
        // Runs the callback on the caller's own stack, so code in it executes before the refused
        // operation returns. The result is the type's default, null for a class.
        callback(default, new ServiceException(ServiceTransportTexts.MissingObjectId));
        return true;
    }

    // A text of full stops alone would be read as "this folder" or "the folder above" once in the address.
    private static bool RefuseDotOnly<T>(ServiceCallback<T> callback, params string?[] pathTexts)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // One match is enough: a valid table with the id ".." is refused. Two bad texts still give
        // one callback, because the search stops at the first.
        if (!pathTexts.Any(ServiceRoute.IsDotOnly))
            return false;
        callback(default, new ServiceException(ServiceTransportTexts.DotOnlySegment));
        return true;
    }

    /// <summary>
    /// The exception names the parameter "value", not the caller's own argument, so the stack trace
    /// is what shows which overload was given null.
    /// </summary>
    private static TValue Required<TValue>(TValue? value) where TValue : class =>
        value ?? throw new ArgumentNullException(nameof(value));
}

/// <summary>A command whose body is the raw bytes of the file the route carries, refused above the size limit.</summary>
public class ServiceUploadCommand<T> : ServiceCommand<T>
{
    /// <summary>
    /// Takes a route whose payload is already set to the file to send; the payload is not looked at
    /// until BuildBody.
    /// </summary>
    public ServiceUploadCommand(ServiceRoute route) : base(route) { }

    /// <summary>
    /// Replaces the inherited body with the file's bytes. GetCheckedBytes applies the size limit,
    /// so an oversized file fails when the body is built and not when the command is made.
    /// </summary>
    public override byte[]? BuildBody() => ((ServiceFile)GetRoute().GetPayload()!).GetCheckedBytes();
}
