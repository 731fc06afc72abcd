using Pelmor.Server.Hosting;

namespace Pelmor.Tests.Net.Devices;

/// <summary>The real server (matchmaker and relay) on loopback, on free ports, with a throwaway data folder.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pelmor-net-tests-" + Guid.NewGuid().ToString("N"));

    public PelmorServer Server { get; private set; } = null!;
    public string BaseUrl => Server.BaseUrl;
    public int RelayPort => Server.RelayPort;

    public async Task InitializeAsync()
    {
        Server = await PelmorServer.StartAsync([], o =>
        {
            o.HttpPort = 0;
            o.RelayPort = 0;
            o.RelayShards = 1;
            o.DataDir = _dataDir;
            // Every device of a test signs in and searches from the same address within seconds.
            o.RateLimits = RateLimitsOptions.Off();
        });
    }

    private bool _stopped;

    /// <summary>Stops the server as its operator would, mid-whatever; the folder goes at the end.</summary>
    public async Task StopAsync()
    {
        _stopped = true;
        await Server.DisposeAsync();
    }

    public async Task DisposeAsync()
    {
        if (!_stopped) await Server.DisposeAsync();
        Pelmor.Tests.Platform.TempFolder.Remove(_dataDir);
    }
}
