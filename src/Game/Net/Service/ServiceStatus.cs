namespace Gridbots.Game.Net.Service;

/// <summary>The outcome of one exchange with the backend service: a code box and a message.</summary>
public class ServiceStatus : ServiceRecord
{
    private ServiceInt? code;
    private string? message;

    public ServiceStatus() { }

    public ServiceStatus(int code, string? message)
    {
        this.code = ServiceInt.Create(code);
        this.message = message;
    }

    public ServiceInt? GetCode() => code;

    public void SetCode(ServiceInt? value) => code = value;

    public string? GetMessage() => message;

    public void SetMessage(string? value) => message = value;
}
