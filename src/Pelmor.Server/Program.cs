/*
 * Runs the server until shutdown and returns 0, or 2 on ServerOptionsException.
 */
using Pelmor.Server.Hosting;

try
{
    await using var server = await PelmorServer.StartAsync(args);
    await server.WaitForShutdownAsync();
    return 0;
}
catch (ServerOptionsException e)
{
    Console.Error.WriteLine("Pelmor server: " + e.Message);
    return 2;
}
