namespace Gridbots.Game.Net.Service;

/// <summary>
/// The fixed texts of the backend client's value and record layer: member keys, operation names,
/// table names, markers and log texts. The backend service uses the same keys and names.
/// </summary>
public static class ServiceTexts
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
    public const string ListOperationA = "list-append";
    public const string ListOperationB = "list-append-unique";
    public const string ListOperationC = "list-remove";
    public const string RelationOperationA = "relation-add";
    public const string RelationOperationB = "relation-remove";

    // Access list: grantee keys and rights.
    public const string GroupPrefix = "group:";
    public const string ReadRight = "read";
    public const string WriteRight = "write";

    // Record type names and the record text form.
    public const string RecordTypeName = "record";
    public const string RecordTextSeparator = " ";
    public const string DataMapTypeName = "data-map";

    // Pointer to a stored object. The id entry uses the stored object's id key, so a pointer
    // read back as a whole target keeps its id.
    public const string PointerTypeMarker = "ref";
    public const string PointerTypeKey = "kind";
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

    // Log and error texts.
    public const string DuplicateKeyPrefix = "service map: value replaced, ";
    public const string IntConversionPrefix = "service reader: not a number, int 0 used for ";
    public const string LongConversionPrefix = "service reader: not a number, long 0 used for ";
    public const string DoubleConversionPrefix = "service reader: not a number, double 0 used for ";
    public const string NumberRangePrefix = "service reader: number out of range for ";
    public const string MissingListPrefix = "service reader: no list under key '";
    public const string MissingListSuffix = "'";
    public const string UnsupportedTypePrefix = "service reader: cannot convert a reply value to ";
    public const string UnsupportedTypeSuffix = "";
    public const string ConvertParsedNotSupported = "service codec: typed reading through the record strategy is not supported";
    public const string NonFiniteNumber = "service codec: a request cannot carry a non-finite number: ";
    public const string NestingTooDeep = "service codec: values nested too deeply";

    // Log level tags.
    public const string VerboseTag = "[service verbose] ";
    public const string DebugTag = "[service debug] ";
    public const string InfoTag = "[service info] ";
    public const string WarningTag = "[service warning] ";
}
