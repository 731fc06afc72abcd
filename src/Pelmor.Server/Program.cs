using Pelmor.Server.Hosting;

await using var server = await PelmorServer.StartAsync(args);
await server.WaitForShutdownAsync();
