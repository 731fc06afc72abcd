using System.Reflection;
using System.Runtime.Loader;

namespace Pelmor.Tests.Net.Devices;

/// <summary>
/// A device of its own inside the test process: the game's assemblies are loaded a second (third…)
/// time in a load context of their own, so every static of the game (the session manager, the
/// current screen, the progress) belongs to that device alone. Devices talk only over the network,
/// as two phones would. The test drives one through <see cref="Device"/>, reached with dynamic.
/// </summary>
public sealed class DeviceContext : AssemblyLoadContext
{
    private static readonly string[] Isolated = ["Pelmor.Tests", "Pelmor.Game", "Pelmor.Platform", "Pelmor.Protocol", "LiteNetLib"];
    private readonly string _dir;

    private DeviceContext(string name) : base("device " + name, isCollectible: false)
    {
        _dir = Path.GetDirectoryName(typeof(DeviceContext).Assembly.Location)!;
    }

    protected override Assembly? Load(AssemblyName name)
    {
        if (Array.IndexOf(Isolated, name.Name) < 0) return null; // the framework and the test runner stay shared
        return LoadFromAssemblyPath(Path.Combine(_dir, name.Name + ".dll"));
    }

    /// <summary>A fresh device; the options are plain values because types do not cross contexts.</summary>
    public static DeviceHandle Create(DeviceOptions options) =>
        new(CreateIn(options.Name, typeof(Device), options.Name, options.Seed, options.ServerUrl, options.MatchSeconds, options.Autoplay,
            options.Online));

    /// <summary>An object of one of this assembly's types, made in a context of its own.</summary>
    public static object CreateIn(string contextName, Type type, params object?[] args)
    {
        var context = new DeviceContext(contextName);
        var asm = context.LoadFromAssemblyPath(typeof(DeviceContext).Assembly.Location);
        return Activator.CreateInstance(asm.GetType(type.FullName!, throwOnError: true)!, args)!;
    }
}

public sealed record DeviceOptions(string Name, int Seed, string? ServerUrl, double MatchSeconds = 90, bool Autoplay = true, bool Online = true);

/// <summary>
/// Steps devices together in real time, as phones run: the network is real, so the frames add up
/// to what the wall clock says. On a loaded machine the thread that runs every device stalls
/// (a phone stalls rarely, and alone); the time it lost is made up in frames short enough for the
/// game to count all of it, so the devices' match clocks keep the network's pace instead of
/// falling behind it by the stall.
/// </summary>
public static class Pacer
{
    public const double Frame = 1.0 / 60.0;
    /// <summary>The game counts at most five fixed steps (0.1 s) of a frame; catch-up frames stay well inside that.</summary>
    private const double LongestFrame = 0.05;

    /// <summary>Steps every device a frame at a time until the condition holds; false when maxSeconds ran out.</summary>
    public static bool RunUntil(Func<bool> done, double maxSeconds, params DeviceHandle[] devices)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (last < maxSeconds)
        {
            if (done()) return true;
            var wait = last + Frame - clock.Elapsed.TotalSeconds;
            if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
            var now = clock.Elapsed.TotalSeconds;
            for (var left = now - last; left > 0; left -= LongestFrame)
            {
                var frame = Math.Min(left, LongestFrame);
                foreach (var d in devices) d.FrameOf(frame);
            }
            last = now;
        }
        return done();
    }

    public static void Run(double seconds, params DeviceHandle[] devices) => RunUntil(() => false, seconds, devices);

    /// <summary>Steps one device as fast as it goes (an in-memory network needs no real time); returns the frames run, or -1 when the condition never held.</summary>
    public static int FramesUntil(Func<bool> done, double maxGameSeconds, DeviceHandle device)
    {
        var max = (int)(maxGameSeconds * 60);
        for (var i = 0; i <= max; i++)
        {
            if (done()) return i;
            device.Frame();
        }
        return -1;
    }
}
