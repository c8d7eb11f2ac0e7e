namespace Gridbots.Game.Net.Service;

/// <summary>
/// The reply of a cloud-function call. The service sends the function's result as JSON text under the result
/// key; reading decodes that text and converts it to <typeparamref name="U"/>, unless it is the function's own
/// error report (a map that <see cref="ServiceFlagReply"/> marks as one), which becomes <see cref="GetError"/>.
/// A function's error does not fail the call: the reply arrives with no result and that error.
/// </summary>
public class ServiceTypedReply<U> : ServiceRecord
{
    private ServiceException? _error;
    private U? _result;

    public U? GetResult() => _result;

    public void SetResult(U? value) => _result = value;

    /// <summary>The error the function reported, or null.</summary>
    public ServiceException? GetError() => _error;

    public void SetError(ServiceException? value) => _error = value;

    public override void ReadFields(ServiceReader reader)
    {
        var text = reader.GetString(ServiceWireTexts.ResultKey);
        var decoded = ServiceJsonAdapter.GetCodec().Parse(text);
        if (ServiceReader.IsListType(typeof(U)))
        {
            // A list result is never taken for an error report.
            _result = ServiceReader.ConvertTo<U>(decoded);
            return;
        }
        if (decoded is IDictionary<string, object?> map
            && ServiceReader.ConvertTo<ServiceFlagReply>(map) is { } report
            && report.GetFlag() is not null)
        {
            _error = new ServiceException(ServiceStrings.FunctionErrorPrefix + report.GetMessage());
            _result = default;
            return;
        }
        _result = ServiceReader.ConvertTo<U>(decoded);
    }

    /// <summary>Writes the result itself (not as JSON text) under the result key; the error is never written.</summary>
    public override void WriteFields(ServiceWriter writer, bool all) =>
        writer.PutObject(ServiceWireTexts.ResultKey, _result);
}
