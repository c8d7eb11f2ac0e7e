using Gridbots.Server.Game;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Records;

/// <summary>Puts the record service's route group on the game server, over the same database.</summary>
public static class RecordService
{
    public static void Map(WebApplication app, IDatabase database, GameStore game, Passwords passwords, ServerOptions options)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Gridbots.Records");
        var records = new RecordStore(database, options.Limits);
        var accounts = new RecordAccounts(database, game, passwords, options.RecordFilesFolder, log);
        var extras = new RecordExtras(database, records, options.RecordFilesFolder, log);
        RecordRoutes.Map(app, records, accounts, extras,
            new RecordRoutes.Settings(options.RecordApplicationId, options.RecordApplicationKey), log);
    }
}
