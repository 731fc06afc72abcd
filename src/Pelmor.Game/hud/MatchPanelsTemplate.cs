/*
 * Assembles the node trees of the in-match counter and the end-of-match panels. Build hangs all
 * four on one centred layout; each private builder adds a panel component, creates its labels,
 * pictures and buttons, and stores in the component's fields the ones it must reach later. Only
 * structure is made here: the changing texts start blank or at zero, and click handlers are left
 * to the components. Each panel is returned inactive, so other code decides when it appears.
 * Siblings are drawn in the order they are made, so the sequence of calls matters as much as the
 * coordinates.
 */
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// Builds the match screen's four panels into its display layer, under the score and the
/// leave button: the kick-off counter, the level panel, the result panel and the cup-win panel.
/// </summary>
public static class MatchPanelsTemplate
{
    /// <summary>
    /// MatchScreen.BuildHud copies these into the screen's properties. Build creates the panels in
    /// a different order from these parameters, so go by name when adding one.
    /// </summary>
    public sealed record Panels(ReadyCounterPanel readyCounter, LevelPanel level, MatchResultPanel result, CupWinPanel cupWin);

    /// <summary>Where the level panel sits on both end panels.</summary>
    public static readonly Vector2 LevelPanelPosition = new(0, -110);

    public static Panels Build(Node hud)
    {
        var root = hud.AddChild("Panels");
        // First among the hud's children means drawn first, so the end panels' backdrops stay
        // beneath the match bar and round buttons although BuildHud makes those earlier.
        root.SetAsFirstSibling();
        root.Size = AppScene.CanvasSize;
        root.Pivot = Vector2.Zero;
        // Positions in the builders are offsets from the middle of the screen with y up, unlike
        // the round buttons in MatchScreen, which count from the lower left corner.
        var layout = Ui.Centre(root);

        // Both end panels precede the level panel because each has a backdrop as large as the
        // canvas. The level card is their sibling, shared by both, and a backdrop made after it
        // would cover it.
        var result = BuildResult(layout);
        var cupWin = BuildCupWin(layout);
        var level = BuildLevel(layout);
        // Linked only now because the level panel has to be made after the result panel.
        // MatchResultPanel.onFacebookShare replays the level panel through this reference.
        result.levelPanel = level;
        var ready = BuildReadyCounter(layout);
        return new Panels(ready, level, result, cupWin);
    }

    /// <summary>
    /// One panel serves two moments: MatchScreen calls show(false) on it when the match starts and
    /// show(true) after a goal.
    /// </summary>
    private static ReadyCounterPanel BuildReadyCounter(Node layout)
    {
        var panel = Ui.Box(layout, "ReadyCounterPanel", Vector2.Zero, new Vector2(900, 620));
        var counter = panel.AddComponent<ReadyCounterPanel>();

        var score = Ui.Card(panel, "ScorePanel", new Vector2(0, 190), new Vector2(560, 170), UiColors.Card, radius: 50).Node;
        // The card is only for show, so it must not catch taps meant for what lies under it.
        score.GetComponent<Image>()!.RaycastTarget = false;
        // The user's score is on the left whichever side the user's team is, mirrored at 160 units
        // from the dash.
        counter.myScoreTxt = Ui.Label(score, "MyScore", new Vector2(-160, 0), new Vector2(180, 140), "0", 120, Team(true), bold: true);
        Ui.Label(score, "Dash", Vector2.Zero, new Vector2(80, 140), "-", 110, UiColors.White, bold: true);
        counter.rivalScoreTxt = Ui.Label(score, "RivalScore", new Vector2(160, 0), new Vector2(180, 140), "0", 120, Team(false), bold: true);
        counter.scorePanel = score;

        var goal = Ui.KeyLabel(panel, "GoalAnim", new Vector2(0, 420), new Vector2(860, 150), "GOAL_SCORED", 140, UiColors.Yellow, bold: true);
        goal.Outline = UiColors.TextShadow;
        goal.Display = true;
        counter.goalAnimator = goal.Node;
        // A child of the goal caption, so the scorer's name is shown, hidden and moved together
        // with it.
        counter.scorerTxt = Ui.Label(goal.Node, "Scorer", new Vector2(0, -112), new Vector2(760, 70), "", 56, UiColors.White, bold: true);
        counter.scorerTxt.Outline = UiColors.TextShadow;
        // Built on the layout and not on the panel, so hiding the panel does not hide the
        // confetti, and being made later it is drawn over the panel.
        counter.confetti = Confetti.Build(layout);
        // Hidden separately from the panel, because the count at the start of a match has no goal
        // to announce.
        goal.Node.SetActive(false);

        var banner = Ui.Card(panel, "Banner", new Vector2(0, -60), new Vector2(760, 260), UiColors.NavyDeep.WithAlpha(0.82f), radius: 70).Node;
        banner.GetComponent<Image>()!.RaycastTarget = false;
        counter.counterTxt = Ui.Label(banner, "Counter", Vector2.Zero, new Vector2(700, 220), "", 150, UiColors.Yellow, bold: true);
        counter.counterTxt.Outline = UiColors.TextShadow;
        // The rival's words over its score, online only.
        counter.talkBubble = TalkBubbleTemplate.Build(panel, "TalkBubble", new Vector2(330, 420), tailOnLeft: false, buttonAt: null);
        panel.SetActive(false);
        return counter;
    }

