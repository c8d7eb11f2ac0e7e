using Gridbots.Engine;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// The facade of the backend service. Each operation builds its route, stamps it with the application's
/// credentials and the current user's session token, makes the command and hands it to
/// <see cref="SendCommand"/>, which a subclass implements. The application id and key are shared by every
/// instance.
/// </summary>
public abstract class BackendServiceClient : Trait
{
    private static string? _applicationId;
    private static string? _applicationKey;

    /// <summary>Sets the application id and key through the overridable setters; sends nothing.</summary>
    public void Initialize(string? id, string? key)
    {
        SetApplicationId(id);
        SetApplicationKey(key);
    }

    /// <summary>Creates the record in the table.</summary>
    public void CreateObject(string? table, IServiceSerializable? record, ServiceCallback<ServiceTextPairReply> callback)
    {
        var route = ServiceRoute.ForCreate();
        route.SetPayload(record);
        route.SetTable(table);
        SendRoute(route, callback);
    }

    /// <summary>Creates the stored object in its own table.</summary>
    public void CreateObject<T>(T record, ServiceCallback<ServiceTextPairReply> callback) where T : ServiceObject =>
        CreateObject(Required(record).GetTypeName(), record, callback);

    /// <summary>Writes the record over the stored object with the id.</summary>
    public void UpdateObject(string? table, string? objectId, IServiceSerializable? record, ServiceCallback<ServiceNoteReply> callback)
    {
        var route = ServiceRoute.ForUpdate();
        route.SetPayload(record);
        route.SetTable(table);
        route.SetObjectId(objectId);
        SendRoute(route, callback);
    }

    /// <summary>Writes the stored object over its stored row.</summary>
    public void UpdateObject<T>(T record, ServiceCallback<ServiceNoteReply> callback) where T : ServiceObject =>
        UpdateObject(Required(record).GetTypeName(), record.ObjectId, record, callback);

    /// <summary>Deletes the stored object with the id.</summary>
    public void DeleteObject(string? table, string? objectId, ServiceCallback<ServiceDeleteReply> callback)
    {
        var route = ServiceRoute.ForDelete();
        route.SetTable(table);
        route.SetObjectId(objectId);
        SendRoute(route, callback);
    }

    /// <summary>Deletes the stored object's row.</summary>
    public void DeleteObject<T>(T record, ServiceCallback<ServiceDeleteReply> callback) where T : ServiceObject =>
        DeleteObject(Required(record).GetTypeName(), record.ObjectId, callback);

    protected virtual string? GetApplicationId() => _applicationId;

    protected virtual void SetApplicationId(string? value) => _applicationId = value;

    protected virtual string? GetApplicationKey() => _applicationKey;

    protected virtual void SetApplicationKey(string? value) => _applicationKey = value;

    /// <summary>Stamps the route, makes its command and sends it.</summary>
    protected void SendRoute<T>(ServiceRoute route, ServiceCallback<T> callback)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(callback);
        ApplyCredentials(route);
        SendCommand(new ServiceCommand<T>(route), callback);
    }

    /// <summary>Hands a finished command to the transport, which later calls the callback once.</summary>
    protected abstract void SendCommand<T>(ServiceCommand<T> command, ServiceCallback<T> callback);

    // A route that already carries a session token (even the empty text) keeps it.
    private void ApplyCredentials(ServiceRoute route)
    {
        route.SetApplicationId(GetApplicationId());
        route.SetApplicationKey(GetApplicationKey());
        if (route.GetSessionToken() is null && ServiceUser.GetCurrent() is { } user)
            route.SetSessionToken(user.GetSessionToken());
    }

    private static TValue Required<TValue>(TValue? value) where TValue : class =>
        value ?? throw new ArgumentNullException(nameof(value));
}
