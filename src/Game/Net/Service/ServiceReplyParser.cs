using System.Collections;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// Turns one reply of the backend service into a result of type <typeparamref name="T"/> or a
/// <see cref="ServiceException"/>. The transport's status decides: below 300 the text is converted to T;
/// otherwise the error body is read as a status (the transport's status stands in when the body gives no code).
/// No reply text escapes as another kind of error: a text that is not JSON, JSON of the wrong shape or values
/// the conversion refuses become a <see cref="ServiceException"/> that carries the transport's status and has
/// the reading error as its inner error, so the caller's callback is always called.
/// </summary>
public class ServiceReplyParser<T>
{
    private readonly ServiceStatus _status;
    private T? _result;
    private ServiceException? _error;

    public ServiceReplyParser(ServiceStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        this._status = status;
    }

    public T? GetResult() => _result;

    public void SetResult(T? value) => _result = value;

    public ServiceException? GetError() => _error;

    public void SetError(ServiceException? value) => _error = value;

    /// <summary>Reads the reply text once; afterwards exactly one of result and error is set, or neither for a JSON null success.</summary>
    public virtual void Parse(string? text)
    {
        try
        {
            if (_status.IsSuccess())
                ParseResult(text);
            else
                ParseError(text);
        }
        catch (Exception failure)
        {
            SetResult(default);
            SetError(new ServiceException(_status, failure));
        }
    }

    private void ParseResult(string? text)
    {
        var codec = ServiceJsonAdapter.GetCodec();
        if (text is not null && codec.GetType() == typeof(ServiceJsonCodec))
        {
            // The default codec's parsed form is read straight from the text, with the same checks.
            SetResult(ServiceReader.ReadReplyJson<T>(text));
            return;
        }
        var parsed = codec.Parse(text);
        if (parsed is not null)
        {
            if (ServiceReader.IsListType(typeof(T)))
            {
                if (parsed is not IList || parsed is IDictionary)
                    throw new InvalidCastException(ServiceStrings.ReplyNotAList + Describe(parsed));
            }
            else if (parsed is not IDictionary<string, object?>)
                throw new InvalidCastException(ServiceStrings.ReplyNotAnObject + Describe(parsed));
        }
        SetResult(ServiceReader.ConvertTo<T>(parsed));
    }

    private void ParseError(string? text)
    {
        var parsed = ServiceJsonAdapter.GetCodec().Parse(text);
        if (parsed is not null and not IDictionary<string, object?>)
            throw new InvalidCastException(ServiceStrings.ReplyNotAnObject + Describe(parsed));
        var read = ServiceReader.ConvertTo<ServiceStatus>(parsed);
        // An error never carries a success status: without a code, or with one below 300, the transport's code stands.
        var chosen = read?.GetCode() is null ? _status
            : read.IsSuccess() ? new ServiceStatus(_status.GetCode()?.GetValue() ?? 0, read.GetMessage() ?? _status.GetMessage())
            : read;
        SetResult(default);
        SetError(new ServiceException(chosen));
    }

    internal static string Describe(object parsed) => parsed switch
    {
        IDictionary => ServiceStrings.AnObject,
        IList => ServiceStrings.AnArray,
        string => ServiceStrings.AText,
        bool => ServiceStrings.AFlag,
        _ => ServiceStrings.ANumber,
    };
}
