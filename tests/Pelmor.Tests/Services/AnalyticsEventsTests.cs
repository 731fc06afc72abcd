/*
 * Sends analytics calls into a local sink and compares what arrives with the exact name and
 * parameters each event must carry. AnalyticsManager keeps its backend, its clock and its screen
 * and tutorial times in static state, so the constructor resets it and plugs in the sink and a
 * hand-set clock before each case, and Dispose unplugs them. Each scenario in Cases moves the
 * clock, makes its calls and states the last event expected; the theory runs it and reads that
 * event from the sink.
 */
using Pelmor.Game.Services;
using Pelmor.Platform.Backend;

namespace Pelmor.Tests.Services;

/// <summary>
/// The collection keeps these tests from running in parallel with others in the same collection,
/// which matters because AnalyticsManager is static and a second test would overwrite the backend
/// and clock set here.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AnalyticsEventsTests : IDisposable
{
    /// <summary>
    /// Static because the delegates in Cases are built without an instance of the class, yet must
    /// move the same clock that AnalyticsManager reads.
    /// </summary>
    private static double _now;
    /// <summary>
    /// The second argument runs each action on the spot, so an event is in the sink by the time the
    /// logging call returns and the test needs no waiting.
    /// </summary>
    private readonly LocalBackend _sink = new(null, a => a());

    public AnalyticsEventsTests()
    {
        // xUnit builds a new instance for each case, so this runs before each one; without it,
        // screen or tutorial times left by an earlier case would shift the seconds expected in the
        // next.
        AnalyticsManager.reset();
        AnalyticsManager.backend = _sink;
        AnalyticsManager.realtimeSinceStartup = () => _now;
        _now = 0;
    }

    public void Dispose()
    {
        AnalyticsManager.reset();
        AnalyticsManager.backend = null;
    }

    private static void At(double seconds) => _now = seconds;

    /// <summary>A scenario run on a fresh state, and the last event it must send: its name and parameters.</summary>
    public static TheoryData<string, Action, string, string> Cases => new()
    {
        { "first screen of a run counts from the start", () => { At(12.7); AnalyticsManager.ScreenLog("view/MainScreen"); }, "view/MainScreen", "time=12" },
        { "next screen counts from the last one", () => { At(3); AnalyticsManager.ScreenLog("view/MainScreen"); At(10.9); AnalyticsManager.ScreenLog("view/LobbyScreen"); }, "view/LobbyScreen", "time=7" },
        { "popup time counts from the screen", () => { At(2); AnalyticsManager.ScreenLog("view/MainScreen"); At(5); AnalyticsManager.PopupLog("view/AlertPopup"); At(9); AnalyticsManager.PopupLog("view/SettingsPopup"); }, "view/SettingsPopup", "time=7" },
        { "lobby back button", () => { AnalyticsManager.ScreenLog("view/LobbyScreen"); AnalyticsManager.ScreenButtonLog("back"); }, "view/LobbyScreen/back", "" },
        { "cup popup button over the main screen", () => { AnalyticsManager.ScreenLog("view/MainScreen"); AnalyticsManager.PopupLog("view/CupSelectionPopup"); AnalyticsManager.PopupButtonLog("domestic"); }, "view/MainScreen/view/CupSelectionPopup/domestic", "" },
        { "bot win 3-1", () => { At(1); AnalyticsManager.ScreenLog("view/MatchScreen"); At(96.5); AnalyticsManager.BotVSMatchEnds(2, 1, 3, 1); }, "botVS_match_end", "score_diff=2,time=95,user_win=1" },
        { "bot draw 1-1", () => AnalyticsManager.BotVSMatchEnds(2, 1, 1, 1), "botVS_match_end", "score_diff=0,time=0,user_win=0" },
        { "bot match start", AnalyticsManager.BotVSMatchStarts, "botVS_match_start", "" },
        { "cup match start", () => AnalyticsManager.TrophyMatchStarts(2), "trophy_match_start", "cup_id=2" },
        { "cup match lost 0-2", () => AnalyticsManager.TrophyMatchEnds(1, 0, 2), "trophy_match_end", "cup_id=1,score_diff=2,user_win=0" },
        { "online start", () => AnalyticsManager.OnlineMatchStarts(1, 4), "online_match_start", "star_diff=3" },
        { "online end, rival left", () => { At(4); AnalyticsManager.ScreenLog("view/MatchScreen"); At(50); AnalyticsManager.OnlineMatchEnds(3, 1, 2, 0, false, 84, 41); }, "online_match_end", "star_diff=2,score_diff=2,complete=0,time=46,rtt=84,ping=41" },
        { "tutorial step 0", () => { At(30); AnalyticsManager.TutorialProgress(0, false); }, "tutorial_step_0", "complete_time=0" },
        { "tutorial step 3", () => { At(30); AnalyticsManager.TutorialProgress(0, false); At(41.9); AnalyticsManager.TutorialProgress(3, false); }, "tutorial_step_3", "complete_time=11" },
        { "tutorial complete", () => { At(30); AnalyticsManager.TutorialProgress(0, false); At(50); AnalyticsManager.TutorialProgress(4, false); At(80.5); AnalyticsManager.TutorialProgress(5, true); }, "tutorial_complete", "all_complete_time=50,freeplay_complete_time=30" },
        { "network error", () => AnalyticsManager.NetworkError(6), "network_error", "error_code=6" },
        { "bandwidth", () => AnalyticsManager.BandwidthUsage(2400, 16800), "BandwidthUsage", "user_out=2400,full_out=16800" },
        { "slow connection", () => AnalyticsManager.SlowConnectionDisconnect(190), "slow_conn_disconnect", "ping_time=190" },
        { "victory share", () => { AnalyticsManager.ScreenLog("view/MatchScreen"); AnalyticsManager.FacebookShare("victory"); }, "facebook_share", "screen=view/MatchScreen,name=victory" },
        { "login state seen", () => { AnalyticsManager.ScreenLog("view/MainScreen"); AnalyticsManager.FacebookLogin("status_True"); }, "facebook_login", "screen=view/MainScreen,name=status_True" },
        { "item chosen", () => AnalyticsManager.TeamItemSelect(1003), "team_item_select", "item_id=1003" },
    };

    /// <summary>
    /// Elapsed times are cut to whole seconds: 10.9 - 3 = 7.9 gives 7, and 96.5 - 1 = 95.5 gives
    /// 95. A popup is timed from the last screen, not the last popup, so 9 - 2 = 7 rather than 9 -
    /// 5 = 4. Differences carry no sign: 0-2 gives score_diff=2, and stars 1 and 4 give 3. The
    /// finished tutorial reports two spans: 80.5 - 30 from step 0 gives 50, and 80.5 - 50 from step
    /// 4 gives 30.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EventCarriesItsNameAndParameters(string scenario, Action run, string name, string parameters)
    {
        // The label only tells the cases apart in the test output; the discard counts as a use of
        // the parameter.
        _ = scenario;
        run();
        var last = _sink.Events[^1];
        Assert.Equal(name, last.Name);
        // Joining the printed parameters checks their order and number as well as their values.
        Assert.Equal(parameters, string.Join(",", last.Parameters));
    }

    [Fact]
    public void ItemIdTravelsAsTextAndUserPropertiesAreSet()
    {
        AnalyticsManager.TeamItemSelect(3);
        // The printed form item_id=3 would look the same for a number and a text, so the two
        // fields are checked apart: Text is filled and Number stays null.
        Assert.Equal("3", _sink.Events[^1].Parameters[0].Text);
        Assert.Null(_sink.Events[^1].Parameters[0].Number);

        AnalyticsManager.UserProperties(2, 1003, 4, "Türkçe");
        Assert.Equal(new Dictionary<string, string> { ["jersey"] = "2", ["stad"] = "1003", ["star"] = "4", ["lang"] = "Türkçe" }, _sink.UserProperties);
    }
}
