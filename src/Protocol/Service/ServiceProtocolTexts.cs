namespace Gridbots.Game.Net.Service;

/// <summary>
/// The record service's protocol texts that the client's routes and the service share: paths, header names,
/// query parameters, payload keys and the keys of the records that only the transport reads. The service
/// references this assembly too, so the two cannot drift.
/// </summary>
public static class ServiceProtocolTexts
{
    // Where the record service lives inside the game server; every path below follows it.
    public const string ServicePrefix = "/records";

    // Table paths. Game tables live under the records path prefix; the three built-in tables have their own paths.
    public const string RecordsPathPrefix = "/tables/";
    public const string DevicesPath = "/devices";
    public const string UsersPath = "/users";
    public const string RolesPath = "/roles";
    public const string IdSeparator = "/";

    // Other endpoints.
    public const string LoginPath = "/login";
    public const string PasswordResetPath = "/reset";
    public const string PasswordResetCompletePath = "/reset/complete";
    public const string EmailRequestPath = "/verification";
    public const string BatchPath = "/batch";
    public const string MetricsPath = "/metrics";
    public const string StatsPath = "/stats";
    public const string ServerTimePath = "/time";
    public const string CodeRequestPath = "/codes";
    public const string CodeCheckPathPrefix = "/codes/check/";
    public const string RecordQueryPathPrefix = "/codes/";
    public const string StatementPath = "/statement";
    public const string FunctionPathPrefix = "/functions/";
    public const string FilePathPrefix = "/files/";

    // Query string: its start, the separator between pairs and the format of one pair.
    public const string QueryStart = "?";
    public const string QueryPairSeparator = "&";
    public const string QueryPairFormat = "{0}={1}";

    // Headers. The engine transport sends only GET and POST and carries the route's method in the method header;
    // its request object reports the reply's status line under the status header.
    public const string ApplicationIdHeader = "X-Records-Application";
    public const string ApplicationKeyHeader = "X-Records-Key";
    public const string ExtraHeader = "X-Records-Extra";
    public const string SessionHeader = "X-Records-Session";
    public const string MethodHeader = "X-Records-Method";
    public const string ContentTypeHeader = "Content-Type";
    public const string StatusHeader = "STATUS";
    public const string ContentType = "application/json";

    // Payload keys of the statement query and the file delete. The file delete's key is the stored-file
    // record's first text key.
    public const string StatementKey = "statement";
    public const string ValuesKey = "values";
    public const string FileUrlKey = StoredFileNameKey;

    // Table name that the upload and the metrics submit carry; not a reserved name.
    public const string FileTable = "files";

    // Stored-file records: the type marker and the keys of its texts.
    public const string StoredFileTypeName = "file";
    public const string StoredFileNameKey = "name";
    public const string StoredFileSecondKey = "original";
    public const string StoredFileUrlKey = "url";
    public const string StoredFileExtraKey = "extra";

    // The four texts of the text-message and record-query payload.
    public const string FileRecordTargetKey = "target";
    public const string FileRecordTemplateKey = "template";
    public const string FileRecordCodeKey = "code";
    public const string FileRecordIdKey = "request";

    // Metrics record.
    public const string MetricsNameKey = "name";
    public const string MetricsValueKey = "value";
    public const string MetricsDetailKey = "detail";

    // Password reset completion.
    public const string ResetTokenKey = "token";

    // The grantee that stands for everyone in an access list.
    public const string PublicGrantee = "*";

    // Player accounts and their profile records, as the game server keeps them.
    public const string NicknameKey = "nickname";
    public const string ProfileKey = "profile";
    public const string ProfileTable = "PlayerProfileTable";
    public const string ProfileNumberKey = "number";

    // States of a code request.
    public const string CodeStateSent = "sent";
    public const string CodeStateChecked = "checked";
    public const string CodeStateExpired = "expired";

    // Functions the service runs.
    public const string EchoFunction = "echo";
    public const string SumFunction = "sum";
    public const string CountFunction = "count";
    public const string FunctionTableKey = "table";
    public const string FunctionValuesKey = "values";
}
