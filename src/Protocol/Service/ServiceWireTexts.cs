namespace Gridbots.Game.Net.Service;

/// <summary>
/// The texts of the backend client's data layer that travel on the wire (values, records, queries and
/// replies): member keys, operation and operator names, type names, table names, markers, paths and formats.
/// The backend service uses the same keys and names; none of them may change.
/// </summary>
public static class ServiceWireTexts
{
    // Stored-object base members.
    public const string ObjectIdKey = "id";
    public const string CreatedAtKey = "created";
    public const string UpdatedAtKey = "updated";
    public const string AccessListKey = "access";

    // Field operations: one key names the operation, the others carry its arguments.
    public const string OperationKey = "op";
    public const string AmountKey = "amount";
    public const string ItemsKey = "items";

    // Operation names; each kind has its own, so the service can tell them apart.
    public const string DeleteOperation = "delete";
    public const string IncrementOperation = "increment";
    public const string ListAppendOperation = "list-append";
    public const string ListAppendUniqueOperation = "list-append-unique";
    public const string ListRemoveOperation = "list-remove";
    public const string RelationAddOperation = "relation-add";
    public const string RelationRemoveOperation = "relation-remove";

    // Access list: grantee keys and rights.
    public const string GroupPrefix = "group:";
    public const string ReadRight = "read";
    public const string WriteRight = "write";

    // Record type names and the record text form. Records that tag their JSON with a type name (pointer,
    // geo point, date) write it under the one type key.
    public const string TypeKey = "kind";
    public const string RecordTypeName = "record";
    public const string DataMapTypeName = "data-map";

    // Pointer to a stored object. The id entry uses the stored object's id key, so a pointer
    // read back as a whole target keeps its id.
    public const string PointerTypeMarker = "ref";
    public const string PointerTypeKey = TypeKey;
    public const string PointerTableKey = "table";
    public const string PointerIdKey = ObjectIdKey;

    // Built-in tables; their names begin with the reserved prefix, game tables' names must not.
    public const string ReservedTablePrefix = "sys_";
    public const string UserTable = ReservedTablePrefix + "users";
    public const string RoleTable = ReservedTablePrefix + "roles";
    public const string DeviceTable = ReservedTablePrefix + "devices";

    // Backend user.
    public const string UserNameKey = "username";
    public const string PasswordKey = "password";
    public const string EmailKey = "email";
    public const string SessionTokenKey = "session";
    public const string UserFlagKey = "flag";

    // Role record.
    public const string RoleNameKey = "name";
    public const string RoleUsersKey = "users";
    public const string RoleRolesKey = "roles";

    // Text, count and flag record.
    public const string CountKey = "count";
    public const string FlagKey = "flag";
    public const string TextKey = "text";

    // Device record. Its list operation edits the text-list field, so it uses that field's key.
    public const string DeviceNumberKey = "number";
    public const string DeviceTextListKey = "texts";
    public const string DeviceTextListOperationKey = DeviceTextListKey;
    public const string DeviceText1Key = "text1";
    public const string DeviceText2Key = "text2";
    public const string DeviceText3Key = "text3";
    public const string DeviceText4Key = "text4";
    public const string DeviceText5Key = "text5";
    public const string DeviceText6Key = "text6";

    // Sort order of queries.
    public const string OrderDescendingPrefix = "-";
    public const string QueryOrderKey = "sort";

    // Query settings. The where key and the table key also serve the matching conditions and the statistics query.
    public const string QueryIncludeKey = "include";
    public const string QueryCountKey = "count";
    public const string QuerySkipKey = "skip";
    public const string QueryLimitKey = "limit";
    public const string QueryKeysKey = "keys";
    public const string QueryWhereKey = "where";
    public const string QueryTableKey = "table";

