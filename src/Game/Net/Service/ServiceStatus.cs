namespace Gridbots.Game.Net.Service;

/// <summary>
/// The outcome of one exchange with the backend service: a code box and a message. A code below 300 is a
/// success. The transport makes one per exchange; an error reply's body is read into one.
/// </summary>
public class ServiceStatus : ServiceRecord
{
    private ServiceInt? _code;
    private string? _message;

    /// <summary>No code and no message; the form a status is read into.</summary>
    public ServiceStatus() { }

    public ServiceStatus(int code, string? message)
    {
        this._code = ServiceInt.Create(code);
        this._message = message;
    }

    /// <summary>True for a code below 300 (0 and negative codes included). A status without a code cannot be tested.</summary>
    public bool IsSuccess() => _code is null
        ? throw new InvalidOperationException(ServiceStrings.StatusWithoutCode)
        : _code.GetValue() < 300;

    public ServiceInt? GetCode() => _code;

    public void SetCode(ServiceInt? value) => _code = value;

    public string? GetMessage() => _message;

    public void SetMessage(string? value) => _message = value;

    /// <summary>The code and the message; the message falls back to the service's second message key.</summary>
    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        _code = reader.GetInt(ServiceWireTexts.StatusCodeKey);
        _message = reader.GetString(ServiceWireTexts.StatusMessageKey)
            ?? reader.GetString(ServiceWireTexts.StatusFallbackMessageKey);
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutValue(ServiceWireTexts.StatusCodeKey, _code);
        writer.PutString(ServiceWireTexts.StatusMessageKey, _message);
    }

    /// <summary>The message, then the code in brackets; an absent part adds nothing.</summary>
    public override string ToString() =>
        _message + ServiceStrings.StatusCodeOpen + _code?.ToString() + ServiceStrings.StatusCodeClose;
}
