namespace Gridbots.Game.Net.Service;

/// <summary>
/// One request to the backend service before it is sent: its method, the table and object id it addresses,
/// its payload and the values that become headers. A route serves one request (or one batch entry).
/// </summary>
public class ServiceRoute
{
    private readonly string? method;
    private string? applicationId;
    private string? applicationKey;
    private object? payload;
    private string? sessionToken;
    private string? objectId;
    private string? table;

    public ServiceRoute(string? method)
    {
        this.method = method;
    }

    /// <summary>The route of a record create; the record travels as the body.</summary>
    public static ServiceRoute ForCreate() => new(ServiceTransportTexts.SendingMethod);

    /// <summary>The route of a record update; the record travels as the body.</summary>
    public static ServiceRoute ForUpdate() => new(ServiceTransportTexts.UpdateMethod);

    /// <summary>The route of a record delete, without payload.</summary>
    public static ServiceRoute ForDelete() => new(ServiceTransportTexts.DeleteMethod);

    public string? GetMethod() => method;

    public object? GetPayload() => payload;

    public void SetPayload(object? value) => payload = value;

    public string? GetTable() => table;

    public void SetTable(string? value) => table = value;

    public string? GetObjectId() => objectId;

    public void SetObjectId(string? value) => objectId = value;

    public string? GetApplicationId() => applicationId;

    public void SetApplicationId(string? value) => applicationId = value;

    public string? GetApplicationKey() => applicationKey;

    public void SetApplicationKey(string? value) => applicationKey = value;

    public string? GetSessionToken() => sessionToken;

    public void SetSessionToken(string? value) => sessionToken = value;
}
