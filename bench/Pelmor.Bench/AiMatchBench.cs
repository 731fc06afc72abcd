using BenchmarkDotNet.Attributes;
using Pelmor.Game.AI;
using Pelmor.Platform.Scene;
using Pelmor.Sim;

namespace Pelmor.Bench;

/// <summary>
/// One whole 90-second computer-against-computer match on the headless host, from set-up to the
/// final whistle, as the simulator plays it (without a view, and without per-step hashes as no
/// replay is kept). Budget: 5 ms wall per match on one thread; allocations are reported per match
/// (set-up included).
/// </summary>
[MemoryDiagnoser]
public class AiMatchBench
{
    private HostServices _services = null!;

    [Params(AILevelEnum.BEGINNER, AILevelEnum.NORMAL, AILevelEnum.VERY_HARD)]
    public AILevelEnum level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Content is read once per thread in the simulator too.
        _services = HostServices.Headless();
        for (var i = 0; i < 5; i++) SimRunner.playOne(100 + i, level, level, _services);
    }

    [Benchmark]
    public MatchOutcome Match() => SimRunner.playOne(7, level, level, _services);
}
