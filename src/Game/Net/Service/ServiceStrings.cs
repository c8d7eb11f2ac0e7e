namespace Gridbots.Game.Net.Service;

/// <summary>
/// Texts of the backend client that a person reads: error messages, the text forms of records and statuses,
/// and the message made of a cloud function's error report. Log lines are written where they are logged.
/// </summary>
public static class ServiceStrings
{
    // Text form of a record: its class name, this separator, then its full JSON.
    public const string RecordTextSeparator = " ";

    // Text form of a status: the message, then the code in brackets.
    public const string StatusCodeOpen = " (code ";
    public const string StatusCodeClose = ")";
    public const string StatusWithoutCode = "service status: no code to test";

    // A reply that cannot be read: the message of its error, before the status and the reader's own message.
    public const string UnreadableReplyPrefix = "service reply could not be read";
    public const string UnreadableReplySeparator = ": ";
    public const string ReplyNotAList = "service reply: a JSON array is expected, the reply holds ";
    public const string ReplyNotAnObject = "service reply: a JSON object is expected, the reply holds ";
    public const string AnObject = "an object";
    public const string AnArray = "an array";
    public const string AText = "a text";
    public const string AFlag = "a flag";
    public const string ANumber = "a number";

    // A cloud function's own error report: the message, or the error text and the code in brackets.
    public const string FunctionErrorPrefix = "cloud function reported an error: ";
    public const string FunctionErrorCodeOpen = " (code ";
    public const string FunctionErrorCodeClose = ")";

    // Reader, codec and writer errors.
    public const string NumberRangePrefix = "service reader: number out of range for ";
    public const string UnsupportedTypePrefix = "service reader: cannot convert a reply value to ";
    public const string NoParameterlessConstructor = " (it has no public constructor without arguments)";
    public const string ReaderOutlivedReply = "a reader over a reply text is only valid while its record reads";
    public const string ConvertParsedNotSupported = "service codec: typed reading through the record strategy is not supported";
    public const string NonFiniteNumber = "service codec: a request cannot carry a non-finite number: ";
    public const string NestingTooDeep = "service codec: values nested too deeply";
}
