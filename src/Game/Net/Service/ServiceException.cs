namespace Gridbots.Game.Net.Service;

/// <summary>The error of the backend client; carries the service's status when it reports one.</summary>
public class ServiceException : Exception
{
    private readonly ServiceStatus? status = null;

    public ServiceException(string message) : base(message) { }

    public ServiceException(string message, Exception? inner) : base(message, inner) { }

    public ServiceStatus? GetStatus() => status;
}
