using Pelmor.Desktop.Diagnostics;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Storage;
using Pelmor.Tests.Platform;

namespace Pelmor.Tests.Desktop;

public sealed class CrashLogFileTests
{
    [Fact]
    public void EachDistinctErrorIsWrittenOnceWithAStack()
    {
        using var folder = new TempFolder();
        var sink = new CrashLogFile(new DataDirectory(folder.Path));
        for (var i = 0; i < 100; i++) sink.Write(LogLevel.Error, "Recorder@Bad Update:: InvalidOperationException: boom\n   at Bad.Update()");
        sink.Write(LogLevel.Error, "GameStateUtil saveGameState failed msg: disk full");
        sink.Write(LogLevel.Warning, "only a warning");
        sink.Write(LogLevel.Debug, "only a line");

        var text = File.ReadAllText(folder.File(CrashLogFile.FileName));
        Assert.Equal(2, text.Split("InvalidOperationException: boom").Length); // written once
        Assert.Contains("   at Bad.Update()", text);
        // A plain error line gets the stack of whoever logged it.
        Assert.Contains("disk full\n   at ", text);
        Assert.DoesNotContain("only a", text);
    }
}
