/*
 * Turns game happenings into named events with parameters and hands them to the backend through
 * one private sender, which drops them while no backend is set. Durations are not passed in by
 * callers: they are worked out from clock readings kept in static fields, which the screen and
 * tutorial calls update. The current screen and popup paths are shared the same way and become
 * part of button event names. A screen change therefore has to be logged before its buttons or
 * match ends, and tutorial step 0 before later steps, for names and times to refer to the right
 * thing.
 */
using System.Diagnostics;
using System.Globalization;
using Pelmor.Platform.Backend;

namespace Pelmor.Game.Services;

/// <summary>
/// Usage events and user properties for the backend's analytics: screens and popups shown and for
/// how long, button presses, tutorial progress, matches, network errors and bandwidth, Facebook
/// logins and shares, item choices. Fire-and-forget; no event carries a secret.
/// </summary>
public static class AnalyticsManager
{
    /// <summary>
    /// Starts when the runtime initialises this class, and is read only while realtimeSinceStartup
    /// keeps its default.
    /// </summary>
    private static readonly Stopwatch SinceStart = Stopwatch.StartNew();

    /// <summary>Where events go; the backend client once the game has one, nowhere before.</summary>
    public static IBackend? backend;

    /// <summary>Real seconds since the app started; the game manager points it at the scene's real time.</summary>
    public static Func<double> realtimeSinceStartup = () => SinceStart.Elapsed.TotalSeconds;

    public static string currScreenPath = "";
    /// <summary>
    /// A clock reading taken at the last screen change, not a duration; 0 until the first one.
    /// </summary>
    public static float currScreenTime;
    public static string currPopupPath = "";
    /// <summary>
    /// Clock reading at the latest tutorial step, moved forward by each step so that the next one
    /// measures only its own length.
    /// </summary>
    public static float tutorialTime;
    /// <summary>
    /// Clock reading at step 0, left alone by later steps so that completion can report the whole
    /// tutorial.
    /// </summary>
    public static float tutorialFirstStartTime;

    /// <summary>Back to the state of a fresh start (tests, a restart of the game).</summary>
    public static void reset()
    {
        // The backend and the clock source stay installed. With the marks at 0, times count from
        // the clock's zero until the next screen or step sets them.
        currScreenPath = "";
        currScreenTime = 0;
        currPopupPath = "";
        tutorialTime = 0;
        tutorialFirstStartTime = 0;
    }

    private static float now => (float)realtimeSinceStartup();

    /// <summary>Elapsed seconds, fraction dropped.</summary>
    private static long seconds(float from) => (long)(now - from);

    /// <summary>
    /// Events sent without a backend are lost, not queued, but callers still update their marks, so
    /// later durations stay right.
    /// </summary>
    private static void send(string name, params AnalyticsParameter[] parameters) => backend?.LogEvent(name, parameters);

    private static AnalyticsParameter p(string name, long value) => AnalyticsParameter.Of(name, value);
    private static AnalyticsParameter p(string name, string value) => AnalyticsParameter.Of(name, value);

    public static void ScreenLog(string newScreenPath)
    {
        // Sent before the mark moves, so the event is named after the new screen but carries the
        // time spent on the previous one: entered at 10.0 and left at 25.7 gives 15.
        send(newScreenPath, p("time", seconds(currScreenTime)));
        currScreenPath = newScreenPath;
        currScreenTime = now;
    }

    /// <summary>Note: the time counts from the last screen change, not the last popup.</summary>
    public static void PopupLog(string newPopupPath)
    {
        send(newPopupPath, p("time", seconds(currScreenTime)));
        currPopupPath = newPopupPath;
    }

    public static void ScreenButtonLog(string buttonName) => send(currScreenPath + "/" + buttonName);

    public static void PopupButtonLog(string buttonName) => send(currScreenPath + "/" + currPopupPath + "/" + buttonName);

