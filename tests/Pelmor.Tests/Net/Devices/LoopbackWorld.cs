using System.Collections.Concurrent;
using System.Dynamic;
using System.Reflection;
using Pelmor.Platform.Net;

namespace Pelmor.Tests.Net.Devices;

/// <summary>
/// Several devices on one in-memory matchmaker and relay, on a simulated clock: each step of the
/// world is one frame of every device and 1/60 s of network time, so delays, losses and
/// time-outs play out as they would in real time, only as fast as the CPU goes, and the same
/// seeds give the same run. The world lives in a load context of its own; its devices share it,
/// each on a thread of its own, since the game keeps a scene's statics per thread.
/// </summary>
public sealed class LoopbackWorld : IDisposable
{
    private readonly List<DeviceThread> _threads = new();
    private long _frames;

    public LoopbackWorld(int seed)
    {
        Network = new LoopbackNetwork(seed) { Clock = () => Interlocked.Read(ref _frames) * 1000 / 60 };
    }

    public LoopbackNetwork Network { get; }
    public long NowMs => Network.Clock();

    /// <summary>A device behind a line of that delay and loss, its lobby searching; reached through the returned proxy.</summary>
    public object AddDevice(string name, int seed, double matchSeconds, int oneWayDelayMs, double lossChance, bool autoplay)
    {
        var thread = new DeviceThread(name);
        _threads.Add(thread);
        var line = new LoopbackLine(oneWayDelayMs, lossChance, seed);
        var device = (Device)thread.Invoke(() => new Device(name, seed, matchSeconds, autoplay, Network, line))!;
        return new ThreadBoundDevice(device, thread);
    }

    /// <summary>Network time moves on by one frame.</summary>
    public void Tick() => Interlocked.Increment(ref _frames);

    public void StopRelay() => Network.StopRelay();
    public void KillRelay() => Network.KillRelay();

    public void Dispose()
    {
        foreach (var t in _threads) t.Dispose();
    }
}

/// <summary>One thread that runs everything of one device, one call at a time, the caller waiting.</summary>
internal sealed class DeviceThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public DeviceThread(string name)
    {
        _thread = new Thread(() =>
        {
            foreach (var work in _work.GetConsumingEnumerable()) work();
        }) { IsBackground = true, Name = "device " + name };
        _thread.Start();
    }

    public object? Invoke(Func<object?> call)
    {
        object? result = null;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { result = call(); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure is TargetInvocationException { InnerException: { } inner }) failure = inner;
        if (failure != null) throw new InvalidOperationException("device call failed: " + failure.Message, failure);
        return result;
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
    }
}

/// <summary>A device whose members are all called on its own thread; the test reaches it with dynamic, as any device.</summary>
internal sealed class ThreadBoundDevice(Device device, DeviceThread thread) : DynamicObject
{
    public override bool TryGetMember(GetMemberBinder binder, out object? result)
    {
        var property = typeof(Device).GetProperty(binder.Name) ?? throw new MissingMemberException(nameof(Device), binder.Name);
        result = thread.Invoke(() => property.GetValue(device));
        return true;
    }

    public override bool TryInvokeMember(InvokeMemberBinder binder, object?[]? args, out object? result)
    {
        args ??= [];
        var method = typeof(Device).GetMethods().SingleOrDefault(m => m.Name == binder.Name && m.GetParameters().Length == args.Length)
            ?? throw new MissingMemberException(nameof(Device), binder.Name);
        result = thread.Invoke(() => method.Invoke(device, args));
        return true;
    }
}
