namespace Pelmor.Platform.Net;

/// <summary>How a transport host is set up: its channels in the order added, its disconnect time-out and how many peers it takes.</summary>
public sealed class TransportConfig
{
    private readonly List<QosType> _channels = new();

    public int DisconnectTimeoutMs { get; set; } = 7000;
    public int MaxConnections { get; set; } = 1;
    public IReadOnlyList<QosType> Channels => _channels;

    /// <summary>Adds a channel; returns its id (its index).</summary>
    public byte AddChannel(QosType qos)
    {
        _channels.Add(qos);
        return (byte)(_channels.Count - 1);
    }
}
