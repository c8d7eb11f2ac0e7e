using Gridbots.Server.Storage;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Gridbots.Server.Hosting;

/// <summary>
/// The server's health route: 200 <c>{"status":"ok","database":KIND}</c> when the database answers a query
/// within <see cref="Timeout"/>, 503 with the usual JSON error when it does not. It needs no header and no body,
/// so a script can poll it until the server is ready.
/// </summary>
public sealed class DatabaseHealth(IDatabase database) : IHealthCheck
{
    public const string Path = "/health", CheckName = "database", StatusKey = "status", DatabaseKey = "database", Ok = "ok";

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await database.ReadAsync(sql => sql.ScalarAsync("SELECT 1")).WaitAsync(Timeout, cancellationToken);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            return HealthCheckResult.Unhealthy("The database does not answer.", e);
        }
    }

    public static void Add(IServiceCollection services) => services.AddHealthChecks().AddCheck<DatabaseHealth>(CheckName);

    public static void Map(IEndpointRouteBuilder app, IDatabase database) => app.MapHealthChecks(Path, new HealthCheckOptions
    {
        ResultStatusCodes =
        {
            [HealthStatus.Healthy] = StatusCodes.Status200OK,
            [HealthStatus.Degraded] = StatusCodes.Status200OK,
            [HealthStatus.Unhealthy] = StatusCodes.Status503ServiceUnavailable,
        },
        ResponseWriter = (http, report) => (report.Status == HealthStatus.Unhealthy
            ? JsonReply.Error(StatusCodes.Status503ServiceUnavailable, "The database does not answer.")
            : JsonReply.Ok(w =>
            {
                w.WriteStartObject();
                w.WriteString(StatusKey, Ok);
                w.WriteString(DatabaseKey, database.Kind);
                w.WriteEndObject();
            })).ExecuteAsync(http),
    });
}
