/*
 * Builds the lobby team card as a node tree and wires its labels, photo and badge into a
 * TeamPanel. The labels start empty and the badge hidden; the caller fills them through
 * TeamPanel.init with the team's data.
 */
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>A lobby team card: photo on the left (with the computer badge), names, level and stars; a side stripe in the team colour.</summary>
public static class TeamPanelTemplate
{
    public static TeamPanel Build(Node parent, string name, Vector2 position, Vector2 size, bool isMyTeam)
    {
        var card = Ui.Card(parent, name, position, size, UiColors.Card).Node;
        var half = size / 2;
        var stripe = isMyTeam ? GameColors.MyTeam : GameColors.RivalTeam;
        // A team colour with zero alpha would leave the stripe invisible, so a fixed blue or red
        // replaces it.
        if (stripe.A <= 0) stripe = isMyTeam ? UiColors.Blue : UiColors.Red;
        Ui.Card(card, "Stripe", new Vector2(-half.X + 14, 0), new Vector2(16, size.Y - 60), stripe, radius: 8).RaycastTarget = false;

        var panel = card.AddComponent<TeamPanel>();
        // Must be set before init runs, which reads it to choose the photo's source and whether
        // the badge shows.
        panel.isMyTeam = isMyTeam;

        var frame = Ui.Card(card, "PhotoFrame", new Vector2(-half.X + 165, 0), new Vector2(226, 226), UiColors.NavyLight, radius: 36).Node;
        var photo = Ui.Picture(frame, "Photo", "ui/user_photo", Vector2.Zero, new Vector2(206, 206));
        panel.userPhoto = photo.Node.AddComponent(new Photo { img = photo });
        panel.robot = Ui.Picture(frame, "Robot", "ui/robot_badge", new Vector2(84, -84), new Vector2(88, 88), UiColors.Blue).Node;
        panel.robot.SetActive(false);

        var textLeft = -half.X + 310;
        // Positions are centres measured from the card's middle: a 900 wide card gives textLeft
        // -140, textWidth 550 and textX 135, leaving 40 free at the right.
        var textWidth = half.X - 40 - textLeft;
        var textX = textLeft + textWidth / 2;
        panel.teamNameTxt = Ui.Label(card, "TeamName", new Vector2(textX, 78), new Vector2(textWidth, 84), "", 60, UiColors.White, bold: true, align: TextAlign.Left);
        panel.managerNameTxt = Ui.Label(card, "ManagerName", new Vector2(textX, 6), new Vector2(textWidth, 60), "", Ui.BodySize - 4, UiColors.Cloud, align: TextAlign.Left);

        // This row has fixed offsets, ending 880 from the card's left edge, so a narrower card
        // would not contain it.
        panel.levelTxt = Ui.Label(card, "Level", new Vector2(textLeft + 170, -76), new Vector2(340, 60), "", Ui.BodySize - 4, UiColors.Yellow, align: TextAlign.Left);
        Ui.Picture(card, "StarIcon", "ui/star", new Vector2(textLeft + 400, -76), new Vector2(70, 70), UiColors.Yellow);
        panel.starTxt = Ui.Label(card, "Star", new Vector2(textLeft + 505, -76), new Vector2(130, 60), "", Ui.BodySize, UiColors.White, bold: true, align: TextAlign.Left);
        return panel;
    }
}
