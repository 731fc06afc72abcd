/*
 * Follows a single device through the matchmaking steps of list, join and create, then connection
 * and team exchange, and checks which step comes next when one fails, goes unanswered or times
 * out. Tests first set up the matchmaker or a scripted rival, then open the lobby or start a
 * search, and let Pacer run frames until a condition holds. Outcomes are read from the log, from
 * MatchmakerCalls, which lists the calls in order, and from RivalReceived, which lists the command
 * numbers the rival got.
 */
using Pelmor.Tests.Net.Devices;

namespace Pelmor.Tests.Net;

/// <summary>The search and the ends of a session on one device, over an in-memory matchmaker and relay.</summary>
public sealed class SessionTests
{
    // In-memory devices hold no socket, so they need no disposing.
    private static DeviceHandle Device(int seed = 1) =>
        DeviceContext.Create(new DeviceOptions("Me", seed, Devices.Device.LoopbackUrl, Online: false));

    /// <summary>
    /// Goes by the log entry and not by the match state, so the timing tests can count frames up to
    /// the creation of the match without the preparation that follows it.
    /// </summary>
    private static bool BotMatch(DeviceHandle d) => d.HasLog("NetManager createBotMatch");

    /// <summary>
    /// Each row pairs the step that gets stuck with the seconds from opening the lobby to the bot
    /// match. The texts must equal the case labels below: the switch has no default, so an unknown
    /// one would never open the lobby.
    /// </summary>
    public static TheoryData<string, double> Timeouts() => new()
    {
        { "list unanswered", 6 },
        { "joined, no connection", 6 },
        { "create unanswered", 5 },
        { "created, no rival", 9 },
    };

    [Theory]
    [MemberData(nameof(Timeouts))]
    public void SearchStepThatTimesOutInTheLobbyEndsInABotMatch(string step, double seconds)
    {
        using var d = Device();
        switch (step)
        {
            case "list unanswered":
                d.SetMatchmaker("Silent", true);
                d.ShowLobby();
                break;
            case "joined, no connection":
                d.AddWaitingMatch("plm1"); // its host never comes to the relay
                d.ShowLobby();
                break;
            case "create unanswered":
                d.ShowLobby(); // the empty list is answered, the create that follows is not
                // The order matters: silenced before ShowLobby, as in the first case, the
                // matchmaker would leave the list unanswered instead.
                d.SetMatchmaker("Silent", true);
                break;
            case "created, no rival":
                d.ShowLobby();
                break;
        }
        var frames = Pacer.FramesUntil(() => BotMatch(d), 15, d);
        // The checks here read a negative count as a condition that did not come true in the time
        // given.
        Assert.True(frames > 0, d.LogTail());
        // Frames are counted at 60 to the second, so timing does not depend on the machine's
        // speed. For 6 s the accepted range is 357 to 366 frames.
        Assert.InRange(frames / 60.0, seconds - 0.05, seconds + 0.1);
        Assert.True(d.HasLog("Search, timeout!!"));
        Assert.True(d.IsSingleUser);
        Assert.True(d.HasMatchObject);
        // The abandoned match is gone from the matchmaker too.
        Pacer.FramesUntil(() => false, 0.2, d);
        // In the join case the match added by the test belongs to another host and stays listed,
        // so it is taken off the count.
        Assert.Equal(0, d.LoopbackMatchCount - (step == "joined, no connection" ? 1 : 0));
    }

    [Fact]
    public void TimeoutAwayFromTheLobbyStartsNoBotMatch()
    {
        using var d = Device();
        d.SetMatchmaker("Silent", true);
        // Searching directly, without ShowLobby, is what sets this test apart from the list case
        // above, which ends in a bot match.
        d.Search();
        Assert.True(Pacer.FramesUntil(() => d.HasLog("Search, timeout!!"), 7, d) > 0);
        // One more second of frames gives a bot match started late the chance to show up.
        Pacer.FramesUntil(() => false, 1, d);
        Assert.False(BotMatch(d));
        Assert.False(d.HasMatchObject);
    }

    [Fact]
    public void ListOfLeftoverMatchesCountsAsEmpty()
    {
        using var d = Device();
        d.ListLeftover(424242);
        d.ShowLobby();
        Pacer.FramesUntil(() => d.HasLog("NetManager Create match succeeded"), 1, d);
        // A leftover that was taken for a real match would show as a join between these two calls.
        Assert.Equal("list,create", d.MatchmakerCalls);
        Assert.True(d.HasLog("Search, List is empty, create Match now"));
    }

    [Fact]
    public void FirstOfTwoListedMatchesIsJoined()
    {
        using var d = Device();
        var first = d.AddWaitingMatch("plm1");
        d.AddWaitingMatch("plm2");
        d.ShowLobby();
        Pacer.FramesUntil(() => d.HasMatchInfo, 1, d);
        Assert.Equal("list,join", d.MatchmakerCalls);
        Assert.Equal(first, d.JoinedNetworkId);
        Assert.True(d.HasLog("Connecting to Address:127.0.0.1 Port:1 NetworKID: " + first + " NodeID: 2"));
    }

