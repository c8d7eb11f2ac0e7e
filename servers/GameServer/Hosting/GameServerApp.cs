using Gridbots.Game.Net.Game;
using Gridbots.Server.Game;
using Gridbots.Server.Records;
using Gridbots.Server.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Net.Http.Headers;

namespace Gridbots.Server.Hosting;

/// <summary>
/// The game server: its database (migrated and seeded before the first request), its services, its route groups
/// and the handling every route shares (JSON errors for refusals, 404 for an unknown route, 413 for a large body,
/// the health route). It keeps no state between requests outside the database, so several instances can serve
/// one PostgreSQL.
/// </summary>
public sealed class GameServerApp : IAsyncDisposable
{
    private GameServerApp(WebApplication app, IDatabase database, string address)
    {
        App = app;
        Database = database;
        Address = address;
    }

    public WebApplication App { get; }

    public IDatabase Database { get; }

    /// <summary>The address it listens on, with the port it was given (for a requested port 0).</summary>
    public string Address { get; }

    public static async Task<GameServerApp> StartAsync(ServerOptions options)
    {
        Directory.CreateDirectory(options.DataFolder);
        IDatabase database = options.PostgresConnection != null
            ? new PostgresDatabase(options.PostgresConnection)
            : new SqliteDatabase(options.SqlitePath);
        try
        {
            var secret = ServerSecret.LoadOrCreate(options.SecretFile);
            await GameSchema.MigrateAsync(database, GameSeed.Load(options.SeedFile), secret, options.Clock);
            await RecordSchema.MigrateAsync(database, secret, options.Clock);

            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.WebHost.UseUrls(options.Urls);
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
                // Idle connections cost memory: they are capped, and one that sends nothing is closed in seconds.
                k.Limits.MaxConcurrentConnections = options.Limits.MaxConnections;
                k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(options.Limits.KeepAliveSeconds);
                k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.Limits.HeaderSeconds);
            });
            var services = builder.Services;
            services.AddSingleton(options);
            services.AddSingleton(options.Clock);
            services.AddSingleton(options.Limits);
            services.AddSingleton(database);
            services.AddSingleton(secret);
            services.AddSingleton(new Passwords(options.HashIterations));
            services.AddSingleton<GameStore>();
            RecordService.AddServices(services, options);
            AddressRateLimits.Add(services, options.Limits);
            DatabaseHealth.Add(services);
            services.AddExceptionHandler<ApiExceptionHandler>();
            services.Configure<ExceptionHandlerOptions>(o =>
            {
                // A refusal of a missing record or file is a 404 of its own, not a failure to hand on.
                o.AllowStatusCode404Response = true;
                // The handler writes the one log line a request gets; the framework adds none of its own.
                o.SuppressDiagnosticsCallback = _ => true;
                // What the handler leaves is a request whose client went away: there is no one to answer.
                o.ExceptionHandler = _ => Task.CompletedTask;
            });
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            options.ConfigureLogging?.Invoke(builder.Logging);
            var app = builder.Build();

            // The exception handler marks the replies it writes as not to be cached; no reply of this server
            // carries cache headers, so a refusal keeps the headers it had before the handler wrote it. (Callbacks
            // run last-registered first: this one, registered before the handler's, runs after it.)
            app.Use((context, next) =>
            {
                context.Response.OnStarting(static state =>
                {
                    var response = (HttpResponse)state;
                    if (response.StatusCode >= 400)
                    {
                        response.Headers.Remove(HeaderNames.CacheControl);
                        response.Headers.Remove(HeaderNames.Pragma);
                        response.Headers.Remove(HeaderNames.Expires);
                    }
                    return Task.CompletedTask;
                }, context.Response);
                return next(context);
            });
            app.UseExceptionHandler();
            app.UseRateLimiter();

            GameRoutes.Map(app);
            await RecordService.MapAsync(app);
            DatabaseHealth.Map(app, database);
            app.MapFallback(() => JsonReply.Error(StatusCodes.Status404NotFound, "There is no such route."));

            await app.StartAsync();
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
            return new GameServerApp(app, database, addresses.First());
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        await Database.DisposeAsync();
    }
}
