using Pelmor.Platform.Logging;

namespace Pelmor.Tests.Platform;

/// <summary>Collects log lines while alive. The log is global, so assertions look for texts unique to the test.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public LogCapture() => Log.AddSink(_sink);

    public bool Contains(string fragment) => _sink.Contains(fragment);

    public void Dispose() => Log.RemoveSink(_sink);
}
