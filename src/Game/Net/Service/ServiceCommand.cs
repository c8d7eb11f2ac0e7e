namespace Gridbots.Game.Net.Service;

/// <summary>The command of one request over a prepared route, whose reply is read as a <typeparamref name="T"/>.</summary>
public class ServiceCommand<T>
{
    private readonly ServiceRoute _route;

    public ServiceCommand(ServiceRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        this._route = route;
    }

    public ServiceRoute GetRoute() => _route;

    /// <summary>A new parser for the reply of an exchange that ended with the status.</summary>
    public virtual ServiceReplyParser<T> CreateParser(ServiceStatus status) => new(status);
}
