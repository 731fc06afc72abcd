/*
 * Runs the result panel once the match is over. MatchPanelsTemplate fills the public fields, then
 * MatchScreen.showResult calls activate, which reads the score, picks the ribbon and available
 * buttons, and subscribes to clicks, sharing and the rival's departure. From then on the panel
 * reacts to those events: a button leaves for another screen or asks for a rematch, and a
 * completed share grants bonus fans. OnDestroy undoes the subscriptions.
 */
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// The end of a match: both sides with their scores, the outcome, and what to do next (play
/// again, find another rival, share a victory for the match's fans once more).
/// </summary>
public sealed class MatchResultPanel : Component
{
    public const string WhistleSound = "Whistle";
    public const string FansWinSound = "FansWin";

    public Button playAgainBtn = null!;
    public Button findAnotherRivalBtn = null!;
    public Button facebookBtn = null!;
    public TeamPanel myTeamPanel = null!;
    public TeamPanel rivalTeamPanel = null!;
    public Node youWinPanel = null!;
    public Node youLosePanel = null!;
    public Node youDrawPanel = null!;
    public Node sharePanel = null!;
    public Node btnsPanel = null!;
    public Text facebooktxt = null!;
    /// <summary>The level panel the share bonus replays.</summary>
    public LevelPanel? levelPanel;

    /// <summary>
    /// The connector and net manager subscribed to are kept, so OnDestroy detaches from those same
    /// objects even if the static instances have changed.
    /// </summary>
    private FacebookConnector? _facebook;
    private NetManager? _net;
    /// <summary>
    /// Taken when the panel opens, because onFindAnother needs it after the match has been torn
    /// down.
    /// </summary>
    private bool _wasCupMatch;

    /// <summary>Called by the match screen when it shows the panel.</summary>
    public void activate()
    {
        // Meant to run once per panel: another call would add the handlers again, and one tap
        // would then act twice.
        Node.SetActive(true);
        _facebook = ServerConnector.instance?.facebook;
        if (_facebook != null) _facebook.onFacebookShare += onFacebookShare;
        facebooktxt.Value = "SHARE_VICTORY".Translate();

        facebookBtn.OnClick += onShare;
        playAgainBtn.OnClick += onPlayAgain;
        findAnotherRivalBtn.OnClick += onFindAnother;

        _net = NetManager.instance;
        var match = _net?.match;
        var singleUser = _net?.isSingleUser ?? true;
        _wasCupMatch = singleUser && CupManager.instance.activeCupData != null;

        MatchSounds.play(WhistleSound);
        // Without a match the score stays 0-0: the draw ribbon shows and the team cards keep their
        // template contents.
        int mine = 0, theirs = 0;
        Team? myTeam = null, rival = null;
        if (match != null)
        {
            myTeam = match.getMyTeam();
            rival = match.getMyRival();
            mine = match.getScore(myTeam.isTeamA);
            theirs = match.getScore(rival.isTeamA);
        }

        var choices = ResultChoices.For(singleUser, _wasCupMatch, mine, theirs, GameStateUtil.gameState.teamInfo.level);
        if (singleUser && myTeamPanel.talkBubble != null) myTeamPanel.talkBubble.SetActive(false);
        playAgainBtn.Node.SetActive(choices.playAgain);
        findAnotherRivalBtn.Node.SetActive(choices.findAnotherRival);
        sharePanel.SetActive(choices.share);

        youWinPanel.SetActive(mine > theirs);
        youDrawPanel.SetActive(mine == theirs);
        youLosePanel.SetActive(mine < theirs);
        if (mine > theirs) MatchSounds.play(FansWinSound);

        if (myTeam != null && rival != null)
        {
            // Null on a draw: 2-1 gives the user's team, 1-2 the rival, 1-1 nobody.
            var winner = mine > theirs ? myTeam : mine < theirs ? rival : null;
            myTeamPanel.init(myTeam, winner);
            rivalTeamPanel.init(rival, winner);
        }

        if (_net != null)
        {
            // The rival may have gone before the panel opened, when no event would follow, so the
            // handler is called directly. This must come after the buttons are set from choices,
            // which could show play again once more.
            if (!singleUser && _net.connectionId == -1) onRivalLeft();
            _net.onRivalLeft += onRivalLeft;
        }
    }

    private void onShare()
    {
        AnalyticsManager.ScreenButtonLog("share_victory");
        // Only starts the share. The reward waits for the onFacebookShare event.
        _facebook?.share(0);
    }

    private void onPlayAgain()
    {
        AnalyticsManager.ScreenButtonLog("play_again");
        var net = NetManager.instance;
        // Offline the finished match is dropped and the next screen opens. Online the connection
        // must survive, so the panel stays up while the request goes out.
        if (net == null || net.isSingleUser)
        {
            net?.dropConnAndDestroyMatch();
            // Asks for the active cup at this moment, whereas onFindAnother uses the answer from
            // when the panel opened.
            showNext(cup: CupManager.instance.activeCupData != null);
            return;
        }
        // Online: the user's bubble asks for the rematch, the rival hears it, and the request goes.
        myTeamPanel.talkBubble?.GetComponent<TalkBubble>()?.talk(TalkBubble.RematchWord);
        net.commands.CmdTalkBubble(TalkBubble.RematchWord);
        net.match?.sendRematchRequest();
    }

    private void onFindAnother()
    {
        AnalyticsManager.ScreenButtonLog("find_another");
        NetManager.instance?.dropConnAndDestroyMatch();
        showNext(cup: _wasCupMatch);
    }

    /// <summary>The cup screen after a cup match, else the lobby; the main screen where the cup screen is missing.</summary>
    private static void showNext(bool cup)
    {
        // showScreen returns false when it can't show the screen. A missing cup screen leads
        // straight to the main screen, since the lobby is tried only when cup is false.
        if (cup && ScreenManager.showScreen(ScreenPath.Cup)) return;
        if (!cup && ScreenManager.showScreen(ScreenPath.Lobby)) return;
        ScreenManager.showScreen(ScreenPath.Main);
    }

    public void onRivalLeft()
    {
        // With the rival gone nobody can accept a rematch or read a phrase; finding another rival
        // stays possible.
        playAgainBtn.Node.SetActive(false);
        if (myTeamPanel.talkBubble != null) myTeamPanel.talkBubble.SetActive(false);
    }

    public void onFacebookShare()
    {
        // Hidden first, so the same victory can't be shared from here again.
        sharePanel.SetActive(false);
        levelPanel?.ready();
        // Adds the match's gain a second time: 50 fans won become 100. It sits between ready and
        // show, the pair MatchScreen calls around a match, so the level panel can go from the old
        // total to the new.
        LevelManager.instance.addFans(LevelManager.instance.lastGainedFans);
        levelPanel?.show();
        AnalyticsManager.FacebookShare("victory");
    }

    protected override void OnDestroy()
    {
        playAgainBtn?.RemoveAllListeners();
        findAnotherRivalBtn?.RemoveAllListeners();
        facebookBtn?.RemoveAllListeners();
        CancelInvokes();
        // The connector and net manager can outlive the panel. A handler left on them would keep
        // it in memory and act on destroyed nodes.
        if (_facebook != null) _facebook.onFacebookShare -= onFacebookShare;
        if (_net != null) _net.onRivalLeft -= onRivalLeft;
    }
}
