/*
 * Pins down how LevelManager turns fans into level, star and speed, what a match earns, what the
 * level bar shows and when new items are announced. A test makes a ProgressWorld, in which the
 * team starts with no fans, may move the team with StartAt, and reads the outcome from return
 * values, the team record, the log lines and the RecordingOwner. The thresholds in
 * RequiredFansPerLevel underlie the numbers in the other tests.
 */
using Pelmor.Game.Match;
using Pelmor.Game.Progress;
using Pelmor.Platform.Timing;

namespace Pelmor.Tests.Progress;

[Collection(ProgressCollection.Name)]
public sealed class LevelManagerTests
{
    /// <summary>A team that has exactly <paramref name="fans"/>, with the level, star and speed those give.</summary>
    private static void StartAt(GameState state, int fans)
    {
        // Writing the fields directly logs and saves nothing, so the counts taken after addFans
        // belong to that call alone.
        var t = state.teamInfo;
        t.fans = fans;
        (t.level, t.star) = LevelManager.LevelAndStarForFans(fans);
        t.speed = t.star switch
        {
            0 => PlayerSpeed.playerSpeedEasy,
            1 => PlayerSpeed.playerSpeedNormal,
            2 => PlayerSpeed.playerSpeedHard,
            _ => PlayerSpeed.playerSpeedVeryHard,
        };
    }

    /// <summary>
    /// Rows sit on both sides of the thresholds: 1399 + 1 reaches the 1400 of level 5 and brings
    /// the first star, while 1400 + 1399 stays one short of level 6. Stars come at levels 5, 7, 9
    /// and 11, and speed stops rising at the third.
    /// </summary>
    [Theory]
    //          start  added  level star  speed                               level-up     star-up
    [InlineData(0,     0,     1,    0,    PlayerSpeed.playerSpeedEasy,        null,        null)]
    [InlineData(0,     30,    2,    0,    PlayerSpeed.playerSpeedEasy,        "1 -> 2",    null)]
    [InlineData(199,   1,     3,    0,    PlayerSpeed.playerSpeedEasy,        "2 -> 3",    null)]
    [InlineData(998,   1,     3,    0,    PlayerSpeed.playerSpeedEasy,        null,        null)]
    [InlineData(999,   1,     4,    0,    PlayerSpeed.playerSpeedEasy,        "3 -> 4",    null)]
    [InlineData(1399,  1,     5,    1,    PlayerSpeed.playerSpeedNormal,      "4 -> 5",    "0 -> 1")]
    [InlineData(1400,  1399,  5,    1,    PlayerSpeed.playerSpeedNormal,      null,        null)]
    [InlineData(2799,  1,     6,    1,    PlayerSpeed.playerSpeedNormal,      "5 -> 6",    null)]
    [InlineData(4199,  1,     7,    2,    PlayerSpeed.playerSpeedHard,        "6 -> 7",    "1 -> 2")]
    [InlineData(6999,  1,     9,    3,    PlayerSpeed.playerSpeedVeryHard,    "8 -> 9",    "2 -> 3")]
    [InlineData(0,     7000,  9,    3,    PlayerSpeed.playerSpeedVeryHard,    "1 -> 9",    "0 -> 3")]
    [InlineData(9799,  1,     11,   4,    PlayerSpeed.playerSpeedVeryHard,    "10 -> 11",  "3 -> 4")]
    public void FansDecideLevelStarAndSpeed(int start, int added, int level, int star, PlayerSpeed speed, string? levelUp, string? starUp)
    {
        using var w = new ProgressWorld();
        StartAt(w.State, start);

        LevelManager.instance.addFans(added);

        var t = w.State.teamInfo;
        Assert.Equal((start + added, level, star, speed), (t.fans, t.level, t.star, t.speed));
        Assert.Equal(levelUp == null ? 0 : 1, w.LinesStartingWith("LevelManager levelUp"));
        if (levelUp != null) Assert.True(w.Lines.Contains("LevelManager levelUp " + levelUp));
        // A star change saves twice, for the star and for the speed, even where the speed stays
        // put: 9799 + 1 gives star 4 at the speed it already had, yet makes four saves together
        // with the level and the final one.
        Assert.Equal(starUp == null ? 0 : 1, w.LinesStartingWith("LevelManager starUp"));
        if (starUp != null) Assert.True(w.Lines.Contains("LevelManager starUp " + starUp));
        // Each change step saves, and so does the end of addFans.
        Assert.Equal(1 + (levelUp == null ? 0 : 1) + (starUp == null ? 0 : 2), w.Saves);
        Assert.True(w.Lines.Contains("LevelManager calcFans fanCount:" + added + ", currentFans: " + start));
    }

    [Fact]
    public void SpeedUpLogsGradesByName()
    {
        using var w = new ProgressWorld();
        StartAt(w.State, 1399);
        LevelManager.instance.addFans(1);
        Assert.True(w.Lines.Contains("LevelManager speedUp playerSpeedEasy -> playerSpeedNormal"));
    }

