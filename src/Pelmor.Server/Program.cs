using Pelmor.Server.Hosting;

PelmorServer server;
try
{
    server = await PelmorServer.StartAsync(args);
}
catch (ServerOptionsException e)
{
    Console.Error.WriteLine("Pelmor server: " + e.Message);
    return 2;
}
await using (server) await server.WaitForShutdownAsync();
return 0;
