namespace Pelmor.Platform.Net;

/// <summary>The matchmaker's record of a match for one member: where the relay is, which match, which node, and the node's access token.</summary>
public sealed record MatchInfo(string Address, int Port, ulong NetworkId, ushort NodeId, string AccessToken)
{
    // The token is a secret: keep it out of anything that prints the record.
    public override string ToString() => "MatchInfo { Address = " + Address + ", Port = " + Port + ", NetworkId = " + NetworkId + ", NodeId = " + NodeId + " }";
}

/// <summary>A listed match as the matchmaker shows it.</summary>
public sealed record MatchInfoSnapshot(ulong NetworkId, string Name, int CurrentSize, int MaxSize, bool IsPrivate, int Skill, ushort HostNodeId);
