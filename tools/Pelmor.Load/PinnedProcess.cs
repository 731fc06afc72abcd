using System.Diagnostics;
using System.Globalization;

namespace Pelmor.Load;

/// <summary>
/// A server started as its own process, pinned to its cores with taskset when there is one, so its
/// CPU time is its own and the load never runs on its cores.
/// </summary>
public sealed class PinnedProcess : IAsyncDisposable
{
    private readonly Process _process;
    private long _outputLines;

    private PinnedProcess(Process process, string readyLine)
    {
        _process = process;
        ReadyLine = readyLine;
    }

    /// <summary>The line the process printed when it was ready to serve.</summary>
    public string ReadyLine { get; }

    public TimeSpan CpuTime
    {
        get { _process.Refresh(); return _process.TotalProcessorTime; }
    }

    /// <summary>Lines the process wrote (output and error) since it was ready.</summary>
    public long OutputLines => Interlocked.Read(ref _outputLines);

    /// <summary>Resident memory now and at its peak, in bytes, from /proc (0 where there is none).</summary>
    public (long Now, long Peak) Rss()
    {
        var status = "/proc/" + _process.Id + "/status";
        if (!File.Exists(status)) return (0, 0);
        long Field(string name) => File.ReadLines(status).FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.Ordinal)) is { } line
            ? long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024
            : 0;
        return (Field("VmRSS"), Field("VmHWM"));
    }

    public static Task<PinnedProcess> StartAsync(int core, IEnumerable<string> dotnetArgs, string readyMarker, IDictionary<string, string>? env = null) =>
        StartAsync(core.ToString(CultureInfo.InvariantCulture), dotnetArgs, readyMarker, env);

    /// <summary>Started on the cores of <paramref name="cores"/> (taskset's list form, "0,1,2").</summary>
    public static async Task<PinnedProcess> StartAsync(string cores, IEnumerable<string> dotnetArgs, string readyMarker, IDictionary<string, string>? env = null)
    {
        var taskset = File.Exists("/usr/bin/taskset");
        var psi = new ProcessStartInfo(taskset ? "/usr/bin/taskset" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (taskset) { psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(cores); psi.ArgumentList.Add("dotnet"); }
        foreach (var a in dotnetArgs) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;

        var process = Process.Start(psi)!;
        string? ready = null;
        var started = Stopwatch.StartNew();
        while (ready == null && started.Elapsed < TimeSpan.FromSeconds(20))
        {
            var line = await process.StandardOutput.ReadLineAsync();
            if (line == null) break;
            if (line.Contains(readyMarker, StringComparison.Ordinal)) ready = line;
        }
        if (ready == null)
        {
            var err = await process.StandardError.ReadToEndAsync();
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("server did not start: " + err);
        }
        // Keep the output flowing so the process never blocks on a full pipe, and count it.
        var pinned = new PinnedProcess(process, ready);
        _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync() != null) Interlocked.Increment(ref pinned._outputLines); });
        _ = Task.Run(async () => { while (await process.StandardError.ReadLineAsync() != null) Interlocked.Increment(ref pinned._outputLines); });
        return pinned;
    }

    /// <summary>The value of "name=value" in the ready line.</summary>
    public string Field(string name)
    {
        var at = ReadyLine.IndexOf(name + "=", StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException("no " + name + " in: " + ReadyLine);
        return ReadyLine[(at + name.Length + 1)..].Split(' ')[0];
    }

    public async ValueTask DisposeAsync()
    {
        try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
