namespace Pelmor.Server.Cluster;

/// <summary>
/// On a host stop, the relay leaves the directory before the node leaves the cluster: lifecycle
/// "stopping" hooks run before any hosted service (the silo among them) stops.
/// </summary>
public sealed class RelayLeavesFirst(RelayClusterLink link) : IHostedLifecycleService
{
    public Task StoppingAsync(CancellationToken cancellationToken) => link.DisposeAsync().AsTask();
    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
