namespace Gridbots.Game.Net.Service;

/// <summary>
/// The error of the backend client. Made from a service status (an error reply), it carries that status and
/// its message is the status's text form; the other forms carry no status unless given one.
/// </summary>
public class ServiceException : Exception
{
    private readonly ServiceStatus? _status;

    public ServiceException(string message) : base(message) { }

    /// <summary>The error a service status reports.</summary>
    public ServiceException(ServiceStatus status) : base(Required(status).ToString())
    {
        this._status = status;
    }

    public ServiceException(string message, Exception? inner) : base(message, inner) { }

    /// <summary>Wraps another error under its own message.</summary>
    public ServiceException(Exception inner) : base(Required(inner).Message, inner) { }

    /// <summary>
    /// A reply of the exchange with this status could not be read: the message names the status and the
    /// reading error, the status is carried and the reading error is the inner error.
    /// </summary>
    public ServiceException(ServiceStatus status, Exception inner)
        : base(ServiceStrings.UnreadableReplyPrefix + Required(status) + ServiceStrings.UnreadableReplySeparator + Required(inner).Message, inner)
    {
        this._status = status;
    }

    public ServiceStatus? GetStatus() => _status;

    private static TValue Required<TValue>(TValue? value) where TValue : class =>
        value ?? throw new ArgumentNullException(nameof(value));
}
