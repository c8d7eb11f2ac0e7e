using Gridbots.Server.Game;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Records;

/// <summary>Puts the record service's route group on the game server, over the same database.</summary>
public static class RecordService
{
    /// <summary>The log category of the record service.</summary>
    public const string LogCategory = "Gridbots.Records";

    /// <summary>Registers the record service's stores, over the game's database, accounts and keys.</summary>
    public static void AddServices(IServiceCollection services, ServerOptions options)
    {
        static ILogger Log(IServiceProvider s) => s.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        services.AddSingleton<RecordStore>();
        services.AddSingleton(s => new Outbox(options.OutboxFile, s.GetRequiredService<TimeProvider>()));
        services.AddSingleton(s => new RecordAccounts(s.GetRequiredService<IDatabase>(), s.GetRequiredService<GameStore>(),
            s.GetRequiredService<Passwords>(), options.RecordFilesFolder, s.GetRequiredService<Outbox>(), Log(s), s.GetRequiredService<TimeProvider>()));
        services.AddSingleton(s => new RecordExtras(s.GetRequiredService<IDatabase>(), s.GetRequiredService<RecordStore>(),
            options.RecordFilesFolder, s.GetRequiredService<ServerSecret>(), s.GetRequiredService<Outbox>(), Log(s), s.GetRequiredService<TimeProvider>()));
        services.AddSingleton(new RecordRoutes.Settings(options.RecordApplicationId, options.RecordApplicationKey));
    }

    /// <summary>Finishes or removes what a killed upload left, then maps the routes.</summary>
    public static async Task MapAsync(WebApplication app)
    {
        await app.Services.GetRequiredService<RecordExtras>().TidyFilesAsync();
        RecordRoutes.Map(app, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory));
    }
}
