using Pelmor.Desktop.Hosting;

namespace Pelmor.Tests.Desktop;

public class HostOptionsTests
{
    [Fact]
    public void NoFlagsRunAWindowOfTheDefaultSizeForever()
    {
        var o = HostOptions.Parse([]);
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.DataDir);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.StartMatch);
    }

    [Fact]
    public void EveryFlagIsReadAndTheGameGetsItsShare()
    {
        var o = HostOptions.Parse([
            "--frames", "600", "--screenshot", "out/shot.png", "--data-dir", "d", "--seed", "-7", "--windowed", "720x1280",
            "--server", "https://play.example.org/", "--wait-for-server", "20", "--match", "--bot-level", "very_hard", "--frame-stats", "--no-vsync",
            "--stats-after", "6", "--replay", "replays/last.pelmor-replay",
        ]);
        Assert.Equal(600, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal("d", o.DataDir);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.FrameStats);
        Assert.True(o.NoVsync);
        Assert.Equal(6, o.StatsAfterSeconds);
        Assert.Equal("replays/last.pelmor-replay", o.ReplayPath);

        var boot = o.ToBootOptions();
        Assert.Equal(-7, boot.Seed);
        Assert.True(boot.StartMatch);
        Assert.Equal("VERY_HARD", boot.BotLevel);
        Assert.Equal("https://play.example.org", boot.ServerUrl);
        Assert.Equal(TimeSpan.FromSeconds(20), boot.WaitForServer);
    }

    [Fact]
    public void ValuesMayFollowAnEqualsSign()
    {
        var o = HostOptions.Parse(["--frames=3", "--windowed=100x200"]);
        Assert.Equal(3, o.Frames);
        Assert.Equal((100, 200), (o.WindowWidth, o.WindowHeight));
    }

    [Theory]
    [InlineData("--bogus", "unknown flag '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number from 1")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--windowed 540", "--windowed needs WIDTHxHEIGHT")]
    [InlineData("--windowed 10x10", "--windowed needs WIDTHxHEIGHT")]
    [InlineData("--windowed -540x960", "--windowed needs WIDTHxHEIGHT")]
    [InlineData("--server ftp://host", "--server needs an http:// or https://")]
    [InlineData("--server https://user:secret@host", "without a user name")]
    [InlineData("--server not-a-url", "--server needs")]
    [InlineData("--wait-for-server 500", "--wait-for-server needs a whole number from 0")]
    [InlineData("--bot-level MEDIUM", "--bot-level needs one of BEGINNER, EASY, NORMAL, HARD, VERY_HARD")]
    [InlineData("--screenshot shot.jpg", "ending in .png")]
    [InlineData("--match=yes", "--match takes no value")]
    [InlineData("--frames 1 --frames 2", "--frames is given twice")]
    [InlineData("extra", "unknown flag 'extra'")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--stats-after -1", "--stats-after needs a whole number from 0")]
    public void BadCommandLinesAreRefusedWithOneLineThatNamesTheProblem(string commandLine, string expected)
    {
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(commandLine.Split(' ')));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}

public class LaunchTimeTests
{
    private static readonly DateTime ProcessStart = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
    private static readonly DateTime Now = ProcessStart.AddSeconds(30);

    private static string UnixMs(DateTime t) => new DateTimeOffset(t).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("soon", 0)]
    [InlineData("-5", 0)]
    [InlineData("99999999999999999999", 0)]
    [InlineData("after:20", 20)] // set-up took 20 s in the process before the game took it over
    [InlineData("after:-3", 0)] // before the process started: not ours
    [InlineData("after:45", 0)] // later than now: a wrong clock or a stale value
    public void FiguresCountFromALaunchWithinThisProcessOnly(string? value, int expectedSecondsAfterStart)
    {
        if (value?.StartsWith("after:", StringComparison.Ordinal) == true)
            value = UnixMs(ProcessStart.AddSeconds(int.Parse(value["after:".Length..], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(ProcessStart.AddSeconds(expectedSecondsAfterStart), DesktopProgram.LaunchedAt(value, ProcessStart, Now));
    }
}
