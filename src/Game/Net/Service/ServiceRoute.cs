using System.Globalization;
using System.Text;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// One request to the backend service before it is sent: its method, how its path is made, the table and
/// object id it addresses, its payload and the values that become headers. A route serves one request (or one
/// batch entry). Every text a path takes from the route is percent-encoded as one path segment.
/// </summary>
public class ServiceRoute
{
    private readonly Func<ServiceRoute, string>? _pathFormatter;
    private readonly string? _method;
    private string? _applicationId;
    private string? _applicationKey;
    private readonly string? _extraHeaderValue = null;
    private readonly string _contentType = ServiceProtocolTexts.ContentType;
    private object? _payload;
    private string? _sessionToken;
    private string? _functionName;
    private string? _objectId;
    private string? _table;

    /// <summary>A route without a path: it has no address. No factory makes one.</summary>
    public ServiceRoute(string? method)
    {
        _method = method;
    }

    public ServiceRoute(string? method, Func<ServiceRoute, string> pathFormatter)
    {
        _method = method;
        _pathFormatter = pathFormatter;
    }

    public static ServiceRoute ForCreate() => new(ServiceTransportTexts.SendingMethod, r => TablePath(r._table));

    public static ServiceRoute ForGet() => new(ServiceTransportTexts.BodylessMethod, RecordPath);

    public static ServiceRoute ForUpdate() => new(ServiceTransportTexts.UpdateMethod, RecordPath);

    public static ServiceRoute ForDelete() => new(ServiceTransportTexts.DeleteMethod, RecordPath);

    public static ServiceRoute ForFind() => new ServiceQueryRoute(r => TablePath(r._table));

    public static ServiceRoute ForSignUp() => new(ServiceTransportTexts.SendingMethod, _ => TablePath(ServiceWireTexts.UserTable));

    public static ServiceRoute ForLogin() => new ServiceQueryRoute(_ => ServiceProtocolTexts.LoginPath);

    public static ServiceRoute ForPasswordReset() => new(ServiceTransportTexts.SendingMethod, _ => ServiceProtocolTexts.PasswordResetPath);

    public static ServiceRoute ForEmailRequest() => new(ServiceTransportTexts.SendingMethod, _ => ServiceProtocolTexts.EmailRequestPath);

    public static ServiceRoute ForFileUpload() => new(ServiceTransportTexts.SendingMethod,
        r => ServiceProtocolTexts.FilePathPrefix + Segment(((ServiceFile)r._payload!).GetFileName()));

    public static ServiceRoute ForFileDelete() => new(ServiceTransportTexts.FileDeleteMethod,
        r => ServiceProtocolTexts.FilePathPrefix + Segment(((ServiceDataMap)r._payload!)[ServiceProtocolTexts.FileUrlKey] as string));

    public static ServiceRoute ForBatch() => new(ServiceTransportTexts.SendingMethod, _ => ServiceProtocolTexts.BatchPath);

    public static ServiceRoute ForMetricsSubmit() => new(ServiceTransportTexts.SendingMethod, _ => ServiceProtocolTexts.MetricsPath);

    public static ServiceRoute ForStatsQuery() => new(ServiceTransportTexts.SendingMethod, _ => ServiceProtocolTexts.StatsPath);

    public static ServiceRoute ForServerTime() => new ServiceQueryRoute(_ => ServiceProtocolTexts.ServerTimePath);

    public static ServiceRoute ForSmsRequest() => new(ServiceTransportTexts.SendingMethod, _ => ServiceProtocolTexts.CodeRequestPath);

    public static ServiceRoute ForSmsVerify() => new(ServiceTransportTexts.SendingMethod,
        r => ServiceProtocolTexts.CodeCheckPathPrefix + Segment(((ServiceFileRecord)r._payload!).GetCode()));

    public static ServiceRoute ForRecordQuery() => new ServiceQueryRoute(
        r => ServiceProtocolTexts.RecordQueryPathPrefix + Segment(((ServiceFileRecord)r._payload!).GetRequestId()));

    public static ServiceRoute ForSqlQuery() => new ServiceQueryRoute(_ => ServiceProtocolTexts.StatementPath);

    public static ServiceRoute ForFunctionCall() => new(ServiceTransportTexts.SendingMethod,
        r => ServiceProtocolTexts.FunctionPathPrefix + Segment(r._functionName));

    /// <summary>The full address: the service's base address and the route's path.</summary>
    public virtual string GetUrl() => ServiceUtil.BaseUrl() + Path();

    /// <summary>The path the route's formatter makes.</summary>
    /// <exception cref="InvalidOperationException">The route has no path formatter.</exception>
    protected string Path() => (_pathFormatter ?? throw new InvalidOperationException("a route without a path has no address"))(this);

