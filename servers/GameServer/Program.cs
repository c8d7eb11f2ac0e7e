using Gridbots.Server.Hosting;

ServerOptions options;
try { options = ServerOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
GameServerApp server;
try { server = await GameServerApp.StartAsync(options); }
catch (Exception e)
{
    // A database that cannot be opened or a port that is taken: one line, then the details for the log.
    Console.Error.WriteLine($"the game server could not start: {e.Message}");
    Console.Error.WriteLine(e);
    return 1;
}
await using (server)
{
    Console.Out.WriteLine($"listening on {server.Address} ({server.Database.Kind})");
    Console.Out.Flush();
    await server.App.WaitForShutdownAsync();
}
return 0;
