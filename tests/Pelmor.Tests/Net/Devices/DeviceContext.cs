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
/// Steps devices together at the pace of real time: the network is real, so the game's clocks
/// must not run ahead of it. The budget is game time, not wall time: on a loaded machine the
/// frames fall behind the wall clock and catch up, and a wait never runs out for want of frames.
/// Each frame is told the moment it stands for on that pace, so a device reads the network clock
/// as of that moment however far behind the wall clock its frames run.
/// </summary>
public static class Pacer
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>Steps every device a frame at a time until the condition holds; false when maxSeconds of game time ran out.</summary>
    public static bool RunUntil(Func<bool> done, double maxSeconds, params DeviceHandle[] devices)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var max = (long)Math.Ceiling(maxSeconds / Frame);
        for (var frames = 0L; frames < max;)
        {
            if (done()) return true;
            var startedAt = start + (long)(frames * Frame * System.Diagnostics.Stopwatch.Frequency);
            foreach (var d in devices) d.FrameOf(Frame, startedAt);
            frames++;
            var ahead = frames * Frame - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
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