    public static void TutorialProgress(int step, bool allComplete)
    {
        // Completion ignores the step number and leaves both marks as they are; the free-play time
        // runs from the last logged step.
        if (allComplete)
        {
            send("tutorial_complete", p("all_complete_time", seconds(tutorialFirstStartTime)), p("freeplay_complete_time", seconds(tutorialTime)));
            return;
        }
        // Both marks are set before the event below, so step 0 reports about 0 seconds.
        if (step == 0)
        {
            tutorialFirstStartTime = now;
            tutorialTime = now;
        }
        send("tutorial_step_" + step.ToString(CultureInfo.InvariantCulture), p("complete_time", seconds(tutorialTime)));
        tutorialTime = now;
    }

    /// <summary>
    /// A draw counts as not won: 3-3 gives 0, 3-2 gives 1.
    /// </summary>
    private static long win(int myScore, int rivalScore) => myScore > rivalScore ? 1 : 0;

    public static void BotVSMatchStarts() => send("botVS_match_start");

    /// <summary>
    /// The time runs from the last screen change, not from the match start event, which sets no
    /// mark.
    /// </summary>
    public static void BotVSMatchEnds(int myStar, int rivalStar, int myScore, int rivalScore) =>
        send("botVS_match_end", p("score_diff", Math.Abs(rivalScore - myScore)), p("time", seconds(currScreenTime)), p("user_win", win(myScore, rivalScore)));

    public static void TrophyMatchStarts(int cupId) => send("trophy_match_start", p("cup_id", cupId));

    public static void TrophyMatchEnds(int cupId, int myScore, int rivalScore) =>
        send("trophy_match_end", p("cup_id", cupId), p("score_diff", Math.Abs(rivalScore - myScore)), p("user_win", win(myScore, rivalScore)));

    public static void OnlineMatchStarts(int myStar, int rivalStar) => send("online_match_start", p("star_diff", Math.Abs(rivalStar - myStar)));

    public static void OnlineMatchEnds(int myStar, int rivalStar, int myScore, int rivalScore, bool completed, int averageRTT, int averagePing) =>
        send("online_match_end",
            p("star_diff", Math.Abs(rivalStar - myStar)), p("score_diff", Math.Abs(rivalScore - myScore)), p("complete", completed ? 1 : 0),
            p("time", seconds(currScreenTime)), p("rtt", averageRTT), p("ping", averagePing));

    /// <summary>
    /// Each pair travels as one text value, so scores 2 and 3 arrive as "2-3".
    /// </summary>
    public static void MatchCheckDisagrees(int seq, int myScoreA, int myScoreB, int rivalScoreA, int rivalScoreB) =>
        send("match_check_disagree", p("check", seq), p("score", myScoreA + "-" + myScoreB), p("rival_score", rivalScoreA + "-" + rivalScoreB));

    public static void NetworkError(int errorCode) => send("network_error", p("error_code", errorCode));

    public static void BandwidthUsage(long userOutgoing, long fullOutgoing) =>
        send("BandwidthUsage", p("user_out", userOutgoing), p("full_out", fullOutgoing));

    public static void SlowConnectionDisconnect(int pingTime) => send("slow_conn_disconnect", p("ping_time", pingTime));

    public static void FacebookShare(string name) => send("facebook_share", p("screen", currScreenPath), p("name", name));

    public static void FacebookLogin(string name) => send("facebook_login", p("screen", currScreenPath), p("name", name));

    public static void TeamItemSelect(int itemId) => send("team_item_select", p("item_id", itemId.ToString(CultureInfo.InvariantCulture)));

    public static void UserProperties(int jerseyId, int stadId, int star, string lang)
    {
        // Properties bypass the event sender and need their own check; values given before a
        // backend exists must be given again.
        if (backend == null) return;
        backend.SetUserProperty("jersey", jerseyId.ToString(CultureInfo.InvariantCulture));
        backend.SetUserProperty("stad", stadId.ToString(CultureInfo.InvariantCulture));
        backend.SetUserProperty("star", star.ToString(CultureInfo.InvariantCulture));
        backend.SetUserProperty("lang", lang);
    }
}
