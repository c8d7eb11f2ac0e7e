using Gridbots.Server.Hosting;

ServerOptions options;
try { options = ServerOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
await using var server = await GameServerApp.StartAsync(options);
Console.Out.WriteLine($"listening on {server.Address} ({server.Database.Kind})");
Console.Out.Flush();
await server.App.WaitForShutdownAsync();
return 0;
