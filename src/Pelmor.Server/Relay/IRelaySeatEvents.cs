namespace Pelmor.Server.Relay;

/// <summary>What the relay tells the matchmaker about seats; called on a shard's thread, must not block.</summary>
public interface IRelaySeatEvents
{
    void Connected(ulong networkId, ushort nodeId);
    void Left(ulong networkId, ushort nodeId);
}