    private static LevelPanel BuildLevel(Node layout)
    {
        var size = new Vector2(980, 250);
        // The card has to fit both end panels. At y -110 and 250 high it spans -235 to 15: on the
        // result panel that is between the team cards, which end at 135, and the share panel,
        // which starts at -280.
        var card = Ui.Card(layout, "LevelPanel", LevelPanelPosition, size, UiColors.Card).Node;
        var panel = card.AddComponent<LevelPanel>();
        panel.levelTxt = Ui.Label(card, "Level", new Vector2(-340, 40), new Vector2(240, 96), "", 84, UiColors.Yellow, bold: true);
        Ui.KeyLabel(card, "LevelCaption", new Vector2(-340, -38), new Vector2(240, 50), "LEVEL", Ui.SmallSize, UiColors.Cloud);
        Ui.Picture(card, "FansIcon", "ui/icon_fans", new Vector2(-110, 20), new Vector2(90, 90), UiColors.Yellow);
        panel.fanTxt = Ui.Label(card, "Fans", new Vector2(60, 20), new Vector2(230, 80), "", 56, UiColors.White, bold: true);
        Ui.Picture(card, "StarIcon", "ui/star", new Vector2(250, 20), new Vector2(100, 100), UiColors.Yellow);
        panel.starTxt = Ui.Label(card, "Star", new Vector2(365, 20), new Vector2(140, 80), "", 56, UiColors.White, bold: true);

        // 40 units of margin on each side: a 980 wide card gives a 900 wide bar.
        var barSize = new Vector2(size.X - 80, 34);
        var back = Ui.Card(card, "FanBarBack", new Vector2(0, -size.Y / 2 + 40), barSize, UiColors.NavyDeep, radius: 17);
        back.RaycastTarget = false;
        // Starts at the track's left end: x is -450 for a 900 wide bar.
        var fill = Ui.Box(back.Node, "FanBar", new Vector2(-barSize.X / 2, 0), barSize);
        // With the pivot on the left edge, a change of the fill's width or scale moves only its
        // right end. A centred pivot would make it shrink from both sides.
        fill.Pivot = new Vector2(0, 0.5f);
        // A radius of 17 is half the bar's height of 34, which rounds the ends fully and matches
        // the track behind.
        panel.fanBarImg = fill.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 17, Color = UiColors.Yellow, RaycastTarget = false });

        // The badges straddle the card's top edge: centred at 135 and 86 high, they reach from 92
        // to 178 while the card ends at 125.
        panel.levelUpAnim = Badge(card, "LevelUpAnim", new Vector2(-200, size.Y / 2 + 10), "LEVEL_UP", UiColors.Yellow, UiColors.Ink);
        panel.starupPanel = Badge(card, "StarUpPanel", new Vector2(220, size.Y / 2 + 10), "STAR_UP", UiColors.Blue, UiColors.White);
        card.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes a hidden pill, its radius of 43 being half its height. As a child of the level card it
    /// can only be seen while the card is active too.
    /// </summary>
    private static Node Badge(Node parent, string name, Vector2 position, string key, Color face, Color ink)
    {
        var badge = Ui.Card(parent, name, position, new Vector2(380, 86), face, radius: 43).Node;
        badge.GetComponent<Image>()!.RaycastTarget = false;
        Ui.KeyLabel(badge, "Label", Vector2.Zero, new Vector2(340, 66), key, Ui.BodySize, ink, bold: true);
        badge.SetActive(false);
        return badge;
    }

    private static MatchResultPanel BuildResult(Node layout)
    {
        var root = Ui.Box(layout, "MatchResultPanel", Vector2.Zero, AppScene.CanvasSize);
        // Dims the pitch and takes the taps that miss the panel's buttons.
        Ui.Card(root, "Backdrop", Vector2.Zero, AppScene.CanvasSize, UiColors.Backdrop, radius: 0);
        // Added before the parts below, since each is stored in one of its fields.
        // MatchResultPanel.activate reads nearly all of them without a null check, so a part left
        // out here fails there.
        var panel = root.AddComponent<MatchResultPanel>();

        // The three ribbons share one place, so at most one may be active.
        // MatchResultPanel.activate ensures that by comparing the two scores.
        panel.youWinPanel = Ribbon(root, "YouWinPanel", "ui/ribbon_win", "YOU_WIN", UiColors.Ink);
        panel.youLosePanel = Ribbon(root, "YouLosePanel", "ui/ribbon_lose", "YOU_LOSE", UiColors.White);
        panel.youDrawPanel = Ribbon(root, "YouDrawPanel", "ui/ribbon_draw", "DRAW", UiColors.White);

        panel.myTeamPanel = ResultTeam(root, "MyTeamPanel", new Vector2(-250, 330), true);
        panel.rivalTeamPanel = ResultTeam(root, "RivalTeamPanel", new Vector2(250, 330), false);
        // The score line reads across the two cards: 2 – 1.
        Ui.Label(root, "ScoreDash", new Vector2(0, 330 + ResultScoreY), new Vector2(60, 110), "–", 96, UiColors.Yellow, bold: true);
        // Over the cards: each bubble stands above its side's photo, its tail on the photo's inner
        // corner; the user's side has the button (right of its photo) that opens the phrases.
        panel.myTeamPanel.talkBubble = TalkBubbleTemplate.Build(root, "MyTalkBubble", new Vector2(-135, 440), tailOnLeft: false,
            buttonAt: new Vector2(-85, 320)).Node;
        panel.rivalTeamPanel.talkBubble = TalkBubbleTemplate.Build(root, "RivalTalkBubble", new Vector2(135, 440), tailOnLeft: true,
            buttonAt: null).Node;

        var share = Ui.Card(root, "SharePanel", new Vector2(0, -385), new Vector2(980, 210), UiColors.Card).Node;
        // Left empty because activate fills in the translated text. It wraps within 560 units,
        // ending at x 115, short of the button that begins at 140.
        panel.facebooktxt = Ui.Label(share, "FacebookTxt", new Vector2(-165, 0), new Vector2(560, 170), "", Ui.SmallSize, UiColors.White, wrap: true);
        panel.facebookBtn = Ui.TextButton(share, "FacebookBtn", ButtonStyle.Secondary, new Vector2(305, 0), 330, "SHARE", "ui/icon_share");
        panel.sharePanel = share;

        var buttons = Ui.Box(root, "BtnsPanel", new Vector2(0, -700), new Vector2(980, 420));
        panel.playAgainBtn = Ui.TextButton(buttons, "PlayAgainBtn", ButtonStyle.Primary, new Vector2(0, 95), 700, "PLAY_AGAIN", "ui/icon_play");
        panel.findAnotherRivalBtn = Ui.TextButton(buttons, "FindAnotherRivalBtn", ButtonStyle.Secondary, new Vector2(0, -125), 700, "FIND_ANOTHER_RIVAL", "ui/icon_next");
        panel.btnsPanel = buttons;
        root.SetActive(false);
        return panel;
    }

    private static Node Ribbon(Node parent, string name, string sprite, string key, Color ink)
    {
        var ribbon = Ui.Picture(parent, name, sprite, new Vector2(0, 660), new Vector2(760, 190), UiColors.Yellow).Node;
        Ui.KeyLabel(ribbon, "Label", new Vector2(0, 8), new Vector2(520, 110), key, 80, ink, bold: true);
        ribbon.SetActive(false);
        return ribbon;
    }

    /// <summary>Height of the scores on the result cards, from the cards' centres.</summary>
    private const float ResultScoreY = -148;

    /// <summary>
    /// Builds one side's card. The parameter mine only picks the colour of the stripe and score;
    /// name, photo, score and winner come later through TeamPanel.init.
    /// </summary>
    private static TeamPanel ResultTeam(Node parent, string name, Vector2 position, bool mine)
    {
        var size = new Vector2(450, 390);
        var card = Ui.Card(parent, name, position, size, UiColors.Card).Node;
        var team = card.AddComponent<TeamPanel>();
        Ui.Card(card, "Stripe", new Vector2(0, size.Y / 2 - 12), new Vector2(size.X - 120, 12), Team(mine), radius: 6).RaycastTarget = false;
        var frame = Ui.Card(card, "PhotoFrame", new Vector2(0, 55), new Vector2(210, 210), UiColors.NavyLight, radius: 36).Node;
        var photo = Ui.Picture(frame, "Photo", "ui/user_photo", Vector2.Zero, new Vector2(190, 190));
        // The initialiser sets img before the component is attached, so it never sits on the node
        // without its image.
        team.photo = photo.Node.AddComponent(new Photo { img = photo });
        team.nameTxt = Ui.Label(card, "Name", new Vector2(0, -80), new Vector2(400, 56), "", 40, UiColors.Cloud, bold: true);
        team.nameTxt.Display = true;
        // Shares ResultScoreY with the dash built on the panel itself: 330 - 148 = 182 for both,
        // so moving the cards means changing the dash's 330 too.
        team.scoreTxt = Ui.Label(card, "Score", new Vector2(0, ResultScoreY), new Vector2(300, 100), "0", 100, Team(mine), bold: true);
        team.winnerIndicator = Ui.Picture(card, "WinnerIndicator", "ui/icon_crown", new Vector2(0, size.Y / 2 + 30), new Vector2(110, 110), UiColors.Yellow).Node;
        // Set on the image itself, so the crown is yellow whatever colour Ui.Picture gave it.
        team.winnerIndicator.GetComponent<Image>()!.Color = UiColors.Yellow;
        // Stays hidden on both cards after a draw, when TeamPanel.init receives no winner.
        team.winnerIndicator.SetActive(false);
        return team;
    }

    private static CupWinPanel BuildCupWin(Node layout)
    {
        var root = Ui.Box(layout, "CupWinPanel", Vector2.Zero, AppScene.CanvasSize);
        // Comes first so that the title, cup and button are drawn over it.
        Ui.Card(root, "Backdrop", Vector2.Zero, AppScene.CanvasSize, UiColors.Backdrop, radius: 0);
        var panel = root.AddComponent<CupWinPanel>();
        Ui.KeyLabel(root, "Title", new Vector2(0, 690), new Vector2(960, 120), "CUP_WON", Ui.TitleSize, UiColors.Yellow, bold: true).Outline = UiColors.TextShadow;
        panel.cupImg = Ui.Picture(root, "CupImg", "cups/dom_cup", new Vector2(0, 360), new Vector2(440, 440), UiColors.Yellow);
        Ui.KeyLabel(root, "Congratulations", new Vector2(0, 90), new Vector2(900, 80), "CONGRATULATIONS", Ui.HeadingSize, UiColors.White, bold: true);
        panel.leaveBtn = Ui.TextButton(root, "LeaveBtn", ButtonStyle.Primary, new Vector2(0, -560), 700, "OK");
        root.SetActive(false);
        return panel;
    }

    private static Color Team(bool mine)
    {
        var c = mine ? GameColors.MyTeam : GameColors.RivalTeam;
        // Zero alpha counts as a colour that was not set: the user's side then falls back to blue
        // and the rival's to red. The colour is read while building, so later changes to
        // GameColors do not reach these panels.
        return c.A > 0 ? c : mine ? UiColors.Blue : UiColors.Red;
    }
}
