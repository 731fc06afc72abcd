using System.Net;
using System.Net.Sockets;
using Orleans.Configuration;
using Pelmor.Server.Hosting;

namespace Pelmor.Server.Cluster;

/// <summary>
/// How a node joins its Orleans cluster. By default one node with localhost clustering and grain
/// state in memory (more nodes may join the first one through --cluster-primary); with
/// PostgreSQL, membership and grain state live in the database and any node may start first.
/// The grains and their calls are the same either way.
/// </summary>
public static class ClusterSetup
{
    public const string StorageName = "matches";
    public const string PostgresInvariant = "Npgsql";
    public const string ServiceId = "pelmor";

    public static void Configure(ISiloBuilder silo, ServerOptions options)
    {
        var bind = IPAddress.Parse(options.BindAddress);
        var siloPort = options.SiloPort == 0 ? FreeTcpPort(bind) : options.SiloPort;
        silo.Configure<ClusterOptions>(c =>
        {
            c.ClusterId = options.ClusterId;
            c.ServiceId = ServiceId;
        });
        if (!string.IsNullOrWhiteSpace(options.PostgresConnection))
        {
            silo.UseAdoNetClustering(o =>
            {
                o.Invariant = PostgresInvariant;
                o.ConnectionString = options.PostgresConnection;
            });
            silo.AddAdoNetGrainStorage(StorageName, o =>
            {
                o.Invariant = PostgresInvariant;
                o.ConnectionString = options.PostgresConnection;
            });
            silo.Configure<EndpointOptions>(e =>
            {
                e.AdvertisedIPAddress = bind;
                e.SiloListeningEndpoint = new IPEndPoint(bind, siloPort);
                e.SiloPort = siloPort;
                e.GatewayPort = 0;
            });
        }
        else
        {
            IPEndPoint? primary = string.IsNullOrWhiteSpace(options.ClusterPrimary) ? null : IPEndPoint.Parse(options.ClusterPrimary);
            silo.UseLocalhostClustering(siloPort, 0, primary, ServiceId, options.ClusterId);
            silo.AddMemoryGrainStorage(StorageName);
        }
        // A node that stops answering is declared dead within seconds, so its relay stops getting
        // matches and grains that lived on it come back elsewhere.
        silo.Configure<ClusterMembershipOptions>(m =>
        {
            m.ProbeTimeout = TimeSpan.FromSeconds(1);
            m.NumMissedProbesLimit = 3;
            m.NumVotesForDeathDeclaration = 1;
            m.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
            m.TableRefreshTimeout = TimeSpan.FromSeconds(2);
        });
        silo.Configure<SiloMessagingOptions>(m => m.ResponseTimeout = TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// A port found free now, below the systems' ephemeral ranges (Linux from 32768, Windows from
    /// 49152): a port the kernel hands out for "any port" may be taken by an outgoing connection
    /// before the silo binds it.
    /// </summary>
    private static int FreeTcpPort(IPAddress bind)
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var port = Random.Shared.Next(20000, 32768);
            try
            {
                using var probe = new TcpListener(bind, port);
                probe.Start();
                return port;
            }
            catch (SocketException)
            {
                // Taken: another number is drawn; only a range with no free port at all is an error.
            }
        }
        throw new SocketException((int)SocketError.AddressAlreadyInUse);
    }
}
