/*
 * Builds the statistics popup on the given node and fills the fields of the UserStatsPopup it adds
 * there. Column is called twice, for online and offline, and returns its controls as a tuple that
 * Build spreads over the component's fields. The texts are created empty; UserStatsPopup.show
 * writes the numbers and sets how far each ring is filled.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>Builds "view/UserStatsPopup": the team's name, then an online and an offline column, each a win-ratio ring over three lines.</summary>
public static class UserStatsPopupTemplate
{
    public static readonly Vector2 FrameSize = new(940, 1240);

    public static Node Build(Node root)
    {
        var (frame, close) = MenuWidgets.PopupCard(root, FrameSize, "STATS");
        var popup = root.AddComponent<UserStatsPopup>();
        popup.closeBtn = close;
        popup.teamNameTxt = Ui.Label(frame, "TeamName", new Vector2(0, 380), new Vector2(780, 80), "", Ui.BodySize, UiColors.Blue, bold: true);

        (popup.onlineWinningRatioImg, popup.onlineRatioTxt, popup.onlineMatchCountTxt, popup.onlineWinsTxt, popup.onlineGoalsTxt) =
            Column(frame, "Online", -215, UiColors.Green);
        (popup.offlineWinningRatioImg, popup.offlineRatioTxt, popup.offlineMatchCountTxt, popup.offlineWinsTxt, popup.offlineGoalsTxt) =
            Column(frame, "Offline", 215, UiColors.Green);
        return root;
    }

    /// <summary>
    /// The tuple is unpacked by position and four of its items are Text, so a changed order here
    /// would still compile but put numbers under the wrong field. With x at -215 and 215 and a
    /// width of 400, the columns leave a gap of 30 between them.
    /// </summary>
    private static (Image ring, Text ratio, Text matches, Text wins, Text goals) Column(Node frame, string name, float x, Color accent)
    {
        var column = Ui.Card(frame, name, new Vector2(x, -90), new Vector2(400, 820), UiColors.Cloud.WithAlpha(0.55f), radius: 40).Node;
        column.GetComponent<Image>()!.RaycastTarget = false;

        var ringSize = new Vector2(280, 280);
        var ringAt = new Vector2(0, 240);
        // Has the ring's place and size and is added before it, so it shows where the ring is not
        // filled.
        var track = Ui.Picture(column, "RatioTrack", "ui/ratio_ring_bg", ringAt, ringSize, UiColors.NavyMist);
        track.Color = UiColors.NavyMist.WithAlpha(0.7f);
        // The ring keeps the drawn green; a tint would muddy it.
        var ring = Ui.Picture(column, "WinningRatioImg", "ui/ratio_ring", ringAt, ringSize, accent);
        // Lets FillAmount sweep the ring round: 3 wins in 4 matches set 0.75, three quarters of
        // the circle.
        ring.FillMethod = FillMethod.Radial;
        var ratio = Ui.Label(column, "Ratio", ringAt, new Vector2(180, 90), "", Ui.HeadingSize, UiColors.Ink, bold: true);
        Ui.KeyLabel(column, "RatioCaption", new Vector2(0, 70), new Vector2(360, 50), "WIN_RATIO", Ui.SmallSize - 6, UiColors.NavyMist);

        var matches = Ui.Label(column, "MatchCount", new Vector2(0, -50), new Vector2(360, 80), "", Ui.BodySize + 4, UiColors.Ink, bold: true);
        var wins = Ui.Label(column, "Wins", new Vector2(0, -170), new Vector2(360, 70), "", Ui.BodySize, UiColors.Ink);
        var goals = Ui.Label(column, "Goals", new Vector2(0, -270), new Vector2(360, 70), "", Ui.BodySize, UiColors.Ink);
        return (ring, ratio, matches, wins, goals);
    }
}