    // Where-clause operators. Comparisons, array tests, presence and a text pattern.
    public const string OperatorNotEqual = "ne";
    public const string OperatorLess = "lt";
    public const string OperatorLessOrEqual = "le";
    public const string OperatorGreater = "gt";
    public const string OperatorGreaterOrEqual = "ge";
    public const string OperatorOneOf = "in";
    public const string OperatorNoneOf = "notIn";
    public const string OperatorContainsAll = "all";
    public const string OperatorExists = "exists";
    public const string OperatorPattern = "pattern";
    public const string PatternStartAnchor = "^";

    // Geo conditions: nearness, a distance in kilometres around a centre point, a box given by two corners.
    public const string OperatorNear = "near";
    public const string OperatorWithinKilometres = "withinKm";
    public const string OperatorCentre = "centre";
    public const string OperatorWithinBox = "withinBox";
    public const string BoxCornersKey = "corners";

    // Conditions on other tables: the key's value among (or not among) the records another query selects,
    // or equal (or not) to a key of the records another query selects.
    public const string OperatorMatchesQuery = "matchesQuery";
    public const string OperatorNotMatchesQuery = "notMatchesQuery";
    public const string OperatorMatchesKey = "matchesKey";
    public const string OperatorNotMatchesKey = "notMatchesKey";
    public const string MatchSourceKey = "source";
    public const string MatchTableKey = "from";
    public const string MatchQueryKey = "query";
    public const string MatchKeyKey = "key";

    // Top-level entries of a where clause besides record keys: alternatives (any one matches) and a relation.
    public const string CompoundKey = "anyOf";
    public const string RelatedToKey = "relatedTo";
    public const string RelatedToKeyKey = "key";
    public const string RelatedToObjectKey = "object";

    // Statistics query: its body entries and the parameters it puts into its where clause.
    public const string StatsHavingKey = "having";
    public const string StatsGroupByKey = "groupBy";
    public const string StatsAggregateKey = "sum";
    public const string StatsMaximumKey = "max";
    public const string StatsMinimumKey = "min";
    public const string StatsAverageKey = "average";

    // Service status: the error body of the service.
    public const string StatusCodeKey = "code";
    public const string StatusMessageKey = "message";
    public const string StatusFallbackMessageKey = "error";


    // Cloud-function reply: the result travels as JSON text; an error report of the function is a map
    // marked by the presence key.
    public const string ResultKey = "result";
    public const string FlagReplyPresenceKey = "fault";
    public const string FlagReplyMessageKey = "message";
    public const string FlagReplyFlagKey = "flag";
    public const string FlagReplyErrorTextKey = "error";
    public const string FlagReplyCodeKey = "code";

    // List reply.
    public const string ListResultsKey = "results";
    public const string ListCountKey = "count";

    // Create, server-time and request-state replies. The create reply uses the stored object's own keys.
    public const string CountReplyCountKey = "count";
    public const string CountReplyDetailKey = "detail";
    public const string StateTextKey = "state";
    public const string StateFlagKey = "done";

    // Update reply (the stored object's update key), code request and code check.
    public const string RequestIdKey = "requestId";
    public const string CodeTargetKey = "target";
    public const string CodeOptionKey = "option";

    // Image request.
    public const string ImageModeKey = "mode";
    public const string ImageWidthKey = "width";
    public const string ImageHeightKey = "height";
    public const string ImageExtra1Key = "extra1";
    public const string ImageExtra2Key = "extra2";
    public const string ImageSetting1Key = "setting1";
    public const string ImageSetting2Key = "setting2";
    public const string ImageSourceKey = "source";

    // Geo point and date value.
    public const string GeoTypeName = "geo";
    public const string LatitudeKey = "latitude";
    public const string LongitudeKey = "longitude";
    public const string DateTypeName = "date";
    public const string DateKey = "value";
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.fffK";

    // Batch body: one element per recorded operation, with the operation's path.
    public const string BatchRequestsKey = "requests";
    public const string BatchMethodKey = "method";
    public const string BatchSessionTokenKey = "sessionToken";
    public const string BatchPathKey = "path";
    public const string BatchBodyKey = "body";
    public const string BatchCreatePathPrefix = "/tables/";
    public const string BatchRecordPathPrefix = "/tables/";
    public const string BatchIdSeparator = "/";

}
