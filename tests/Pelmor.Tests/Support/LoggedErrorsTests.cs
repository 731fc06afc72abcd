using Pelmor.Platform.Logging;

namespace Pelmor.Tests.Support;

/// <summary>
/// The watch that fails a test on an error line, run in a flow of its own (as a test of its own
/// would be), so what it reports can be looked at instead of failing this test.
/// </summary>
public sealed class LoggedErrorsTests
{
    private static string? RunAsTest(Action body)
    {
        string? report = null;
        var run = new Thread(() =>
        {
            LoggedErrors.Begin();
            body();
            report = LoggedErrors.End();
        });
        using (ExecutionContext.SuppressFlow()) run.Start();
        run.Join();
        return report;
    }

    [Fact]
    public void AnErrorLineFailsTheTestWithTheStackOfItsCaller()
    {
        var report = RunAsTest(() => Log.Error("watch fault 1c7e"));
        Assert.NotNull(report);
        Assert.Contains("watch fault 1c7e", report);
        Assert.Contains(nameof(AnErrorLineFailsTheTestWithTheStackOfItsCaller), report);
    }

    [Fact]
    public void ACaughtExceptionFailsTheTestFromAnotherThreadOfItsFlow()
    {
        var report = RunAsTest(() =>
        {
            var t = new Thread(() =>
            {
                try { throw new InvalidOperationException("thread fault 2d8a"); }
                catch (InvalidOperationException e) { Log.Exception("LoggedErrorsTests thread", e); }
            });
            t.Start();
            t.Join();
        });
        Assert.NotNull(report);
        Assert.Contains("thread fault 2d8a", report);
        Assert.Contains("   at ", report);
    }

    [Fact]
    public void ExpectedErrorsAndOtherLevelsPass()
    {
        var report = RunAsTest(() =>
        {
            using (LoggedErrors.Expect("expected fault 3e9b")) Log.Error("the expected fault 3e9b");
            Log.Warning("a warning 3e9b");
            Log.Debug("a line 3e9b");
        });
        Assert.Null(report);
    }
}
