/*
 * Checks how BotTeamFactory turns roster entries and difficulty levels into computer teams:
 * line-ups for the cups, single team records, AI weights and the quick-match rival. Most tests
 * open a ProgressWorld first, which supplies the user's state and the random numbers the factory
 * draws from. Where a value is random, the test draws it many times and compares the set of
 * results with the expected range, so it checks that the ends are reached as well as kept. The
 * factory holds its roster in static state, which the last test replaces and then sets again.
 */
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Progress;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Randomness;
using Pelmor.Tests.Progress;

namespace Pelmor.Tests.AI;

// Bots read the user's team from the live game state, so they share the progression world.
[Collection(ProgressCollection.Name)]
public sealed class BotTeamFactoryTests
{
    private static readonly int RosterSize = BotRoster.Create().Count;

    [Fact]
    public void RosterIsLongEnoughForEveryLadderAndTheQuickMatch()
    {
        // A line-up never repeats a team, so the roster needs at least one entry for each rung.
        Assert.True(RosterSize >= CupManager.ChampionsRungs.Count);
        var roster = BotRoster.Create();
        for (var i = 0; i < roster.Count; i++)
        {
            var b = roster[i];
            Assert.InRange(b.jerseyId, 0, 9);
            Assert.InRange(b.stadId, 1001, 1004);
            Assert.False(string.IsNullOrWhiteSpace(b.teamName));
            // The manager photo is the picture "bots/" + photo in content/.
            Assert.Equal("bot" + i, b.photo);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void LineUpFollowsTheLevelsWithoutRepeatingATeam(int seed)
    {
        using var w = new ProgressWorld(seed);
        var teams = BotTeamFactory.createRandomTeams(CupManager.ChampionsRungs);
        Assert.Equal(CupManager.ChampionsRungs, teams.Select(t => t.AIlevel));
        // Equal counts before and after Distinct mean that no roster index occurs twice.
        Assert.Equal(teams.Count, teams.Select(t => t.teamInfoIndex).Distinct().Count());
        Assert.All(teams, t => Assert.InRange(t.teamInfoIndex, 0, RosterSize - 1));
    }

    [Fact]
    public void SameSeedDrawsTheSameRivals()
    {
        // Each call builds a new world with the same seed, so the random sequence starts over; two
        // draws within one world would continue the sequence and differ.
        string Draw()
        {
            using var w = new ProgressWorld(seed: 77);
            var teams = BotTeamFactory.createRandomTeams(CupManager.InternationalRungs);
            return string.Join(",", teams.Select(t => t.teamInfoIndex + ":" + t.teamInfo.level + ":" + t.teamInfo.fans + ":" + t.aiSettings.seingGoalMult));
        }
        Assert.Equal(Draw(), Draw());
    }

    [Fact]
    public void LineUpLongerThanTheRosterIsRefused()
    {
        using var w = new ProgressWorld();
        // One level more than there are teams cannot be filled without a repeat, so the factory
        // has to throw.
        var levels = Enumerable.Repeat(AILevelEnum.EASY, RosterSize + 1).ToList();
        Assert.Throws<InvalidOperationException>(() => BotTeamFactory.createRandomTeams(levels));
    }

    [Theory]
    [InlineData(AILevelEnum.BEGINNER, PlayerSpeed.playerSpeedBeginner, 0, 1, 1)]
    [InlineData(AILevelEnum.EASY, PlayerSpeed.playerSpeedEasy, 0, 2, 4)]
    [InlineData(AILevelEnum.NORMAL, PlayerSpeed.playerSpeedNormal, 1, 5, 6)]
    [InlineData(AILevelEnum.HARD, PlayerSpeed.playerSpeedHard, 2, 7, 8)]
    public void DifficultySetsSpeedStarAndLevelRange(AILevelEnum level, PlayerSpeed speed, int star, int minLevel, int maxLevel)
    {
        using var w = new ProgressWorld();
        var levels = new HashSet<int>();
        // 200 draws make it practically certain that every level of these short ranges turns up;
        // the modulo walks through the roster and starts again at its end.
        for (var i = 0; i < 200; i++)
        {
            var team = BotTeamFactory.createTeamInfo(i % RosterSize, level);
            Assert.Equal((speed, star), (team.speed, team.star));
            Assert.InRange(team.fans, 0, team.level * 1000);
            levels.Add(team.level);
        }
        // Range takes a start and a count: for EASY, 2 and 4 - 2 + 1 = 3 give 2, 3, 4. The sorted
        // set must equal that exactly, so a missing level fails just as an extra one does.
        Assert.Equal(Enumerable.Range(minLevel, maxLevel - minLevel + 1), levels.Order()); // both ends are drawn
    }

    /// <summary>
    /// The levels reach three either side of the user's, cut off at 1: user level 9 gives 6 to 12.
    /// The star limits follow from the ends: 6 / 3 - 1 = 1 and 12 / 3 - 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(9, 6, 12, 1, 3)]
    [InlineData(20, 17, 23, 5, 7)]
    [InlineData(1, 1, 4, 0, 1)] // never below level 1, so stars and fans stay non-negative
    public void VeryHardBotsPlayAroundTheUsersLevel(int userLevel, int minLevel, int maxLevel, int minStar, int maxStar)
    {
        using var w = new ProgressWorld();
        w.State.teamInfo.level = userLevel;
        var levels = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var team = BotTeamFactory.createTeamInfo(0, AILevelEnum.VERY_HARD);
            Assert.Equal(PlayerSpeed.playerSpeedVeryHard, team.speed);
            Assert.InRange(team.star, minStar, maxStar);
            // Dividing by 3.0 keeps the fraction for Ceiling: level 7 gives 2.33, rounded up to 3,
            // so star 2.
            Assert.Equal((int)Math.Ceiling(team.level / 3.0) - 1, team.star);
            Assert.InRange(team.fans, 0, team.level * 1000);
            levels.Add(team.level);
        }
        Assert.Equal(minLevel, levels.Min());
        Assert.Equal(maxLevel, levels.Max());
    }

    [Fact]
    public void TeamRecordComesFromTheRosterEntry()
    {
        using var w = new ProgressWorld();
        var entry = BotRoster.Create()[4];
        var team = BotTeamFactory.createTeamInfo(4, AILevelEnum.EASY);
        Assert.Equal((entry.teamName, entry.stadName, entry.photo, entry.stadId, entry.jerseyId, "F_3_0_0"),
            (team.teamName, team.stadName, team.photoUrl, team.stadId, team.jerseyId, team.readyFormationName));
        Assert.Equal("Mehmet A. D. ", team.managerName); // "Mehmet Ali Demir": first name, then each initial, one blank apart
        Assert.Equal("Deniz K. ", BotTeamFactory.createTeamInfo(0, AILevelEnum.EASY).managerName);
    }

    [Fact]
    public void BuiltRecordsAreKeptUntilANewBotIsMade()
    {
        using var w = new ProgressWorld();
        var bot = BotTeamFactory.createTeam(2, AILevelEnum.HARD);
        // Reading a property twice must give the same object, or level and fans, which are drawn
        // at random, could change between two reads.
        Assert.Same(bot.teamInfo, bot.teamInfo);
        Assert.Same(bot.aiSettings, bot.aiSettings);
        // The same index and level still produce a separate record, so nothing is cached per
        // roster entry.
        Assert.NotSame(bot.teamInfo, BotTeamFactory.createTeam(2, AILevelEnum.HARD).teamInfo);
    }

    [Fact]
    public void AISettingsDrawTheirWeightsFromTheTunableRanges()
    {
        using var w = new ProgressWorld();
        for (var i = 0; i < 100; i++)
        {
            var s = BotTeamFactory.createAISettings(AILevelEnum.HARD);
            Assert.Equal(AILevelEnum.HARD, s.level);
            Assert.InRange(s.seingGoalMult, 0.2f, 0.3f);
            Assert.InRange(s.safeAroundMult, 0.35f, 0.4f);
            Assert.InRange(s.goalDistMult, 0.3f, 0.4f);
        }
    }

    /// <summary>
    /// Stars 0 to 2 each have their own level; the values outside that range tried here, -1 among
    /// them, give VERY_HARD.
    /// </summary>
    [Theory]
    [InlineData(0, AILevelEnum.EASY)]
    [InlineData(1, AILevelEnum.NORMAL)]
    [InlineData(2, AILevelEnum.HARD)]
    [InlineData(3, AILevelEnum.VERY_HARD)]
    [InlineData(7, AILevelEnum.VERY_HARD)]
    [InlineData(-1, AILevelEnum.VERY_HARD)]
    public void QuickMatchBotGetsHarderWithTheUsersStars(int star, AILevelEnum expected)
    {
        using var w = new ProgressWorld();
        w.State.teamInfo.star = star;
        Assert.Equal(expected, BotTeamFactory.getBotAIAgainstUser());
        Assert.Equal(expected, BotTeamFactory.getRandomBotTeam().AIlevel);
    }

    [Fact]
    public void QuickMatchNeverPicksTheLastRosterEntry()
    {
        using var w = new ProgressWorld();
        var picked = Enumerable.Range(0, 1000).Select(_ => BotTeamFactory.getRandomBotTeam().teamInfoIndex).ToHashSet();
        // The second argument is a count, so the expected indices end at RosterSize - 2: a roster
        // of 10 would give 0 to 8. The sorted set also shows that each of the others does get
        // picked.
        Assert.Equal(Enumerable.Range(0, RosterSize - 1), picked.Order());
    }

    [Fact]
    public void InitFindsTheRosterInTheScene()
    {
        using var w = new ProgressWorld();
        var host = new HeadlessHost(seed: 5);
        // init is given only the scene, so the roster component has to be in the node tree, with
        // its list filled, before the call.
        var db = host.Scene.CreateNode("Boot").AddChild("Bots").AddComponent<BotDB>();
        db.botInfoList = [new BotInfo { teamName = "Only A", managerName = "Ada" }, new BotInfo { teamName = "Only B", managerName = "Bo" }];

        BotTeamFactory.init(host.Scene);

        Assert.Same(db, BotTeamFactory.botDB);
        Assert.Equal("Only B", BotTeamFactory.createTeamInfo(1, AILevelEnum.BEGINNER).teamName);
        Assert.Equal(0, BotTeamFactory.getRandomBotTeam().teamInfoIndex); // two entries, the last never drawn
        // Puts another roster into the static state, so that the two-entry one does not stay
        // behind for later tests.
        BotTeamFactory.init(new BotDB(), new Rng(1));
    }
}
