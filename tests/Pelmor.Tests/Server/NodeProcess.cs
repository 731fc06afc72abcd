/*
 * Runs the server as a child process under dotnet and hands it to a test only after its output has
 * shown that it started. StartAsync launches two background readers that move stdout and stderr
 * into one shared queue, and the stdout reader also completes the wait for the start line. The
 * HTTP address and the relay ports are then cut out of that line. Checks read the same queue while
 * the readers still fill it, so a line can show up a little after the event it reports.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Pelmor.Tests.Server;

/// <summary>
/// A server node as its own process on loopback, so a test can kill it for real (SIGKILL: no
/// goodbye to the cluster, no closed sockets). Its output lines are kept for checks.
/// </summary>
public sealed class NodeProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    private NodeProcess(string name, Process process)
    {
        Name = name;
        _process = process;
    }

    public string Name { get; }
    public string BaseUrl { get; private set; } = "";
    public int[] RelayPorts { get; private set; } = [];
    public IReadOnlyCollection<string> Lines => _lines;
    public bool HasLine(string fragment) => _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public static async Task<NodeProcess> StartAsync(string name, IEnumerable<string> args, IDictionary<string, string> env)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pelmor.Server.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var node = new NodeProcess(name, Process.Start(psi)!);
        // Without asynchronous continuations the waiting code could run inside TrySetResult, on
        // the reader loop, and hold up the reading of further output.
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Task.Run(async () =>
        {
            while (await node._process.StandardOutput.ReadLineAsync() is { } line)
            {
                node._lines.Enqueue(line);
                if (line.Contains("server started", StringComparison.Ordinal)) ready.TrySetResult(line);
            }
            // Reached when stdout closes. After a normal start the task is already complete, so
            // this changes nothing; before one, it ends the wait at once instead of after 60
            // seconds.
            ready.TrySetException(new InvalidOperationException(name + " ended before it started:\n" + string.Join("\n", node._lines.TakeLast(30))));
        });
        // Stderr needs its own reader, because a child that fills an unread pipe blocks on its
        // next write.
        _ = Task.Run(async () =>
        {
            while (await node._process.StandardError.ReadLineAsync() is { } line) node._lines.Enqueue("stderr: " + line);
        });
        var started = await ready.Task.WaitAsync(TimeSpan.FromSeconds(60));
        node.BaseUrl = Field(started, "http");
        node.RelayPorts = Field(started, "relay-ports").Split(',').Select(int.Parse).ToArray();
        return node;
    }

    /// <summary>
    /// The name must be present in the line. Its leading space keeps "ports" from matching inside
    /// "relay-ports", and the 2 skips that space and the equals sign: " relay-ports=7001,7002 x"
    /// gives "7001,7002".
    /// </summary>
    private static string Field(string line, string name)
    {
        var at = line.IndexOf(" " + name + "=", StringComparison.Ordinal);
        return line[(at + name.Length + 2)..].Split(' ')[0];
    }

    /// <summary>SIGKILL, as a crash or a pulled plug would end it.</summary>
    public void Kill()
    {
        // Lets a test kill the node itself and still dispose it afterwards.
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
    }

    public string Tail(int lines = 30) => Name + ":\n" + string.Join("\n", _lines.TakeLast(lines));

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
