namespace Gridbots.Game.Net.Service;

/// <summary>The fixed texts of the backend client's transport: request methods, log lines and error messages.</summary>
public static class ServiceTransportTexts
{
    // Methods: records are created with the sending method, changed with the update method and removed with
    // the delete method. The body-less method never carries a body; the file delete has a method of its own.
    public const string SendingMethod = "POST";
    public const string UpdateMethod = "PUT";
    public const string DeleteMethod = "DELETE";
    public const string BodylessMethod = "GET";
    public const string FileDeleteMethod = "PATCH";

    // The service's address when nothing else is set: the local game server's record routes.
    public const string DefaultBaseUrl = "http://127.0.0.1:5180" + ServiceProtocolTexts.ServicePrefix;

    // Request and reply lines of the command.
    public const string RequestText1 = "request ";
    public const string RequestText2 = " route ";
    public const string RequestText3 = " payload ";
    public const string ReplyTextDebug = "reply ";
    public const string ReplyTextInfo = "reply ";
    public const string CutMarker = " ... ";
    public const string ErrorText1 = "request failed: ";
    public const string ErrorText2 = "";
    public const string WrapSeparator = ": ";
    public const string SecretMask = "***";

    // Reply line of the engine transport.
    public const string TransportReplyText1 = "transport reply ";
    public const string TransportReplyText2 = " error ";
    public const string TransportReplyText3 = "";

    // The status line the engine's request object reports under the status header, reduced to its number.
    public const string StatusPattern = @"^\s*HTTP/\S+\s+(\d+).*$";
    public const string StatusReplacement = "$1";

    // Errors.
    public const string MissingCredentials = "service request: the application id and key must be set";
    public const string MissingSessionForUpdate = "service user update: a session token is needed";
    public const string MissingSessionForDelete = "service user delete: a session token is needed";
    public const string IncompleteSignUp = "service sign-up: a user with a user name and a password is needed";
    public const string MissingObjectId = "service request: an object id is needed to address one record";
    public const string DotOnlySegment = "service request: a name or id made only of full stops cannot be part of an address";
    public const string ReservedTableName = "service route: not a built-in table: ";
    public const string FileTooLarge = "service upload: the file is larger than 10485760 bytes: ";
    public const string FileShortRead = "service upload: the file could not be read whole; bytes read: ";
    public const string TimedOut = "service request: no reply within the time-out";
    public const string StatusNotANumber = "service request: the reply's status is not a number: ";
    public const string ReplyHandlingFailed = "service request: the reply could not be handled";
    public const string Aborted = "service request: aborted";
    public const string HeaderReplaced = "service request: header value replaced, ";

    // The file name text that an upload removes, and the name of a file without one.
    public const string RemovedFromFileName = "/";
    public const string DefaultFileName = "file";

    // Banner of the log.
    public const string BannerText1 = "backend service client ";
    public const string BannerText2 = " on ";

    // Text form of an aggregate error: before each inner error.
    public const string AggregateSeparator = "---> (inner error)";
}
