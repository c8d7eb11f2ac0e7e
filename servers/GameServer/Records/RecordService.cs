using Gridbots.Server.Game;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Records;

/// <summary>Puts the record service's route group on the game server, over the same database.</summary>
public static class RecordService
{
    public static async Task MapAsync(WebApplication app, IDatabase database, GameStore game, Passwords passwords, ServerSecret secret, ServerOptions options)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Gridbots.Records");
        var records = new RecordStore(database, options.Limits);
        var outbox = new Outbox(options.OutboxFile);
        var accounts = new RecordAccounts(database, game, passwords, options.RecordFilesFolder, outbox, log);
        var extras = new RecordExtras(database, records, options.RecordFilesFolder, secret, outbox, log);
        await extras.TidyFilesAsync();
        RecordRoutes.Map(app, records, accounts, extras,
            new RecordRoutes.Settings(options.RecordApplicationId, options.RecordApplicationKey), log);
    }
}
