using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Pelmor.Platform.Logging;
using Xunit.Sdk;

[assembly: Pelmor.Tests.Support.FailOnLoggedErrors]

namespace Pelmor.Tests.Support;

/// <summary>
/// Every error-level log line fails the test that caused it, with its stack: an exception caught in
/// a component hook, a task, a tween or a callback is logged as an error, so no test can pass while
/// the game quietly threw. A test that provokes an error on purpose says so with <see cref="Expect"/>.
/// The test a line belongs to is the one whose flow (threads and tasks included) logged it.
/// </summary>
public static class LoggedErrors
{
    private static readonly AsyncLocal<Collector?> Current = new();
    private static readonly List<string> Stray = new();

    [ModuleInitializer]
    internal static void Install()
    {
        Log.AddSink(new Sink());
        // A task whose exception nobody looked at is a fault as well; it surfaces when collected.
        TaskScheduler.UnobservedTaskException += (_, e) => Log.Exception("unobserved task", e.Exception);
    }

    /// <summary>Error lines that contain <paramref name="fragment"/> are part of this test until disposed.</summary>
    public static IDisposable Expect(string fragment)
    {
        var collector = Current.Value ?? throw new InvalidOperationException("expected errors are only known inside a test");
        return collector.Expect(fragment);
    }

    internal static void Begin() => Current.Value = new Collector();

    /// <summary>The unexpected lines of the test that ends now, and of work left running by tests that ended before.</summary>
    internal static string? End()
    {
        var collector = Current.Value;
        Current.Value = null;
        var lines = collector?.Close() ?? [];
        string[] stray;
        lock (Stray)
        {
            stray = Stray.ToArray();
            Stray.Clear();
        }
        if (lines.Count == 0 && stray.Length == 0) return null;
        var text = new StringBuilder();
        foreach (var l in lines) text.Append("error logged during the test: ").AppendLine(l);
        foreach (var l in stray) text.Append("error logged after the test that started it had ended: ").AppendLine(l);
        return text.ToString();
    }

    private sealed class Sink : ILogSink
    {
        public void Write(LogLevel level, string line)
        {
            if (level != LogLevel.Error) return;
            // A caught exception carries its own stack; a plain error line gets the stack of its caller.
            if (!line.Contains("\n   at ", StringComparison.Ordinal)) line += "\n" + Environment.StackTrace;
            var collector = Current.Value;
            if (collector == null || !collector.Add(line))
                lock (Stray) Stray.Add(line);
        }
    }

    private sealed class Collector
    {
        private readonly List<string> _lines = new();
        private readonly List<string> _expected = new();
        private bool _closed;

        public IDisposable Expect(string fragment)
        {
            lock (_lines) _expected.Add(fragment);
            return new Expectation(this, fragment);
        }

        /// <summary>False once the test has ended.</summary>
        public bool Add(string line)
        {
            lock (_lines)
            {
                if (_closed) return false;
                if (_expected.Any(f => line.Contains(f, StringComparison.Ordinal))) return true;
                _lines.Add(line);
                return true;
            }
        }

        public List<string> Close()
        {
            lock (_lines)
            {
                _closed = true;
                return new List<string>(_lines);
            }
        }

        private sealed class Expectation(Collector owner, string fragment) : IDisposable
        {
            public void Dispose()
            {
                lock (owner._lines) owner._expected.Remove(fragment);
            }
        }
    }
}

/// <summary>Runs <see cref="LoggedErrors"/> around every test of the assembly.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LoggedErrors.Begin();

    public override void After(MethodInfo methodUnderTest)
    {
        if (LoggedErrors.End() is string errors) throw new XunitException(errors);
    }
}
