namespace Pelmor.Tests.Net;

/// <summary>
/// Two devices over real UDP through the real server. Their clocks no longer part under load (a
/// device reads the network clock as of the moment its frame stands for), but the runs also check
/// that a command arrives within a frame or two, and a relay starved by the tests beside it delays
/// one by hundreds of milliseconds (the in-process server shares its thread pool with the
/// parallel tests). So these runs have the process to themselves: after the tests that run
/// side by side, or in a test host of their own (scripts/test.sh runs the two parts at once).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealNetworkCollection
{
    public const string Name = "real network";
}