    [Theory]
    [InlineData("FailList", false, "list,create")]
    [InlineData("FailJoin", true, "list,join,create")]
    [InlineData("FailCreate", false, "list,create")]
    public void FailedAnswerFallsThroughToTheNextStep(string knob, bool withListedMatch, string calls)
    {
        using var d = Device();
        // A join is tried only when the list holds a match, so the FailJoin row needs one to reach
        // the failure.
        if (withListedMatch) d.AddWaitingMatch("plm1");
        d.SetMatchmaker(knob, true);
        d.ShowLobby();
        Pacer.FramesUntil(() => false, 0.5, d);
        Assert.Equal(calls, d.MatchmakerCalls);
        // Only a failed create goes straight to the computer rival.
        Assert.Equal(knob == "FailCreate", BotMatch(d));
        if (knob == "FailJoin") Assert.True(d.HasLog("NetManager OnMatchJoinResult failed: join failed"));
    }

    [Fact]
    public void BotMatchSendsNothingAndEndsKeepingSingleUser()
    {
        using var d = Device();
        d.SetMatchmaker("FailCreate", true);
        d.ShowLobby();
        Assert.True(Pacer.FramesUntil(() => d.MatchState == "PLAYING", 10, d) > 0, d.LogTail());
        Pacer.FramesUntil(() => false, 5, d);
        // The match has played for 5 s by now, so its moves would have shown up as bytes if they
        // were sent to a rival.
        Assert.Equal(0, d.OutgoingUserBytes);
        Assert.False(d.HasLog("sendToRival failed"));
        Assert.True(d.IsServer);

        // No connection: a rematch does nothing (the match goes on in whatever state it is in).
        var before = d.MatchState;
        d.Rematch();
        Assert.True(d.HasLog("rematch"));
        Assert.Equal(before, d.MatchState);

        // Finishing resets the server role and the host id but keeps the single user flag and the
        // match object, which the checks below pin down.
        d.FinishMatch(false);
        Assert.False(d.IsServer);
        Assert.True(d.IsSingleUser);
        Assert.Equal(-1, d.HostId);
        Assert.True(d.HasMatchObject);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RivalThatNeverSendsItsTeamGetsOneMoreTryThenABotMatch(bool hosting)
    {
        using var d = Device();
        // Either way the raw rival takes the other role: it attaches to the match the device has
        // created, or hosts one before the lobby opens so that the device finds and joins it.
        if (hosting)
        {
            d.ShowLobby();
            Assert.True(Pacer.FramesUntil(() => d.HasMatchInfo, 1, d) >= 0, d.LogTail());
            d.AttachRawRival();
        }
        else
        {
            d.HostRawRival();
            d.ShowLobby();
        }
        Assert.True(Pacer.FramesUntil(() => d.ConnectionEstablished, 1, d) >= 0, d.LogTail());

        // Connected, the scripted rival says nothing but a word a second, never its team.
        var frames = Pacer.FramesUntil(() => BotMatch(d), 15, d);
        Assert.True(frames > 0, d.LogTail());
        // The count starts at the connection, so the 10 s cover both tries at the team exchange:
        // 597 to 606 frames.
        Assert.InRange(frames / 60.0, 10 - 0.05, 10 + 0.1);
        Assert.True(d.HasLog("Search, team exchange timeout, trying once more"));
        Assert.True(d.HasLog("Search, timeout!!"));
        // The host offered its record twice; the joining device, which answers, sent none.
        Assert.Equal(hosting ? "6,6" : "", d.RivalReceived);
        Assert.True(d.IsSingleUser);
    }

    [Fact]
    public void HostsSecondRecordIsAnsweredAgainWhileTheMatchIsPrepared()
    {
        using var d = Device();
        d.HostRawRival();
        d.ShowLobby();
        Assert.True(Pacer.FramesUntil(() => d.ConnectionEstablished, 1, d) >= 0, d.LogTail());
        d.RivalSendsTeam("Scripted FC");
        Assert.True(Pacer.FramesUntil(() => d.RivalReceived == "6", 0.5, d) >= 0, d.LogTail());
        // The host heard nothing and asks again: the answer goes once more, and the match being prepared stays.
        var match = d.MatchObjectId;
        d.RivalSendsTeam("Scripted FC");
        Assert.True(Pacer.FramesUntil(() => d.RivalReceived == "6,6", 0.5, d) >= 0, d.LogTail());
        // The same id shows that the repeated record did not build a second match, which would
        // have started the preparation over.
        Assert.Equal(match, d.MatchObjectId);
        Assert.True(Pacer.FramesUntil(() => d.InMatch, 4, d) >= 0, d.LogTail());
        Assert.False(d.HasLog("Search, timeout!!"));
    }
}
