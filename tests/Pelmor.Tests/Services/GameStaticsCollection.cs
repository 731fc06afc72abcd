namespace Pelmor.Tests.Services;

/// <summary>Tests that touch the game's static state (ServerConnector.instance, the remote config, AnalyticsManager, log sinks) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
