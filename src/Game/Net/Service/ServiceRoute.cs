namespace Gridbots.Game.Net.Service;

/// <summary>
/// One request to the backend service before it is sent: its method, the table and object id it addresses,
/// its payload and the values that become headers. A route serves one request (or one batch entry).
/// </summary>
public class ServiceRoute
{
    private readonly string? _method;
    private string? _applicationId;
    private string? _applicationKey;
    private object? _payload;
    private string? _sessionToken;
    private string? _objectId;
    private string? _table;

    public ServiceRoute(string? method)
    {
        this._method = method;
    }

    /// <summary>The route of a record create; the record travels as the body.</summary>
    public static ServiceRoute ForCreate() => new(ServiceTransportTexts.SendingMethod);

    /// <summary>The route of a record update; the record travels as the body.</summary>
    public static ServiceRoute ForUpdate() => new(ServiceTransportTexts.UpdateMethod);

    /// <summary>The route of a record delete, without payload.</summary>
    public static ServiceRoute ForDelete() => new(ServiceTransportTexts.DeleteMethod);

    public string? GetMethod() => _method;

    public object? GetPayload() => _payload;

    public void SetPayload(object? value) => _payload = value;

    public string? GetTable() => _table;

    public void SetTable(string? value) => _table = value;

    public string? GetObjectId() => _objectId;

    public void SetObjectId(string? value) => _objectId = value;

    public string? GetApplicationId() => _applicationId;

    public void SetApplicationId(string? value) => _applicationId = value;

    public string? GetApplicationKey() => _applicationKey;

    public void SetApplicationKey(string? value) => _applicationKey = value;

    public string? GetSessionToken() => _sessionToken;

    public void SetSessionToken(string? value) => _sessionToken = value;
}
