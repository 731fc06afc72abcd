using BenchmarkDotNet.Attributes;
using Pelmor.Bench.Scenes;
using Pelmor.Platform.Scene;

namespace Pelmor.Bench;

/// <summary>One headless frame of a 500-node scene. Budget: at most 1 ms, 0 bytes allocated once warm.</summary>
[MemoryDiagnoser]
public class SceneFrameBench
{
    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = BusyScene.Build();
        _scene = host.Scene;
        host.RunFrames(SteadyState.WarmUpFrames); // pools, lists and JIT reach their steady state
    }

    [Benchmark]
    public void Frame() => _scene.Frame(HeadlessHost.FrameTime);
}