    /// <summary>
    /// The rows fit 150 fans for a win or 30 for a defeat, plus 20 a goal with goals held between 0
    /// and 5: 150 + 3 × 20 = 210, and 30 + 5 × 20 = 130. Playing online makes no difference in
    /// them.
    /// </summary>
    [Theory]
    [InlineData(true, 3, false, 210)]
    [InlineData(false, 7, true, 130)]  // goals beyond five earn nothing
    [InlineData(false, 0, false, 30)]
    [InlineData(true, 9, true, 250)]
    [InlineData(false, -2, false, 30)]
    public void MatchResultGrantsFans(bool isWinner, int goals, bool isOnline, int gained)
    {
        using var w = new ProgressWorld();
        LevelManager.instance.matchResultControl(isWinner, goals, isOnline);
        Assert.Equal(gained, LevelManager.instance.lastGainedFans);
        Assert.Equal(gained, w.State.teamInfo.fans);
        Assert.True(w.Lines.Contains(
            $"LevelManager matchResultControl isWinner:{(isWinner ? "True" : "False")}, goalCount:{goals}, isOnline:{(isOnline ? "True" : "False")} "));
    }

    /// <summary>
    /// The bar is the share of the way from the level's threshold to the next: 1200 at level 4
    /// gives (1200 - 1000) / (1400 - 1000) = 0.5. The level is taken as passed, so 3500 at level 5
    /// gives 2100 / 1400 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(1000, 4, 0f)]
    [InlineData(1200, 4, 0.5f)]
    [InlineData(50, 4, 0f)]          // below the level's threshold: raised to 0
    [InlineData(1400, 5, 0f)]
    [InlineData(2100, 5, 0.5f)]
    [InlineData(3500, 5, 1.5f)]      // not capped at 1
    public void LevelBarShowsProgressToTheNextLevel(int fans, int level, float expected)
    {
        using var w = new ProgressWorld();
        var bar = LevelManager.instance.getLevelBarValue(fans, level);
        Assert.Equal(expected, bar.X, 5);
        Assert.Equal(1f, bar.Y);
    }

    /// <summary>
    /// Levels 1 to 4 have values of their own; the other rows fit 1400 × (level - 4), which gives
    /// 7000 for 9 and -5600 for 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 200)]
    [InlineData(4, 1000)]
    [InlineData(5, 1400)]
    [InlineData(9, 7000)]
    [InlineData(0, -5600)]
    public void RequiredFansPerLevel(int level, int fans)
    {
        using var w = new ProgressWorld();
        Assert.Equal(fans, LevelManager.instance.getRequiredFansForLevel(level));
    }

    [Fact]
    public void LevelUpThatUnlocksItemsAnnouncesThemAfterFourSeconds()
    {
        using var w = new ProgressWorld();
        StartAt(w.State, 999); // level 3; level 4 makes jersey 4 available

        LevelManager.instance.addFans(1);

        // addFans only hands the routine to the owner, and RecordingOwner stores it without
        // running it. The test steps it by hand: the first MoveNext stops at the wait, the second
        // raises the alert and ends.
        var routine = Assert.Single(w.Owner.Coroutines);
        Assert.True(routine.MoveNext());
        Assert.Equal(4f, Assert.IsType<WaitSeconds>(routine.Current).Seconds);
        Assert.Equal(0, w.Owner.NewItemsAlerts);
        Assert.False(routine.MoveNext());
        Assert.Equal(1, w.Owner.NewItemsAlerts);
    }

    [Fact]
    public void LevelUpWithoutNewItemsAnnouncesNothing()
    {
        using var w = new ProgressWorld();
        LevelManager.instance.addFans(30); // level 1 -> 2, nothing new at level 2
        Assert.Equal(2, w.State.teamInfo.level);
        Assert.Empty(w.Owner.Coroutines);
    }

    [Fact]
    public void TestButtonPlaysThirtySixWins()
    {
        using var w = new ProgressWorld();
        LevelManager.instance.Test();
        // 2 × 170 + 34 × 250 fans
        Assert.Equal(8840, w.State.teamInfo.fans);
        // 8840 lies between 8400 for level 10 and 9800 for level 11, and level 10 still has the
        // three stars of level 9.
        Assert.Equal((10, 3, PlayerSpeed.playerSpeedVeryHard), (w.State.teamInfo.level, w.State.teamInfo.star, w.State.teamInfo.speed));
    }

    /// <summary>
    /// A requirement is met from the required level upwards, and an alert needs both a failed check
    /// and showAlert.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, false)]
    [InlineData(1, 4, false, false)]
    [InlineData(1, 8, false, true)]
    [InlineData(8, 8, true, true)]
    public void RequirementIsTheTeamLevel(int teamLevel, int required, bool met, bool showAlert)
    {
        using var w = new ProgressWorld();
        w.State.teamInfo.level = teamLevel;
        Assert.Equal(met, RequirementData.RequirementControl(RequirementData.CreateRequirement(required), showAlert));
        if (!met && showAlert) Assert.Equal(["UNLOCK_NEEDS\n REQUIRE_LEVEL(" + required + ")"], w.Owner.Alerts);
        else Assert.Empty(w.Owner.Alerts);
    }
}
