namespace Pelmor.Tests.Net.Devices;

/// <summary>The test's side of a <see cref="LoopbackWorld"/> in its own load context.</summary>
public sealed class WorldHandle : IDisposable
{
    private readonly dynamic _w;
    private readonly List<DeviceHandle> _devices = new();

    public WorldHandle(int seed)
    {
        _w = DeviceContext.CreateIn("world " + seed, typeof(LoopbackWorld), seed);
    }

    public long NowMs => _w.NowMs;

    /// <summary>A device behind its own line to the relay; shown the lobby, it starts searching.</summary>
    public DeviceHandle Device(string name, int seed, double matchSeconds = 90, int oneWayDelayMs = 0, double lossChance = 0, bool autoplay = true)
    {
        var d = new DeviceHandle(_w.AddDevice(name, seed, matchSeconds, oneWayDelayMs, lossChance, autoplay));
        _devices.Add(d);
        return d;
    }

    public void StopRelay() => _w.StopRelay();
    public void KillRelay() => _w.KillRelay();

    /// <summary>Steps the given devices a frame at a time, network time with them, until the condition holds; false when the game time ran out.</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds, params DeviceHandle[] devices)
    {
        var frames = (int)Math.Ceiling(maxSeconds * 60);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            foreach (var d in devices) d.Frame();
            _w.Tick();
        }
        return done();
    }

    public void Run(double seconds, params DeviceHandle[] devices) => RunUntil(() => false, seconds, devices);

    public void Dispose()
    {
        foreach (var d in _devices) d.Dispose();
        _w.Dispose();
    }
}
