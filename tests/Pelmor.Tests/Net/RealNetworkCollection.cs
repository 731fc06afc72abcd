namespace Pelmor.Tests.Net;

/// <summary>
/// Two devices over real UDP read the relay's clock through LiteNetLib's round-trip estimate. A
/// ping answered while the process is starved by the tests beside it inflates one sample's round
/// trip and shifts that estimate by hundreds of milliseconds, so these runs play on their own,
/// after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealNetworkCollection
{
    public const string Name = "real network";
}
