namespace Pelmor.Tests.Net;

/// <summary>
/// The two-device runs over real UDP and the real server, one after the other: each keeps two
/// games, a server and a relay busy in real time. They run beside the other tests; the relay
/// clock both devices compare is read from the quickest of the recent pongs, which a starved
/// process no longer skews.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RealNetworkCollection
{
    public const string Name = "real network";
}
