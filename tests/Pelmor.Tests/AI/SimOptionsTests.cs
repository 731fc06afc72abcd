/*
 * Checks how SimOptions.parse turns command-line words into settings. Good lines are parsed and
 * the resulting fields compared; bad ones must throw an ArgumentException whose message names the
 * reason. Nothing is played: the arrays handed to parse are all the input there is, and no test
 * leaves state for another.
 */
using Pelmor.Game.AI;
using Pelmor.Sim;

namespace Pelmor.Tests.AI;

/// <summary>The simulator's command line: what it takes, and clear refusals of what it does not.</summary>
public class SimOptionsTests
{
    [Fact]
    public void TunablesAreTakenByKeyTheLastOneGivenWinning()
    {
        var o = SimOptions.parse(["--set", "match_time=60", "--set", "ai_hold_seconds=2.5", "--set", "match_time=45"]);
        // The whole dictionary is compared, so a stray key fails as surely as a wrong value.
        // Values stay as typed text: "2.5" is not turned into a number here.
        Assert.Equal(new Dictionary<string, string> { ["match_time"] = "45", ["ai_hold_seconds"] = "2.5" }, o.settings);
        // A pair given together is checked as a pair, whichever comes first.
        Assert.Equal("0.6", SimOptions.parse(["--set", "ai_safe_around_max=0.7", "--set", "ai_safe_around_min=0.6"]).settings["ai_safe_around_min"]);
    }

    [Fact]
    public void TheDocumentedCommandLineIsRead()
    {
        var o = SimOptions.parse(["--home", "HARD", "--away", "normal", "--matches", "1000", "--seed", "1", "--json", "out.json", "--frame-rate", "144"]);
        // HARD and normal are both accepted, so the case of a level's name does not matter.
        Assert.Equal((AILevelEnum.HARD, AILevelEnum.NORMAL, 1000, 1, "out.json", 144), (o.home, o.away, o.matches, o.seed, o.json, o.frameRate));
        Assert.False(o.ladder);
        Assert.Equal(SimOptions.DefaultFrameRate, SimOptions.parse([]).frameRate);
    }

    /// <summary>
    /// Each line is split at single spaces, so "--seed" alone becomes one word with no value after
    /// it. In the row with seed 2147483000 each number is fine by itself; together with 1000
    /// matches they pass int.MaxValue, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--home MEDIUM", "a level is one of")]
    [InlineData("--home 3", "a level is one of")] // a number is not a level name
    [InlineData("--home NORMAL,EASY", "a level is one of")] // nor a list of them
    [InlineData("--ladder --home HARD", "leave out --home and --away")]
    [InlineData("--away EASY --ladder", "leave out --home and --away")]
    [InlineData("--matches 0", "--matches must be at least 1")]
    [InlineData("--matches many", "--matches needs a whole number")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed 2147483000 --matches 1000", "too large")]
    [InlineData("--fast", "unknown argument '--fast'")]
    [InlineData("--trace 7 --ladder", "--trace plays the one match of its seed")]
    [InlineData("--trace 7 --matches 10", "--trace plays the one match of its seed")]
    [InlineData("--trace", "--trace needs a value")]
    [InlineData("--frame-rate 0", "--frame-rate must be from 1")]
    [InlineData("--frame-rate fast", "--frame-rate needs a whole number")]
    [InlineData("--set match_tme=60", "unknown tunable 'match_tme'")]
    [InlineData("--set match_time", "--set needs key=value")]
    [InlineData("--set ball_pass_speed=fast", "ball_pass_speed needs a whole number")]
    [InlineData("--set ball_pass_speed=900.5", "ball_pass_speed needs a whole number")]
    [InlineData("--set ai_normal=0", "ai_normal must be above 0")] // a decision every step without end
    [InlineData("--set match_time=-5", "match_time needs a number of 0 or more")]
    [InlineData("--set ai_hold_seconds=NaN", "ai_hold_seconds needs a number")]
    [InlineData("--set ai_safe_around_min=0.5", "ai_safe_around_min (0.5) is above ai_safe_around_max")]
    [InlineData("--set player_min_shoot_speed=2000", "is above player_max_shoot_speed")]
    public void BadArgumentsAreRefusedWithTheReason(string line, string message)
    {
        // Assert.Throws takes exactly ArgumentException; a derived type such as
        // ArgumentNullException would fail the row.
        var e = Assert.Throws<ArgumentException>(() => SimOptions.parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TheLargestSeedPlaysOneMatch()
    {
        // The limit is on the last seed, not on the sum: one match from 2147483647 needs no
        // further seed, while two would need 2147483648, which an int cannot hold.
        Assert.Equal(int.MaxValue, SimOptions.parse(["--seed", "2147483647", "--matches", "1"]).seed);
        Assert.Throws<ArgumentException>(() => SimOptions.parse(["--seed", "2147483647", "--matches", "2"]));
    }
}