    /// <summary>
    /// The path of a table: game tables under the records path; the three built-in tables (names with the
    /// reserved prefix) at their own paths.
    /// </summary>
    /// <exception cref="ArgumentException">A name with the reserved prefix that is no built-in table.</exception>
    public static string TablePath(string? table)
    {
        table ??= "";
        if (!table.StartsWith(ServiceWireTexts.ReservedTablePrefix, StringComparison.Ordinal))
            return ServiceProtocolTexts.RecordsPathPrefix + Segment(table);
        if (table == ServiceWireTexts.DeviceTable) return ServiceProtocolTexts.DevicesPath;
        if (table == ServiceWireTexts.UserTable) return ServiceProtocolTexts.UsersPath;
        if (table == ServiceWireTexts.RoleTable) return ServiceProtocolTexts.RolesPath;
        throw new ArgumentException(ServiceTransportTexts.ReservedTableName + table, nameof(table));
    }

    private static string RecordPath(ServiceRoute route) => TablePath(route._table) + ServiceProtocolTexts.IdSeparator + Segment(route._objectId);

    /// <summary>A text as one path segment; a missing text counts as empty.</summary>
    /// <exception cref="ArgumentException">A text of full stops alone, which would not stay one segment.</exception>
    protected static string Segment(string? text) => IsDotOnly(text)
        ? throw new ArgumentException(ServiceTransportTexts.DotOnlySegment, nameof(text))
        : ServiceEncoding.EscapeUrlComponent(text ?? "");

    /// <summary>
    /// Whether a text is made only of full stops: escaping leaves full stops as they are, and a segment of them
    /// would name the folder itself or the one above it.
    /// </summary>
    public static bool IsDotOnly(string? text) => !string.IsNullOrEmpty(text) && text.AsSpan().TrimStart('.').IsEmpty;

    public string? GetMethod() => _method;

    public string GetContentType() => _contentType;

    public object? GetPayload() => _payload;

    public void SetPayload(object? value) => _payload = value;

    public string? GetTable() => _table;

    public void SetTable(string? value) => _table = value;

    public string? GetObjectId() => _objectId;

    public void SetObjectId(string? value) => _objectId = value;

    public string? GetFunctionName() => _functionName;

    public void SetFunctionName(string? value) => _functionName = value;

    public string? GetApplicationId() => _applicationId;

    public void SetApplicationId(string? value) => _applicationId = value;

    public string? GetApplicationKey() => _applicationKey;

    public void SetApplicationKey(string? value) => _applicationKey = value;

    public string? GetExtraHeaderValue() => _extraHeaderValue;

    public string? GetSessionToken() => _sessionToken;

    public void SetSessionToken(string? value) => _sessionToken = value;

    /// <summary>
    /// The route as the request log shows it: its fields without the key and the session token, with the
    /// payload in the form the caller shows it (a file to upload by its description, never its content).
    /// </summary>
    internal string ToLogJson(object? shownPayload)
    {
        var map = new OrderedDictionary<string, object?>
        {
            ["method"] = _method,
            ["applicationId"] = _applicationId,
            ["extraHeaderValue"] = _extraHeaderValue,
            ["contentType"] = _contentType,
            ["payload"] = shownPayload,
            ["functionName"] = _functionName,
            ["objectId"] = _objectId,
            ["table"] = _table,
        };
        return ServiceJsonAdapter.GetCodec().SerializeFull(map) ?? "null";
    }
}

/// <summary>A route that sends no body: its payload's entries travel as the query string.</summary>
public class ServiceQueryRoute : ServiceRoute
{
    public ServiceQueryRoute(Func<ServiceRoute, string> pathFormatter) : base(ServiceTransportTexts.BodylessMethod, pathFormatter) { }

    /// <summary>
    /// The base address, the path and, when the payload writes entries, the query string: each text-keyed entry
    /// as one pair, a value that is not a text as its JSON text, both percent-encoded.
    /// </summary>
    public override string GetUrl()
    {
        var query = new StringBuilder();
        if (GetPayload() is IServiceSerializable record)
        {
            var writer = new ServiceWriter();
            record.WriteFields(writer, false);
            foreach (var (key, raw) in writer.GetMap())
            {
                var value = raw as string ?? ServiceJsonAdapter.GetCodec().Serialize(raw) ?? "null";
                if (query.Length >= 2) query.Append(ServiceProtocolTexts.QueryPairSeparator);
                query.AppendFormat(CultureInfo.InvariantCulture, ServiceProtocolTexts.QueryPairFormat,
                    ServiceEncoding.EscapeUrlComponent(key), ServiceEncoding.EscapeUrlComponent(value));
            }
        }
        var url = ServiceUtil.BaseUrl() + Path();
        return query.Length >= 2 ? url + ServiceProtocolTexts.QueryStart + query : url;
    }
}
